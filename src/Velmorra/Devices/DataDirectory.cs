namespace Velmorra.Devices;

/// <summary>Checks that the data directory can hold the stores before anything runs.</summary>
internal static class DataDirectory
{
    /// <summary>Null when the directory exists (or was made) and takes a file; otherwise the one line to show.</summary>
    public static string? CheckWritable(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
            var probe = Path.Combine(directory, $".write-check.{Environment.ProcessId}.tmp");
            File.WriteAllText(probe, string.Empty);
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"The data directory '{directory}' cannot be written: {ex.Message}";
        }
    }
}
