namespace Velmorra.Game.Ads;

/// <summary>The names of the simulated network's faults, as the start scene and the command line give them.</summary>
public static class SimulatedAdFaults
{
    private static readonly (string Name, SimulatedAdFault Fault)[] Names =
    [
        ("", SimulatedAdFault.None),
        ("none", SimulatedAdFault.None),
        ("fail", SimulatedAdFault.Fail),
        ("skip", SimulatedAdFault.Skip),
        ("never answer", SimulatedAdFault.NeverAnswer),
        ("answer twice", SimulatedAdFault.AnswerTwice),
    ];

    /// <summary>For messages: the accepted names.</summary>
    public const string Accepted = "\"fail\", \"skip\", \"never answer\", \"answer twice\" or \"none\"";

    public static bool TryParse(string? name, out SimulatedAdFault fault)
    {
        var key = (name ?? string.Empty).Trim().ToLowerInvariant();
        foreach (var (n, f) in Names)
        {
            if (n == key)
            {
                fault = f;
                return true;
            }
        }

        fault = SimulatedAdFault.None;
        return false;
    }
}
