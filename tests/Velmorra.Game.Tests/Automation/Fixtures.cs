namespace Velmorra.Game.Tests.Automation;

/// <summary>The tests' own content roots (copied beside the test assembly).</summary>
public static class Fixtures
{
    public static string Root(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);
}
