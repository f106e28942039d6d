/*
 * Pins how LaunchOptionsParser.Parse turns arguments into LaunchOptions. A good command line gives
 * Options and no error; a bad one gives no Options, exit code 2 and a one-line message; help gives
 * no Options either, but exit code 0. A caller therefore has to go by the exit code, not just by
 * whether Options is null. Only parsing happens here: nothing is launched.
 */
using Velmorra.CommandLine;

namespace Velmorra.Game.Tests.CommandLine;

public sealed class LaunchOptionsParserTests
{
    [Fact]
    public void Every_option_lands_in_the_launch_options()
    {
        var parsed = LaunchOptionsParser.Parse(
        [
            "--headless", "--scene", "Sandbox", "--seconds", "2.5", "--dt", "0.01", "--seed", "7", "--data-dir", "/tmp/d",
            "--content", "a", "--content", "b", "--input", "in.jsonl", "--watch", "X.y", "--watch", "Z/W.v", "--report", "r.json",
            "--select", "1/GHOST_MODE/2", "--width", "640", "--height", "360", "--ad-fault", "never answer",
        ]);

        var o = parsed.Options!;
        // Comes before the first use of the options, so a refused command line fails here and
        // shows the parser's message.
        Assert.Null(parsed.Error);
        Assert.Equal((true, "Sandbox", 2.5, 0.01, 7, "/tmp/d"), (o.Headless, o.Scene, o.Seconds, o.FrameTime, o.Seed, o.DataDirectory));
        // Repeated options add up in the order given; a later one does not replace an earlier one.
        Assert.Equal(["a", "b"], o.ContentRoots);
        Assert.Equal(["X.y", "Z/W.v"], o.Watches);
        // Select stays the text as typed, although its form is checked while parsing: 1/SPOOKY/2
        // is refused below.
        Assert.Equal(("in.jsonl", "r.json", "1/GHOST_MODE/2", 640, 360), (o.InputFile, o.ReportFile, o.Select, o.Width, o.Height));
        Assert.Equal("never answer", o.AdFault);
    }

    [Fact]
    public void The_window_options_land_in_the_launch_options()
    {
        // These options are refused together with --headless, so they get a command line of their
        // own.
        var o = LaunchOptionsParser.Parse(["--overlay", "--render-path", "plain", "--path-views", "views"]).Options!;
        Assert.Equal((true, "plain", "views"), (o.Overlay, o.RenderPath, o.PathViewsDirectory));
    }

    [Fact]
    public void Without_options_the_window_opens_with_defaults()
    {
        var o = LaunchOptionsParser.Parse([]).Options!;
        Assert.Equal((false, null, null, 0.02, (int?)null), (o.Headless, o.Scene, o.DataDirectory, o.FrameTime, o.Seed));
        Assert.Empty(o.ContentRoots);
    }

    /// <summary>
    /// Some rows depend on more than one option. 86400 s and a step of 0.001 are each in range, yet
    /// together they make 86400000 frames, ten times the limit. A lone --dt 0 is answered with its
    /// range and not with the need for --headless, so the range check comes first.
    /// </summary>
    [Theory]
    [InlineData("--width abc", "'abc' for option '--width'")]
    [InlineData("--width 0", "--width must be a whole number from 1 to 7680, not 0.")]
    [InlineData("--width 100000", "--width must be a whole number from 1 to 7680, not 100000.")]
    [InlineData("--height 2147483647", "--height must be a whole number from 1 to 4320, not 2147483647.")]
    [InlineData("--frames 0", "--frames must be from 1 to 8640000, not 0.")]
    [InlineData("--headless --scene Sandbox --frames 2147483647", "--frames must be from 1 to 8640000, not 2147483647.")]
    [InlineData("--headless --scene Sandbox --seconds 1 --dt 1e-300", "--dt must be a number from 0.0001 to 1, not 1E-300.")]
    [InlineData("--headless --scene Sandbox --seconds 86400 --dt 0.001", "is more than 8640000 frames.")]
    [InlineData("--windowed --fullscreen", "--windowed and --fullscreen cannot both be given.")]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'")]
    [InlineData("--select 1/SPOOKY/2", "--select takes ACT/MODE/DIFFICULTY")]
    [InlineData("--ad-fault explode", "--ad-fault takes \"fail\", \"skip\", \"never answer\", \"answer twice\" or \"none\", not 'explode'.")]
    [InlineData("--seconds 3", "--seconds belongs to the automation mode; add --headless.")]
    [InlineData("--dt 0", "--dt must be a number from 0.0001 to 1, not 0.")]
    [InlineData("--headless --seconds 1", "--headless needs --scene NAME.")]
    [InlineData("--headless --scene Sandbox", "--headless needs --seconds S (or --frames N).")]
    [InlineData("--headless --scene Sandbox --seconds 1 --frames 3", "Give --seconds or --frames, not both.")]
    [InlineData("--headless --scene Sandbox --seconds -1", "--seconds must be a number from 0 to 86400, not -1.")]
    [InlineData("--headless --scene Sandbox --seconds 1 --dt 0", "--dt must be a number from 0.0001 to 1, not 0.")]
    [InlineData("--headless --scene Sandbox --seconds 1 --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--render-path fancy", "--render-path takes fast or plain, not 'fancy'.")]
    [InlineData("--headless --scene Sandbox --seconds 1 --overlay", "--overlay, --render-path and --path-views need the window")]
    public void A_bad_command_line_gives_exit_code_2_and_one_line(string args, string problem)
    {
        // Split cuts at each space and knows no quotes, so a row cannot hold a value with a space
        // in it, such as "never answer".
        var parsed = LaunchOptionsParser.Parse(args.Split(' '));
        Assert.Null(parsed.Options);
        Assert.Equal(2, parsed.ExitCode);
        Assert.Contains(problem, parsed.Error);
        Assert.DoesNotContain('\n', parsed.Error!);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var help = new StringWriter();
        var parsed = LaunchOptionsParser.Parse(["--help"], help);
        Assert.Equal((null, 0), (parsed.Options, parsed.ExitCode));
        // The list is kept by hand: a new option is checked here only once its name is added.
        foreach (var option in new[] { "--data-dir", "--content", "--scene", "--windowed", "--fullscreen", "--width", "--height", "--seed", "--frames", "--screenshot", "--headless", "--seconds", "--dt", "--input", "--watch", "--report", "--select", "--ad-fault", "--overlay", "--render-path", "--path-views" })
        {
            Assert.Contains(option, help.ToString());
        }
    }
}
