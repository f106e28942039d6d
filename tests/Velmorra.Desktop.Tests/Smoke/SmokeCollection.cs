namespace Velmorra.Desktop.Tests.Smoke;

/// <summary>One program at a time: parallel xvfb-run starts can race for a display number.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SmokeCollection
{
    public const string Name = "Program runs";
}
