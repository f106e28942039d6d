/*
 * Runs the program under a virtual X display and judges --audio-capture by its exit code, error
 * text and WAV file. Each test works in its own temporary folder, which Dispose deletes.
 */
using Velmorra.Desktop.Tests.Smoke;
using Velmorra.Engine.Audio;

namespace Velmorra.Desktop.Tests.Audio;

/// <summary>--audio-capture in the window: the sound card (absent here) and the file side by side.</summary>
[Collection(SmokeCollection.Name)]
public sealed class WindowCaptureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-wincap-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [XvfbFact]
    public void The_window_captures_the_menus_music_into_a_stereo_48_kHz_file()
    {
        var wav = Path.Combine(_dir, "menu.wav");
        var run = ProgramRun.UnderXvfb("--scene", "MainMenu", "--frames", "60", "--data-dir", Path.Combine(_dir, "data"), "--audio-capture", wav);

        // Checked first, so a crashed run reports its own error rather than a missing file.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var clip = WavFile.Read(wav);
        Assert.Equal((2, 48000), (clip.Channels, clip.SampleRate));
        Assert.InRange(clip.Length, 0.5f, 30f);
        // -60 dBFS is an RMS of 0.001 of full scale, so a silent file of the right format still
        // fails.
        Assert.True(AudioLevels.ToDbfs(AudioLevels.Rms(clip.Samples)) > -60, "the menu's music is not in the file");
    }

    [XvfbFact]
    public void A_capture_into_a_missing_folder_is_refused_before_the_window_opens()
    {
        // The "no" folder is never created, so the capture path has no parent directory.
        var run = ProgramRun.UnderXvfb("--scene", "MainMenu", "--frames", "5", "--data-dir", Path.Combine(_dir, "data"), "--audio-capture", Path.Combine(_dir, "no", "menu.wav"));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("The audio capture's directory", run.Error);
    }
}
