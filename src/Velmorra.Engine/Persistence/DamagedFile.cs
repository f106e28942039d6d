using Velmorra.Engine.Diagnostics;

namespace Velmorra.Engine.Persistence;

/// <summary>Keeps an unreadable store file beside the new one, so nothing a player had is lost for good.</summary>
public static class DamagedFile
{
    /// <summary>Renames the file to "NAME.damaged-STAMP" (never over another file), logs one line, and returns the new path.</summary>
    public static string? SetAside(string path, DebugLog log, string what, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var i = 2; File.Exists(target); i++)
        {
            target = $"{path}.damaged-{stamp}-{i}";
        }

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
}
