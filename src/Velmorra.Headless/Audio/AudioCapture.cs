using System.Globalization;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Hosting;

namespace Velmorra.Audio;

/// <summary>
/// --audio-capture FILE.wav: the mix goes into a WAV file as well as (in the window) to the sound
/// card. At the end the log gets the capture's figures and each clip's loudest moment.
/// </summary>
public sealed class AudioCapture : IDisposable
{
    private readonly EngineHost _host;
    private bool _closed;

    private AudioCapture(EngineHost host, string path, CaptureAudioBackend backend)
    {
        _host = host;
        Path = path;
        Backend = backend;
    }

    public string Path { get; }

    public CaptureAudioBackend Backend { get; }

    /// <summary>Why the path cannot take a capture, or null.</summary>
    public static string? Problem(string? path)
    {
        if (path == null)
        {
            return null;
        }

        if (string.IsNullOrWhiteSpace(path) || path.EndsWith('/') || Directory.Exists(path))
        {
            return $"--audio-capture needs a file name (FILE.wav), not '{path}'.";
        }

        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        return dir != null && !Directory.Exists(dir) ? $"The audio capture's directory '{dir}' does not exist." : null;
    }

    /// <summary>Starts capturing what the host plays, beside <paramref name="device"/> when one is given.</summary>
    public static AudioCapture Start(EngineHost host, string path, IAudioBackend? device = null)
    {
        CaptureAudioBackend backend;
        try
        {
            backend = CaptureAudioBackend.ToFile(path, () => host.Time.UnscaledTimeAsDouble);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The audio capture cannot be written to '{path}': {ex.Message}", ex);
        }

        AudioSystem.For(host).Backend = device == null ? backend : new TeeAudioBackend(device, backend);
        host.Log.Log($"Capturing the sound to '{System.IO.Path.GetFullPath(path)}' (stereo, {AudioMixer.SampleRate} Hz).");
        return new AudioCapture(host, path, backend);
    }

    /// <summary>Closes the file and logs its figures.</summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        Backend.Dispose();
        _host.Log.Log(Backend.Summary(Path));
        foreach (var (clip, peak) in Backend.Clips.OrderByDescending(c => MathF.Max(c.Value.PeakLeft, c.Value.PeakRight)))
        {
            _host.Log.Log(string.Create(
                CultureInfo.InvariantCulture,
                $"Audio capture: {clip} x{peak.Starts}, peak L {AudioLevels.ToDbfs(peak.PeakLeft):0.0} / R {AudioLevels.ToDbfs(peak.PeakRight):0.0} dBFS."));
        }
    }
}
