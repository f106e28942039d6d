namespace Velmorra.Automation;

/// <summary>Ends an automation run with one line and an exit code (2: bad arguments or input; 1: the run failed).</summary>
internal sealed class AutomationFailure(string message, int exitCode) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
