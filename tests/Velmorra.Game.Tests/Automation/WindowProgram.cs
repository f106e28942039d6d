namespace Velmorra.Game.Tests.Automation;

/// <summary>
/// The desktop program's own build, for the tests that start it as a process. These tests do
/// not link the program; the build builds it first, into its own output beside ours.
/// </summary>
internal static class WindowProgram
{
    public static string Dll { get; } = Find();

    private static string Find()
    {
        // Ours is tests/Velmorra.Game.Tests/bin/CONFIG/TFM; the program's is src/Velmorra/bin/CONFIG/TFM.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
        var configuration = output.Parent!;
        var root = configuration.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(root, "src", "Velmorra", "bin", configuration.Name, output.Name, "Velmorra.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException("The desktop program is not built where the tests look for it.", dll);
    }
}
