using Velmorra.Engine.Content;
using Velmorra.Engine.Hosting;

namespace Velmorra.Automation;

/// <summary>
/// --watch in the window: each watched value's first reading and every change become one log line,
/// "Watch EXPR = VALUE at T s.", which scripts and window tests wait for (there is no report there).
/// </summary>
public sealed class WatchLog
{
    private readonly EngineHost _host;
    private readonly List<WatchProbe> _probes;

    private WatchLog(EngineHost host, List<WatchProbe> probes)
    {
        _host = host;
        _probes = probes;
    }

    /// <summary>Checks the expressions against the host's types; a bad one throws <see cref="AutomationFailure"/> (exit 2).</summary>
    public static WatchLog Create(EngineHost host, IReadOnlyList<string> expressions)
    {
        var types = SceneContent.For(host).Types;
        return new WatchLog(host, expressions.Distinct(StringComparer.Ordinal).Select(w => WatchProbe.Create(w, types)).ToList());
    }

    /// <summary>Reads every watch once; <paramref name="time"/> is the run's time in seconds.</summary>
    public void Sample(double time)
    {
        foreach (var probe in _probes)
        {
            probe.Sample(_host, time);
            foreach (var s in probe.Samples)
            {
                _host.Log.Log(FormattableString.Invariant($"Watch {probe.Text} = {AutomationReport.ValueJson(s.Value)} at {s.Time:0.###} s."));
            }

            // Only the change is kept: a window may run for hours.
            probe.Samples.Clear();
        }
    }
}
