namespace Velmorra.Automation;

/// <summary>A debug log line of the run with its run time (unscaled seconds since the scene loaded).</summary>
public readonly record struct ReportLogLine(double Time, string Level, string Text);
