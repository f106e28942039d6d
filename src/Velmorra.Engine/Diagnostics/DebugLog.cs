namespace Velmorra.Engine.Diagnostics;

/// <summary>
/// The debug log. Lines are kept in memory (tests and the automation report read them)
/// and handed to any attached sinks (console, log file).
/// </summary>
public sealed class DebugLog
{
    private readonly List<LogLine> _lines = new();
    private readonly List<Action<LogLine>> _sinks = new();
    private Func<(double Time, double Unscaled, int Frame)> _clock = () => (0, 0, 0);

    /// <summary>Upper bound on kept lines so a chatty loop cannot eat the memory of a long run.</summary>
    public int Capacity { get; set; } = 100_000;

    public IReadOnlyList<LogLine> Lines => _lines;

    internal void SetClock(Func<(double Time, double Unscaled, int Frame)> clock) => _clock = clock;

    public void AddSink(Action<LogLine> sink) => _sinks.Add(sink);

    public void Log(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var (time, unscaled, frame) = _clock();
        var line = new LogLine(time, unscaled, frame, level, text);
        if (_lines.Count < Capacity)
        {
            _lines.Add(line);
        }

        foreach (var sink in _sinks)
        {
            sink(line);
        }
    }

    public bool Contains(string text) => _lines.Exists(l => l.Text == text);

    public int Count(string text) => _lines.Count(l => l.Text == text);

    public void Clear() => _lines.Clear();
}
