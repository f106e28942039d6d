/*
 * Turns the command line into LaunchOptions or a one-line fault. Parse builds the option objects,
 * lets System.CommandLine read the arguments, stops at a syntax error or a help or version
 * request, copies the values into the record and passes it to Check. Check tests values first and
 * then the combinations that the window or the headless mode allows, and returns the first problem
 * it meets. It works on the record alone, apart from secondsGiven, which the record cannot
 * express.
 */
using System.CommandLine;
using System.Text.RegularExpressions;

namespace Velmorra.CommandLine;

/// <summary>Parses and checks the command line. Every fault is one line; the program exits 2 with it.</summary>
public static partial class LaunchOptionsParser
{
    /// <summary>The shortest fixed frame time: below it a run of a few seconds never ends.</summary>
    public const double MinFrameTime = 0.0001;

    /// <summary>The most frames one run may ask for (a day at 100 frames a second).</summary>
    public const int MaxFrames = 8_640_000;

    public static LaunchParse Parse(IReadOnlyList<string> args, TextWriter? helpOutput = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new Options();
        var root = o.Command();
        var result = root.Parse(args);
        // This comes before the test of Action because the library sets an action for a parse
        // error too. Only the first error is reported, which keeps the fault to one line.
        if (result.Errors.Count > 0)
        {
            return LaunchParse.Fail($"{result.Errors[0].Message} (see --help)");
        }

        // Options.Command gives the root no action of its own, so one that is set here belongs to
        // an option the library adds.
        if (result.Action != null)
        {
            // --help or --version: System.CommandLine writes it.
            result.Invoke(new InvocationConfiguration { Output = helpOutput ?? Console.Out });
            return LaunchParse.Done();
        }

        // Numbers are read through Given, so an absent option stays null. Read directly, a missing
        // --width would arrive as 0 and Check would refuse it.
        var options = new LaunchOptions
        {
            DataDirectory = result.GetValue(o.DataDir),
            ContentRoots = result.GetValue(o.Content) ?? [],
            Scene = result.GetValue(o.Scene),
            Windowed = result.GetValue(o.Windowed),
            Fullscreen = result.GetValue(o.Fullscreen),
            Width = Given(result, o.Width),
            Height = Given(result, o.Height),
            Seed = Given(result, o.Seed),
            Frames = Given(result, o.Frames),
            ScreenshotPath = result.GetValue(o.Screenshot),
            Headless = result.GetValue(o.Headless),
            AudioCapture = result.GetValue(o.AudioCapture),
            Seconds = Given(result, o.Seconds) ?? 0,
            FrameTime = Given(result, o.Dt) ?? 0.02,
            FrameTimeGiven = result.GetResult(o.Dt) != null,
            InputFile = result.GetValue(o.Input),
            Watches = result.GetValue(o.Watch) ?? [],
            ReportFile = result.GetValue(o.Report),
            Select = result.GetValue(o.Select),
            Overlay = result.GetValue(o.Overlay),
            RenderPath = result.GetValue(o.RenderPath),
            PathViewsDirectory = result.GetValue(o.PathViews),
            AdFault = result.GetValue(o.AdFault),
        };

        // Seconds is 0 both when --seconds is absent and when it is given as 0, so the difference
        // has to be passed separately.
        var problem = Check(options, secondsGiven: result.GetResult(o.Seconds) != null);
        return problem == null ? LaunchParse.Run(options) : LaunchParse.Fail(problem);
    }

