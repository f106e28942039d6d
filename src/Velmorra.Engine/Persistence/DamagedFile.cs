using Velmorra.Engine.Diagnostics;

namespace Velmorra.Engine.Persistence;

/// <summary>Keeps an unreadable store file beside the new one, so nothing a player had is lost for good.</summary>
public static class DamagedFile
{
    /// <summary>Renames the file to "NAME.damaged-STAMP" (never over another file), logs one line, and returns the new path.</summary>
    public static string? SetAside(string path, DebugLog log, string what, string reason)
    {
        var target = FreeName(path);
        try
        {
            File.Move(path, target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"{what} '{path}' could not be read ({reason}) nor set aside ({ex.Message}); starting from defaults and leaving it untouched.");
            return null;
        }

        log.Error($"{what} '{path}' could not be read ({reason}); starting from defaults. The old file is kept as '{Path.GetFileName(target)}'.");
        return target;
    }

    /// <summary>
    /// For a file that was read but had values left out: keeps a copy as "NAME.damaged-STAMP"
    /// before the store writes over it, and logs one line naming what was left out.
    /// </summary>
    public static void KeepCopy(string path, DebugLog log, string what, IReadOnlyList<string> problems)
    {
        var left = string.Join("; ", problems);
        var target = FreeName(path);
        try
        {
            File.Copy(path, target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"{what} '{path}': {left}; those keys read as their defaults (no copy could be kept: {ex.Message}).");
            return;
        }

        log.Error($"{what} '{path}': {left}; those keys read as their defaults. The file as it was is kept as '{Path.GetFileName(target)}'.");
    }

    /// <summary>Whether anything at all (a file, a directory, a FIFO) stands at the path.</summary>
    public static bool AnythingAt(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    private static string FreeName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var i = 2; AnythingAt(target); i++)
        {
            target = $"{path}.damaged-{stamp}-{i}";
        }

        return target;
    }
}
