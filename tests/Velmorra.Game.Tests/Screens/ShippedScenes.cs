using Velmorra.Boot;
using Velmorra.CommandLine;
using Velmorra.Game.Meta;
using Velmorra.Game.Tests.Meta;

namespace Velmorra.Game.Tests.Screens;

/// <summary>The scenes the registry lists, and how the game reaches each: a level with its act and mode selected.</summary>
internal static class ShippedScenes
{
    public static IReadOnlyList<string> Names { get; } = Read();

    /// <summary>A level's act and mode as the selection screen sets them; other scenes get the first values.</summary>
    public static string SelectionFor(string scene)
    {
        foreach (var act in ProfileRig.Catalogue.Acts)
        {
            if (act.ghostModeSceneName == scene)
            {
                return $"{act.actId}/{Modes.GHOST_MODE}/0";
            }

            if (act.standardModeSceneName == scene)
            {
                return $"{act.actId}/{Modes.STANDARD_MODE}/0";
            }
        }

        return "0/STANDARD_MODE/0";
    }

    private static List<string> Read()
    {
        var dir = Directory.CreateTempSubdirectory("velmorra-registry-").FullName;
        try
        {
            return [.. GameBoot.CreateHost(new LaunchOptions { Headless = true, DataDirectory = dir }).Scenes.SceneNames];
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