    /// <summary>The checks of values and combinations; null when the options make sense.</summary>
    public static string? Check(LaunchOptions o, bool secondsGiven)
    {
        if (o.Windowed && o.Fullscreen)
        {
            return "--windowed and --fullscreen cannot both be given.";
        }

        foreach (var (name, value, max) in new[] { ("--width", o.Width, Devices.WindowMemory.MaxWidth), ("--height", o.Height, Devices.WindowMemory.MaxHeight) })
        {
            // Comparisons with null are false, so an option that was not given passes, and the
            // message always has a number to show.
            if (value < 1 || value > max)
            {
                return $"{name} must be a whole number from 1 to {max}, not {value}.";
            }
        }

        // Both ends are allowed: 1 and 8640000 pass, 0 and 8640001 do not. A null matches neither
        // pattern and passes.
        if (o.Frames is < 1 or > MaxFrames)
        {
            return $"--frames must be from 1 to {MaxFrames}, not {o.Frames}.";
        }

        if (o.RenderPath is not (null or "fast" or "plain"))
        {
            return $"--render-path takes fast or plain, not '{o.RenderPath}'.";
        }

        if (o.PathViewsDirectory is { Length: 0 })
        {
            return "--path-views needs a directory.";
        }

        if (o.Select != null && !SelectPattern().IsMatch(o.Select))
        {
            return $"--select takes ACT/MODE/DIFFICULTY, e.g. 0/STANDARD_MODE/2 (MODE: STANDARD_MODE or GHOST_MODE), not '{o.Select}'.";
        }

        // Only the validity matters here, so the parsed fault is dropped; GameBoot.CreateHost
        // parses the same text again when it applies it.
        if (o.AdFault != null && !Velmorra.Game.Ads.SimulatedAdFaults.TryParse(o.AdFault, out _))
        {
            return $"--ad-fault takes {Velmorra.Game.Ads.SimulatedAdFaults.Accepted}, not '{o.AdFault}'.";
        }

        if (o.ContentRoots.Any(string.IsNullOrWhiteSpace) || o.DataDirectory is { Length: 0 })
        {
            return "--content and --data-dir need a directory.";
        }

        if (o.AudioCapture is { } capture && (string.IsNullOrWhiteSpace(capture) || capture.EndsWith('/')))
        {
            return $"--audio-capture needs a file name (FILE.wav), not '{capture}'.";
        }

        // NaN needs the IsFinite test, since both comparisons would be false for it. The lower
        // bound also keeps zero out of the division by FrameTime further down.
        if (!double.IsFinite(o.FrameTime) || o.FrameTime < MinFrameTime || o.FrameTime > 1)
        {
            return $"--dt must be a number from {MinFrameTime} to 1, not {o.FrameTime}.";
        }

        // A run in the window is settled inside this block, so the checks after it may take
        // headless as given. A new rule for both modes must stand above it.
        if (!o.Headless)
        {
            var automationOnly = new (string Name, bool Given)[]
            {
                ("--seconds", secondsGiven), ("--report", o.ReportFile != null),
            };
            var stray = automationOnly.FirstOrDefault(a => a.Given);
            // When nothing is stray, FirstOrDefault returns the default tuple, whose Name is null.
            return stray.Name == null ? null : $"{stray.Name} belongs to the automation mode; add --headless.";
        }

        if (o.ScreenshotPath != null)
        {
            return "--screenshot needs the window; it cannot be used with --headless.";
        }

        if (o.Overlay || o.RenderPath != null || o.PathViewsDirectory != null)
        {
            return "--overlay, --render-path and --path-views need the window; they cannot be used with --headless.";
        }

        if (string.IsNullOrWhiteSpace(o.Scene))
        {
            return "--headless needs --scene NAME.";
        }

        // This test and the next together demand exactly one of the two lengths. An explicit
        // --seconds 0 counts as given and passes.
        if (secondsGiven && o.Frames != null)
        {
            return "Give --seconds or --frames, not both.";
        }

        if (!secondsGiven && o.Frames == null)
        {
            return "--headless needs --seconds S (or --frames N).";
        }

        if (!double.IsFinite(o.Seconds) || o.Seconds < 0 || o.Seconds > 86400)
        {
            return $"--seconds must be a number from 0 to 86400, not {o.Seconds}.";
        }

        // Each value can be in range and their quotient still too large: 86400 seconds at 0.02 is
        // 4320000 frames and passes, while at 0.005 it is 17280000 and is refused.
        if (o.Seconds / o.FrameTime > MaxFrames)
        {
            return $"--seconds {o.Seconds} at --dt {o.FrameTime} is more than {MaxFrames} frames.";
        }

        return null;
    }

    /// <summary>
    /// Tells "not given" from a given zero. GetResult is null for an absent option because none of
    /// the options here declares a default value; adding a default to one would make it look given.
    /// </summary>
    private static T? Given<T>(ParseResult result, Option<T> option) where T : struct =>
        result.GetResult(option) == null ? null : result.GetValue(option);

    /// <summary>
    /// Checks the form only, not whether such an act or difficulty exists. Case counts, and the
    /// numbers have one to four digits: "0/GHOST_MODE/2" passes, "0/ghost_mode/2" and
    /// "12345/GHOST_MODE/2" do not.
    /// </summary>
    [GeneratedRegex("^[0-9]{1,4}/(STANDARD_MODE|GHOST_MODE)/[0-9]{1,4}$")]
    private static partial Regex SelectPattern();

