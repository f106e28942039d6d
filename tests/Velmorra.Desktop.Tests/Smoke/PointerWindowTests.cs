using System.Globalization;
using System.Text.RegularExpressions;

namespace Velmorra.Desktop.Tests.Smoke;

/// <summary>
/// The mouse in the real window, driven by xdotool: a drag on the house's look field turns the same
/// at any frame rate, and a quick click on a menu button is seen. The program logs what it is told
/// to watch ("Watch EXPR = VALUE"), and each step waits for the state it needs in that log, never for
/// a time, so a loaded machine only makes a run slower.
/// </summary>
[Collection(SmokeCollection.Name)]
public sealed partial class PointerWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-pointer-").FullName;

    private string DataDir => Path.Combine(_dir, "data");

    private string Log => Path.Combine(DataDir, "log.txt");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The shell lines every script starts with: the program in the background, the window found, and the waits.</summary>
    private string Preamble(params string[] args) => $$"""
        {{ProgramRun.Command([.. args, "--data-dir", DataDir, "--width", "1280", "--height", "720"])}} & pid=$!
        log='{{Log}}'
        # until_logged TEXT [N]: waits until TEXT is in the log N times (a minute and a half at most).
        until_logged() { for i in $(seq 1 1800); do [ "$(grep -cF "$1" "$log" 2>/dev/null)" -ge "${2:-1}" ] && return 0; kill -0 $pid 2>/dev/null || break; sleep 0.05; done; echo "never logged: $1 (x${2:-1})" >&2; kill $pid; exit 3; }
        count() { grep -cF "$1" "$log" 2>/dev/null; }
        win=$(xdotool search --sync --name '^Velmorra$' | head -n1)
        until_logged 'Window 1280x720, windowed.'
        """;

    [XvfbTheory(needsXdotool: true)]
    [InlineData(20)]
    [InlineData(35)]
    [InlineData(60)]
    public void A_100_pixel_drag_on_the_look_field_turns_the_view_50_degrees_at_any_frame_rate(int fps)
    {
        // The frame time is fixed (--dt), so the game steps 1/fps a frame however long frames take.
        var dt = (1.0 / fps).ToString("0.#######", CultureInfo.InvariantCulture);
        var script = Preamble("--scene", "Act1Standard", "--dt", dt, "--watch", "PlayerController.locked", "--watch", "FixedTouchField.Pressed", "--watch", "Player/transform.euler") + """

            # The opening plays first: Space skips it. It takes the skip only once it plays, so Space
            # is tapped again (a tenth of a second apart) until the log says the player is free.
            until_logged 'Watch PlayerController.locked = true'
            until [ "$(count 'Watch PlayerController.locked = false')" -ge 1 ]; do
              kill -0 $pid 2>/dev/null || exit 4
              xdotool key space
              sleep 0.1
            done
            # Down on the look field (the right part of the screen), then 100 px right in four moves,
            # each after the view turned for the one before.
            xdotool mousemove --window "$win" 800 300
            xdotool mousedown 1
            until_logged 'Watch FixedTouchField.Pressed = true'
            n=$(count 'Watch Player/transform.euler')
            for x in 825 850 875 900; do
              xdotool mousemove --window "$win" $x 300
              n=$((n+1)); until_logged 'Watch Player/transform.euler' $n
            done
            xdotool mouseup 1
            until_logged 'Watch FixedTouchField.Pressed = false'
            kill -TERM $pid
            wait $pid
            """;

        var run = ProgramRun.Script(script);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var lines = File.ReadAllLines(Log);
        var pressed = Array.FindLastIndex(lines, l => l.Contains("Watch FixedTouchField.Pressed = true", StringComparison.Ordinal));
        var yaws = lines.Select((l, i) => (i, m: Euler().Match(l))).Where(x => x.m.Success).ToList();
        var before = yaws.Last(y => y.i < pressed).m;
        var after = yaws[^1].m;
        var turned = float.Parse(after.Groups[1].Value, CultureInfo.InvariantCulture) - float.Parse(before.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(Math.Abs(turned - 50f) < 0.5f, $"turned {turned}° at {fps} fps:\n{string.Join('\n', lines.Where(l => l.Contains("Watch", StringComparison.Ordinal)))}");
    }

    [XvfbTheory(needsXdotool: true)]
    [InlineData("mousedown 1 sleep 0.004 mouseup 1")]
    [InlineData("click 1")]
    public void A_quick_click_on_a_menu_button_is_seen_the_first_time(string click)
    {
        // Press and release 4 ms apart, or with no gap at all (both usually reach the window in one
        // poll of its events). Then two F12 taps (the key queue never loses a tap): the click's
        // events come before them, so two screenshots later the click has been handled, and the
        // panel's watch line is in the log if it opened.
        var script = Preamble("--watch", "SettingsPanel/gameObject.activeSelf") + $$"""

            until_logged 'Watch SettingsPanel/gameObject.activeSelf = false'
            xdotool mousemove --window "$win" 280 407
            xdotool {{click}}
            xdotool key F12; until_logged 'Screenshot saved to' 1
            xdotool key F12; until_logged 'Screenshot saved to' 2
            kill -TERM $pid
            wait $pid
            """;

        var run = ProgramRun.Script(script);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var lines = File.ReadAllLines(Log);
        Assert.Contains("Mouse buttons: every press and release queued.", lines.Select(l => l[(l.IndexOf("INFO", StringComparison.Ordinal) + 4)..].Trim()));
        Assert.True(lines.Any(l => l.Contains("Watch SettingsPanel/gameObject.activeSelf = true", StringComparison.Ordinal)), "the click on Settings was not seen:\n" + string.Join('\n', lines));
    }

    [GeneratedRegex(@"Watch Player/transform\.euler = \[[^,]+,([^,]+),")]
    private static partial Regex Euler();
}
