using System.Diagnostics;
using System.Globalization;
using Velmorra.Boot;

namespace Velmorra.Automation;

/// <summary>
/// The throw-away data directories of scripted runs without --data-dir. A run removes its own at
/// the end; one that was killed cannot, so each start removes those whose process is gone.
/// </summary>
internal static class TemporaryDataDirectories
{
    private const string Prefix = "velmorra-automation-";

    public static string NewPath() =>
        Path.Combine(Path.GetTempPath(), $"{Prefix}{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Guid.NewGuid():N}");

    public static void RemoveStale()
    {
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(Path.GetTempPath(), Prefix + "*"))
            {
                if (IsStale(dir))
                {
                    TryDelete(dir);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leftovers are untidy, not harmful; the next start tries again.
        }
    }

    private static bool IsStale(string dir)
    {
        if (DateTime.UtcNow - Directory.GetLastWriteTimeUtc(dir) <= GameBoot.StaleAfter)
        {
            return false;
        }

        // "velmorra-automation-PID-GUID"; older builds named only a GUID: those go after a day.
        var rest = Path.GetFileName(dir)[Prefix.Length..];
        var dash = rest.IndexOf('-', StringComparison.Ordinal);
        if (dash <= 0 || !int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
        {
            return DateTime.UtcNow - Directory.GetLastWriteTimeUtc(dir) > TimeSpan.FromDays(1);
        }

        return !IsRunning(pid);
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
