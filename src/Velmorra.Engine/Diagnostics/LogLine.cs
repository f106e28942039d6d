namespace Velmorra.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One debug log line with the scaled and unscaled time it was written at.</summary>
public readonly record struct LogLine(double Time, double UnscaledTime, int Frame, LogLevel Level, string Text);
