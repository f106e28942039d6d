using System.Runtime.InteropServices;

namespace Velmorra.Engine.Persistence;

/// <summary>
/// Reads a file only when it is a regular file (after links), and only up to a limit: a FIFO, a
/// device or a link to /dev/zero in place of a store or a scene must not hang the game or eat
/// its memory. Refusals are <see cref="IOException"/>s with a short reason, so callers that
/// already handle unreadable files handle these too.
/// </summary>
public static class BoundedFile
{
    /// <summary>Limit of a store file (preferences, profile, window, save).</summary>
    public const int StoreLimit = 4 << 20;

    /// <summary>Limit of a content file (scene, prefab, catalogue, clips, sound bank).</summary>
    public const int ContentLimit = 64 << 20;

    public static byte[] ReadAllBytes(string path, int limit)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limit);
        if (!IsRegularFile(path, out var missing))
        {
            throw missing
                ? new FileNotFoundException("it does not exist", path)
                : new IOException("it is not a regular file");
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > limit)
            {
                throw new IOException($"it is larger than {Describe(limit)}");
            }

            buffer.Write(chunk, 0, n);
        }

        return buffer.ToArray();
    }

    /// <summary>The file as UTF-8 text (a byte-order mark dropped), under the same rules as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, int limit)
    {
        var bytes = ReadAllBytes(path, limit);
        var span = bytes.AsSpan();
        return System.Text.Encoding.UTF8.GetString(span.StartsWith(System.Text.Encoding.UTF8.Preamble) ? span[3..] : span);
    }

    /// <summary>For files another library reads itself (fonts, images): a regular file within the limit.</summary>
    public static bool Fits(string path, int limit) => IsRegularFile(path) && new FileInfo(path).Length <= limit;

    /// <summary>Whether the path (links followed) is a regular file; a FIFO, device, socket or directory is not.</summary>
    public static bool IsRegularFile(string path) => IsRegularFile(path, out _);

    private static bool IsRegularFile(string path, out bool missing)
    {
        missing = false;
        if (!OperatingSystem.IsWindows())
        {
            var status = new byte[256];
            try
            {
                if (NativeStat(path, status) != 0)
                {
                    missing = !File.Exists(path) && !Directory.Exists(path);
                    return false;
                }

                const int TypeMask = 0xF000, Regular = 0x8000;
                return (BitConverter.ToInt32(status, 4) & TypeMask) == Regular;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // No runtime helper: fall through to what the file system API can tell.
            }
        }

        var info = new FileInfo(path);
        missing = !info.Exists && !Directory.Exists(path);
        return info.Exists && !info.Attributes.HasFlag(FileAttributes.Directory) && !info.Attributes.HasFlag(FileAttributes.Device);
    }

    private static string Describe(int limit) => limit >= 1 << 20 ? $"{limit >> 20} MB" : $"{limit} bytes";

    // The runtime's own portable stat (links followed); its record starts with flags, then the mode.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int NativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
