/*
 * Repeats the simple name Twin in another namespace, which makes the bare name ambiguous.
 */
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Tests.Content.TwinsB;

public sealed class Twin : Component
{
}
