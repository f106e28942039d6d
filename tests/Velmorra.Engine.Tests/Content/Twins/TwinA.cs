using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Tests.Content.TwinsA;

/// <summary>Shares its simple name with another test component, so the loader must refuse the bare name.</summary>
public sealed class Twin : Component
{
}
