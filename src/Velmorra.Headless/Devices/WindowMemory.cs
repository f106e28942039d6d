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
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    /// <summary>No window is opened larger than this (8K); the monitor's own size bounds it further once it is known.</summary>
    public const int MaxWidth = 7680;
    public const int MaxHeight = 4320;

    public static WindowMemory Default { get; } = new(DefaultWidth, DefaultHeight, false);

    /// <summary>
    /// The remembered window, or the default when there is none. A file that cannot be read is set
    /// aside with one line, as the other stores do; sizes are brought within the window's bounds.
    /// </summary>
    public static WindowMemory Load(string? dataDirectory, DebugLog log)
    {
        if (string.IsNullOrEmpty(dataDirectory))
        {
            return Default;
        }

        var path = Path.Combine(dataDirectory, FileName);
        if (!DamagedFile.AnythingAt(path))
        {
            return Default;
        }

        try
        {
            using var doc = JsonDocument.Parse(BoundedFile.ReadAllBytes(path, BoundedFile.StoreLimit), new JsonDocumentOptions { MaxDepth = 4 });
            var root = doc.RootElement;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject())
            {
                if (!seen.Add(p.Name))
                {
                    throw new FormatException($"the key '{p.Name}' is there twice");
                }
            }

            var w = WholeNumber(root, "width");
            var h = WholeNumber(root, "height");
            var fs = root.TryGetProperty("fullscreen", out var f) && f.GetBoolean();
            return new WindowMemory(w, h, fs).Bounded(MaxWidth, MaxHeight);
        }
        catch (Exception ex) when (ex is JsonException or IOException or KeyNotFoundException or InvalidOperationException or FormatException or UnauthorizedAccessException)
        {
            DamagedFile.SetAside(path, log, "The saved window size", $"{ex.Message}; using {DefaultWidth}x{DefaultHeight}");
            return Default;
        }
    }

    /// <summary>This window, no smaller than the smallest window and no larger than the given screen.</summary>
    public WindowMemory Bounded(int screenWidth, int screenHeight) => this with
    {
        Width = Math.Clamp(Width, MinWidth, Math.Max(MinWidth, Math.Min(MaxWidth, screenWidth))),
        Height = Math.Clamp(Height, MinHeight, Math.Max(MinHeight, Math.Min(MaxHeight, screenHeight))),
    };

    public void Save(string? dataDirectory, DebugLog log)
    {
        if (string.IsNullOrEmpty(dataDirectory))
        {
            return;
        }

        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(new { width = Width, height = Height, fullscreen = Fullscreen }));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window size could not be saved to '{path}': {ex.Message}");
        }
    }

    private static int WholeNumber(JsonElement root, string key)
    {
        var v = root.GetProperty(key);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            throw new FormatException($"\"{key}\" is not a number");
        }

        return (int)Math.Clamp(Math.Round(d), int.MinValue, int.MaxValue);
    }
}
