using System.Text.Json;

namespace Velmorra.Desktop.Tests.Smoke;

/// <summary>The real program in a virtual X display: it starts, draws, survives and exits as it should.</summary>
[Collection(SmokeCollection.Name)]
public sealed class SmokeTests : IDisposable
{
    private const string Scene = "Sandbox";
    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-smoke-").FullName;

    private string DataDir => Path.Combine(_dir, "data");

    private string Shot => Path.Combine(_dir, "shots", "last.png");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [XvfbFact]
    public void The_fixture_scene_runs_its_frames_and_saves_a_frame_that_is_not_blank()
    {
        var run = ProgramRun.UnderXvfb("--scene", Scene, "--frames", "30", "--screenshot", Shot, "--data-dir", DataDir);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var png = PngProbe.Read(Shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.BrightnessVariance > PngProbe.BlankVarianceFloor, $"the frame looks blank (variance {png.BrightnessVariance:0.0})");
        // A horror house is dark, not black and not washed out.
        Assert.InRange(png.MeanBrightness, 3, 110);
    }

    [XvfbFact]
    public void A_remembered_window_far_larger_than_the_monitor_opens_within_the_monitor()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "window.json"), "{\"width\": 100000, \"height\": 2147483647, \"fullscreen\": false}");

        var run = ProgramRun.UnderXvfb("--scene", Scene, "--frames", "5", "--screenshot", Shot, "--data-dir", DataDir);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var png = PngProbe.Read(Shot);
        Assert.True(png.Width <= 1280 && png.Height <= 720, $"{png.Width}x{png.Height}");
        using var memory = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "window.json")));
        Assert.True(memory.RootElement.GetProperty("width").GetInt32() <= 1280);
    }

    [XvfbFact]
    public void A_fifo_in_place_of_a_font_or_a_sprite_of_a_content_root_is_passed_over()
    {
        var mod = Path.Combine(_dir, "mod");
        Directory.CreateDirectory(Path.Combine(mod, "fonts"));
        Directory.CreateDirectory(Path.Combine(mod, "sprites"));
        foreach (var fifo in new[] { Path.Combine(mod, "fonts", "DejaVuSans.ttf"), Path.Combine(mod, "sprites", "icon_interact.png") })
        {
            using var mk = System.Diagnostics.Process.Start("mkfifo", [fifo]);
            mk.WaitForExit();
        }

        var run = ProgramRun.UnderXvfb("--scene", "Act1Standard", "--frames", "5", "--content", mod, "--data-dir", DataDir);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.DoesNotContain(run.ErrorLines, l => l.Contains("font", StringComparison.OrdinalIgnoreCase));
    }

    [XvfbFact]
    public void Without_a_sound_device_it_says_so_once_and_runs_on()
    {
        var run = ProgramRun.UnderXvfb("--scene", Scene, "--frames", "10", "--data-dir", DataDir);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        // No sound card here (nor in CI): one line says so, and the sound libraries' own complaints
        // stay out of sight. A machine with a card prints nothing.
        Assert.True(run.ErrorLines.Count <= 1, run.Error);
        Assert.All(run.ErrorLines, l => Assert.Contains("sound device", l, StringComparison.OrdinalIgnoreCase));
    }

    [XvfbFact(needsXdotool: true)]
    public void It_survives_a_resize_and_a_fullscreen_toggle_remembers_the_window_and_takes_a_tapped_F12_screenshot()
    {
        // Each step waits for the window to report the state the step before asked for (its log
        // line), so a busy machine only makes the run slower, never different. The program runs in
        // a working directory of its own: the library's own capture key must write nothing there.
        var workDir = Directory.CreateDirectory(Path.Combine(_dir, "cwd")).FullName;
        var log = Path.Combine(DataDir, "log.txt");
        var program = ProgramRun.Command("--scene", Scene, "--data-dir", DataDir);
        var script = $$"""
            cd '{{workDir}}'
            {{program}} & pid=$!
            until_logged() { for i in $(seq 1 1200); do grep -qF "$1" '{{log}}' 2>/dev/null && return 0; sleep 0.05; done; echo "never logged: $1" >&2; kill $pid; exit 3; }
            win=$(xdotool search --sync --name '^Velmorra$' | head -n1)
            until_logged 'Window 1280x720, windowed.'
            xdotool windowsize "$win" 900 500
            until_logged 'Window 900x500, windowed.'
            xdotool mousemove --window "$win" 50 50 keydown alt keydown Return
            until_logged 'Window 1280x720, fullscreen.'
            xdotool keyup Return keyup alt
            xdotool key F12
            until_logged 'Screenshot saved to'
            kill -TERM $pid
            wait $pid
            """;

        var run = ProgramRun.Script(script);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        using var memory = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "window.json")));
        Assert.Equal(900, memory.RootElement.GetProperty("width").GetInt32());
        Assert.Equal(500, memory.RootElement.GetProperty("height").GetInt32());
        Assert.True(memory.RootElement.GetProperty("fullscreen").GetBoolean());

        // xdotool's tap presses and releases at once, usually between two polls: the key queue keeps it.
        var f12 = Assert.Single(Directory.GetFiles(Path.Combine(DataDir, "screenshots"), "*.png"));
        var png = PngProbe.Read(f12);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.BrightnessVariance > PngProbe.BlankVarianceFloor, $"blank after the toggle (variance {png.BrightnessVariance:0.0})");
        Assert.Empty(Directory.GetFiles(workDir));
    }

    [Fact]
    public void An_unknown_scene_exits_with_2_and_one_line_naming_it()
    {
        var run = ProgramRun.WithoutDisplay("--scene", "NoSuchRoom", "--frames", "5", "--data-dir", DataDir);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains("NoSuchRoom", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_directory_that_cannot_be_written_exits_with_2_and_one_line()
    {
        // A directory below a plain file cannot be made, even by root.
        var file = Path.Combine(_dir, "not-a-directory");
        File.WriteAllText(file, "x");
        var run = ProgramRun.WithoutDisplay("--scene", Scene, "--frames", "5", "--data-dir", Path.Combine(file, "data"));

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains("not-a-directory", line, StringComparison.Ordinal);
    }
}
