namespace Velmorra.CommandLine;

/// <summary>What the command line came to: options to run with, or an exit code (help shown, or one line saying what is wrong).</summary>
public sealed record LaunchParse(LaunchOptions? Options, int ExitCode, string? Error)
{
    /// <summary>Exit code for a bad argument, an unknown scene, a bad input line.</summary>
    public const int BadArguments = 2;

    public static LaunchParse Run(LaunchOptions options) => new(options, 0, null);

    public static LaunchParse Fail(string error) => new(null, BadArguments, error);

    public static LaunchParse Done() => new(null, 0, null);
}
