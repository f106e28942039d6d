using Raylib_cs;

namespace Velmorra.Devices;

/// <summary>Saves what is on screen as PNG. Call between drawing and the end of the frame.</summary>
internal static class FrameCapture
{
    /// <summary>Null on success, else why it failed.</summary>
    public static string? SavePng(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                full += ".png";
            }

            // Batched 2D drawing is still pending until flushed.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                return Raylib.ExportImage(image, full) ? null : $"could not write '{full}'";
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }

    // A screenshot is named by the player's own clock, the one place local time is wanted.
#pragma warning disable RS0030
    public static string NewScreenshotPath(string dataDirectory) =>
        Path.Combine(dataDirectory, "screenshots", $"velmorra-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
#pragma warning restore RS0030
}
