using System.Globalization;

namespace Velmorra.Game.Meta;

/// <summary>
/// The profile's progress counter of each act and mode, by one rule: act 0 is "ACT1_PROGRESS" and
/// "ACT1_GHOST_MODE_PROGRESS", act 1 "ACT2_…", and so on, so the keys already stored keep their
/// names. A new act is one change here (<see cref="Acts"/>) and its record in the catalogue.
/// </summary>
public static class ProgressKeys
{
    /// <summary>How many acts, from act 0, the profile keeps counters for; the catalogue is checked against it at load.</summary>
    public const int Acts = 2;

    /// <summary>Whether the act has counters.</summary>
    public static bool Has(int actId) => actId is >= 0 and < Acts;

    /// <summary>The stored key of an act and mode by the rule (whether or not the act has counters yet).</summary>
    public static string For(int actId, Modes mode)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(actId);

        var act = (actId + 1).ToString(CultureInfo.InvariantCulture);
        return mode == Modes.GHOST_MODE ? $"ACT{act}_GHOST_MODE_PROGRESS" : $"ACT{act}_PROGRESS";
    }

    /// <summary>What a new profile holds: the first act's first standard difficulty is open, nothing else.</summary>
    public static int StartValue(int actId, Modes mode) => actId == 0 && mode == Modes.STANDARD_MODE ? 1 : 0;
}
