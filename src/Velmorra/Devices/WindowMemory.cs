/*
 * Reads and writes the window's size and fullscreen flag as a small JSON file. Load and Save both
 * do nothing with the disk when no data directory is given, and both turn the file errors they
 * expect into a log warning, so a bad or locked file does not stop the program. The property names
 * Save writes must match those Load asks for.
 */
using System.Text.Json;
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Persistence;

namespace Velmorra.Devices;

/// <summary>The window's size and fullscreen flag, kept between runs in the data directory.</summary>
internal sealed record WindowMemory(int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    /// <summary>
    /// Load raises smaller stored sizes to these minimums; Save writes the values unchanged.
    /// </summary>
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    public static WindowMemory Default { get; } = new(DefaultWidth, DefaultHeight, false);

    /// <summary>The remembered window, or the default when there is none or it cannot be read (one log line).</summary>
    public static WindowMemory Load(string? dataDirectory, DebugLog log)
    {
        if (string.IsNullOrEmpty(dataDirectory))
        {
            return Default;
        }

        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path))
        {
            return Default;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            var w = root.GetProperty("width").GetInt32();
            var h = root.GetProperty("height").GetInt32();
            // A missing flag means windowed, while a missing width or height throws and leads to
            // the default. A stored width of 100 becomes 320.
            var fs = root.TryGetProperty("fullscreen", out var f) && f.GetBoolean();
            return new WindowMemory(Math.Max(MinWidth, w), Math.Max(MinHeight, h), fs);
        }
        catch (Exception ex) when (ex is JsonException or IOException or KeyNotFoundException or InvalidOperationException or FormatException or UnauthorizedAccessException)
        {
            log.Warning($"The saved window size in '{path}' could not be read; using {DefaultWidth}x{DefaultHeight}.");
            return Default;
        }
    }

    public void Save(string? dataDirectory, DebugLog log)
    {
        if (string.IsNullOrEmpty(dataDirectory))
        {
            return;
        }

        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            // The lower-case names are the file's format: Load looks them up with exact case.
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(new { width = Width, height = Height, fullscreen = Fullscreen }));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window size could not be saved to '{path}': {ex.Message}");
        }
    }
}
