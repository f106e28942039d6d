using System.Diagnostics;

namespace Velmorra.Desktop.Tests.Smoke;

/// <summary>Runs the real program (the built Velmorra.dll beside the tests) and collects what it says.</summary>
internal sealed record ProgramRun(int ExitCode, string Output, string Error)
{
    public const string Screen = "-screen 0 1280x720x24";

    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public IReadOnlyList<string> ErrorLines =>
        Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Velmorra.dll");

    public static bool HasTool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, name)));

    /// <summary>True under CI, where a missing virtual display is a failure, not a reason to skip.</summary>
    public static bool UnderCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>The program with its arguments as a shell command line.</summary>
    public static string Command(params string[] args) =>
        string.Join(' ', new[] { Dotnet, "exec", ProgramPath }.Concat(args).Select(Quote));

    /// <summary>Runs the program under a fresh virtual display.</summary>
    public static ProgramRun UnderXvfb(params string[] args) => Script(Command(args));

    /// <summary>Runs a shell script under a fresh virtual display (the program and xdotool share it).</summary>
    public static ProgramRun Script(string script) =>
        Start("xvfb-run", ["-a", "-s", Screen, "bash", "-c", script]);

    /// <summary>Runs the program with no display at all.</summary>
    public static ProgramRun WithoutDisplay(params string[] args) =>
        Start(Dotnet, new[] { "exec", ProgramPath }.Concat(args).ToArray(), removeDisplay: true);

    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";

    private static string Quote(string s) => "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    private static ProgramRun Start(string file, string[] args, bool removeDisplay = false)
    {
        if (!HasTool(file) && !Path.IsPathRooted(file) && file != Dotnet)
        {
            throw new InvalidOperationException($"{file} is not installed: this window test cannot run (CI installs it through .ci/run).");
        }

        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        if (removeDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }

        using var process = Process.Start(psi) ?? throw new InvalidOperationException($"{file} did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"'{file} {string.Join(' ', args)}' did not finish within {Timeout.TotalSeconds} s.");
        }

        process.WaitForExit();
        return new ProgramRun(process.ExitCode, stdout.Result, stderr.Result);
    }
}
