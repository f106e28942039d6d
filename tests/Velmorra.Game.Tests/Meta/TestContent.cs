/*
 * Climbs from the test output directory to the first ancestor holding both the solution file and a
 * content directory, once, and builds paths beneath it.
 */
namespace Velmorra.Game.Tests.Meta;

/// <summary>Finds the repository's content directory from the test's output directory.</summary>
internal static class TestContent
{
    public static string Directory { get; } = Find();

    public static string File(string relative) => Path.Combine(Directory, relative);

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            // Written with the full namespace because this class's own File and Directory members
            // hide the System.IO types.
            if (System.IO.File.Exists(Path.Combine(dir.FullName, "Velmorra.sln")) && System.IO.Directory.Exists(content))
            {
                return content;
            }
        }

        throw new DirectoryNotFoundException("No content directory above " + AppContext.BaseDirectory);
    }
}
