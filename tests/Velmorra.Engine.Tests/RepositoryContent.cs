/*
 * Climbs from the test output folder to the nearest ancestor holding Velmorra.sln and gives its
 * content subfolder, without checking that this exists. The search runs once, when the type is
 * initialised, and throws if no ancestor matches.
 */
namespace Velmorra.Engine.Tests;

/// <summary>The repository's content folder, found from the test binaries upwards.</summary>
internal static class RepositoryContent
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velmorra.sln")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("No Velmorra.sln above the test binaries.");
    }
}