    /// <summary>
    /// The option objects are also the keys by which Parse reads the results, so the command and
    /// the lookups must use the same instance of this class.
    /// </summary>
    private sealed class Options
    {
        public readonly Option<string?> DataDir = new("--data-dir") { Description = "Where the preferences, profile, save file and log live (default: XDG data home/Velmorra).", HelpName = "DIR" };
        public readonly Option<string[]> Content = new("--content") { Description = "A content root whose scenes and prefabs are used before the built-in ones (repeatable).", HelpName = "DIR" };
        public readonly Option<string?> Scene = new("--scene") { Description = "The scene to start in (a registered scene name).", HelpName = "NAME" };
        public readonly Option<bool> Windowed = new("--windowed") { Description = "Open in a window." };
        public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Open full screen." };
        /// <summary>
        /// The type argument makes the library refuse text that is not a whole number, so Check
        /// only has to test the range.
        /// </summary>
        public readonly Option<int> Width = new("--width") { Description = "Window width in pixels.", HelpName = "PX" };
        public readonly Option<int> Height = new("--height") { Description = "Window height in pixels.", HelpName = "PX" };
        public readonly Option<int> Seed = new("--seed") { Description = "Seed of the one random source, so a run repeats.", HelpName = "N" };
        public readonly Option<int> Frames = new("--frames") { Description = "Exit after N frames (with --headless: instead of --seconds).", HelpName = "N" };
        public readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the last frame as a PNG before exiting.", HelpName = "PATH" };
        public readonly Option<string?> AudioCapture = new("--audio-capture") { Description = "Mix what the game plays into a stereo 48 kHz WAV file (headless or in the window).", HelpName = "FILE.wav" };
        public readonly Option<bool> Headless = new("--headless") { Description = "No window: the automation mode (needs --scene and --seconds)." };
        public readonly Option<double> Seconds = new("--seconds") { Description = "Automation: how long to run, in seconds of the fixed frame time.", HelpName = "S" };
        public readonly Option<double> Dt = new("--dt") { Description = "The fixed frame time in seconds (automation: default 0.02; in the window every frame steps this long and frames are paced to it).", HelpName = "SECONDS" };
        public readonly Option<string?> Input = new("--input") { Description = "Automation: a JSON-lines file of timed input (press, release, axis, pointer, call, place).", HelpName = "FILE" };
        public readonly Option<string[]> Watch = new("--watch") { Description = "Record a value, e.g. Door/Door.isOpen, Player/transform.position, GameManager.balance (repeatable; automation: in the report; in the window: a log line at each change).", HelpName = "EXPR" };
        public readonly Option<string?> Report = new("--report") { Description = "Automation: write the JSON report here (default: standard output).", HelpName = "FILE" };
        public readonly Option<string?> AdFault = new("--ad-fault") { Description = "How the simulated ad network misbehaves: \"fail\", \"skip\", \"never answer\" or \"answer twice\".", HelpName = "FAULT" };
        public readonly Option<string?> Select = new("--select") { Description = "Start with this level selected: ACT/MODE/DIFFICULTY, e.g. 0/STANDARD_MODE/2.", HelpName = "ACT/MODE/DIFFICULTY" };

        public readonly Option<bool> Overlay = new("--overlay") { Description = "Show the frame overlay (fps, frame times, draws, lights); F3 toggles it." };
        public readonly Option<string?> RenderPath = new("--render-path") { Description = "fast (default) or plain: every light on every pixel, no prepass, no culling (to compare against).", HelpName = "PATH" };
        public readonly Option<string?> PathViews = new("--path-views") { Description = "Save the scene's benchmark views through both render paths as PNGs in DIR, then exit.", HelpName = "DIR" };

        public RootCommand Command()
        {
            var root = new RootCommand("Velmorra: a first-person horror game. Without options it opens the window on the start scene.");
            // An option missing from this list is rejected on the command line as unknown, even
            // though its field exists. A new one needs its field, its place here and its line in
            // the LaunchOptions that Parse fills.
            foreach (var option in new Option[] { DataDir, Content, Scene, Windowed, Fullscreen, Width, Height, Seed, Frames, Screenshot, AudioCapture, Headless, Seconds, Dt, Input, Watch, Report, Select, AdFault, Overlay, RenderPath, PathViews })
            {
                root.Add(option);
            }

            return root;
        }
    }
}
