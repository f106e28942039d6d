/*
 * Runs the automation mode without a window and reads the captured WAV file back, comparing its
 * format, length and loudness with the run and its log. A second test checks only that the command
 * line passes the file name on.
 */
using Velmorra.Automation;
using Velmorra.CommandLine;
using Velmorra.Engine.Audio;

namespace Velmorra.Game.Tests.Automation;

/// <summary>--audio-capture in the automation mode: the run's sound as a file, its figures in the log.</summary>
public sealed class AudioCaptureRunTests : IDisposable
{
    /// <summary>
    /// Each test gets its own directory, removed with its contents by Dispose.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-capture-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_headless_run_leaves_a_stereo_48_kHz_file_as_long_as_the_run_and_logs_its_loudness()
    {
        var wav = Path.Combine(_dir, "menu.wav");
        var report = AutomationRunner.Run(new LaunchOptions { Headless = true, Scene = "MainMenu", Seconds = 2, AudioCapture = wav });

        Assert.Equal(0, report.ExitCode);
        var clip = WavFile.Read(wav);
        Assert.Equal((2, 48000), (clip.Channels, clip.SampleRate));
        // Compared to two decimals, so the file has to cover the two simulated seconds.
        Assert.Equal(2.0, clip.Length, 2);
        // A file of the right length could still be silent; the RMS level shows that sound was
        // written.
        Assert.True(AudioLevels.Rms(clip.Samples) > 0.001f, "the menu's music is not in the file");
        Assert.Contains(report.Log, l => l.Text.StartsWith($"Audio capture '{wav}': 2.00 s, peak L ", StringComparison.Ordinal));
        // The log also lists each sound with its play count: the music loop started once.
        Assert.Contains(report.Log, l => l.Text.StartsWith("Audio capture: music_drone_loop x1, peak L ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_command_line_takes_the_capture_in_the_window_and_headless()
    {
        Assert.Equal("a.wav", LaunchOptionsParser.Parse(["--audio-capture", "a.wav"]).Options!.AudioCapture);
        Assert.Equal("b.wav", LaunchOptionsParser.Parse(["--headless", "--scene", "Start", "--seconds", "1", "--audio-capture", "b.wav"]).Options!.AudioCapture);
    }
}
