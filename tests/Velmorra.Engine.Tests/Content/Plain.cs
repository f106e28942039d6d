using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Tests.Content;

/// <summary>A component with nothing on it, to be referred to.</summary>
public sealed class Plain : Component
{
}
