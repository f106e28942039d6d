using System.Globalization;
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Hosting;

namespace Velmorra.Devices;

/// <summary>The debug log of the last run, "log.txt" in the data directory (the run before it kept as "log.prev.txt").</summary>
internal static class LogFile
{
    public const string FileName = "log.txt";

    public static void Attach(EngineHost host)
    {
        var dir = host.App.PersistentDataPath;
        if (string.IsNullOrEmpty(dir))
        {
            return;
        }

        var path = Path.Combine(dir, FileName);
        StreamWriter writer;
        try
        {
            if (File.Exists(path))
            {
                File.Move(path, Path.Combine(dir, "log.prev.txt"), overwrite: true);
            }

            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            host.Log.Warning($"The log file '{path}' could not be opened: {ex.Message}");
            return;
        }

        host.Log.AddSink(line =>
        {
            try
            {
                writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{line.UnscaledTime,9:0.000} {line.Frame,7} {Level(line.Level)} {line.Text}"));
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // A full disk must not take the game down; the console still shows warnings.
            }
        });
        host.App.Quitting += writer.Flush;
    }

    private static string Level(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };
}
