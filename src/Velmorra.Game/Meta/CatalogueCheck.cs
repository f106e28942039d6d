using System.Globalization;

namespace Velmorra.Game.Meta;

/// <summary>
/// The rules the authored catalogue must follow for unlocking, buying and selection to work.
/// The profile and the selection screen rely on them without checking, so they are checked here,
/// once, when the catalogue is loaded.
/// </summary>
public static class CatalogueCheck
{
    /// <summary>The acts the profile keeps progress counters for.</summary>
    public const int MaxActs = ProgressKeys.Acts;

    /// <summary>Every broken rule as "RECORD: problem", in file order; empty when the catalogue is sound.</summary>
    /// <param name="isScene">Whether a scene name is registered; without it scene names are not looked up.</param>
    /// <param name="actsWithCounters">The acts that have progress counters (<see cref="ProgressKeys.Acts"/>).</param>
    public static List<string> Problems(IReadOnlyList<ActChapterSO?> acts, Func<string, bool>? isScene = null, int actsWithCounters = MaxActs)
    {
        var problems = new List<string>();
        if (acts.Count == 0)
        {
            problems.Add("acts: the list is empty; the game needs at least one act");
            return problems;
        }

        int? expectedLength = null;
        string? lengthSource = null;
        for (var i = 0; i < acts.Count; i++)
        {
            var act = acts[i];
            var where = $"acts[{i}]";
            if (act == null)
            {
                problems.Add($"{where}: the record is empty");
                continue;
            }

            where = $"{where} (\"{act.ActName}\")";
            if (act.actId != i)
            {
                problems.Add(Invariant($"{where}: actId is {act.actId}; it must be its position, {i}"));
            }

            if (i >= actsWithCounters)
            {
                var ids = actsWithCounters == 2 ? "0 and 1" : Invariant($"0 to {actsWithCounters - 1}");
                problems.Add(Invariant($"{where}: only {actsWithCounters} acts (actId {ids}) have progress counters; this one could never be unlocked"));
            }

            if (act.ghostModeCurrency != Currency.VOZIRIDUZU)
            {
                problems.Add($"{where}: ghostModeCurrency is {(int)act.ghostModeCurrency}; the only currency is VOZIRIDUZU");
            }

            if (act.ghostModePrice < 0)
            {
                problems.Add(Invariant($"{where}: ghostModePrice is {act.ghostModePrice}; a price cannot be negative"));
            }

            if (string.IsNullOrWhiteSpace(act.standardModeSceneName))
            {
                problems.Add($"{where}: standardModeSceneName is empty");
            }

            if (string.IsNullOrWhiteSpace(act.ghostModeSceneName))
            {
                problems.Add($"{where}: ghostModeSceneName is empty");
            }

            if (isScene != null)
            {
                // A level that cannot be opened must not be sold: it waits, marked coming soon, until its scene exists.
                foreach (var (field, scene, flag, comingSoon) in new[]
                {
                    (nameof(ActChapterSO.standardModeSceneName), act.standardModeSceneName, nameof(ActChapterSO.standardModeComingSoon), act.standardModeComingSoon),
                    (nameof(ActChapterSO.ghostModeSceneName), act.ghostModeSceneName, nameof(ActChapterSO.ghostModeComingSoon), act.ghostModeComingSoon),
                })
                {
                    if (!comingSoon && !string.IsNullOrWhiteSpace(scene) && !isScene(scene))
                    {
                        problems.Add($"{where}: {field} \"{scene}\" is not a registered scene; set {flag} to true until it is");
                    }
                }
            }

            foreach (var (field, list, mode) in new[]
            {
                (nameof(ActChapterSO.standardDifficultySos), act.standardDifficultySos, Modes.STANDARD_MODE),
                (nameof(ActChapterSO.ghostModeDifficultySos), act.ghostModeDifficultySos, Modes.GHOST_MODE),
            })
            {
                var listWhere = $"acts[{i}].{field}";
                if (list == null)
                {
                    problems.Add($"{listWhere}: the list is missing");
                    continue;
                }

                if (list.Count == 0)
                {
                    problems.Add($"{listWhere}: the list is empty; every mode needs at least one difficulty");
                }

                if (expectedLength == null)
                {
                    expectedLength = list.Count;
                    lengthSource = listWhere;
                }
                else if (list.Count != expectedLength)
                {
                    // The selection screen keeps its position when the act or mode changes.
                    problems.Add($"{listWhere}: {list.Count} difficulties; every list must hold {expectedLength}, as {lengthSource} does");
                }

                for (var d = 0; d < list.Count; d++)
                {
                    CheckDifficulty(list[d], $"{listWhere}[{d}]", d, mode, problems);
                }
            }
        }

        return problems;
    }

    private static void CheckDifficulty(DifficultyVelmorraOstrelSO? level, string where, int position, Modes mode, List<string> problems)
    {
        if (level == null)
        {
            problems.Add($"{where}: the record is empty");
            return;
        }

        where = $"{where} (\"{level.difficultyName}\")";
        if (level.difficultyId != position)
        {
            problems.Add(Invariant($"{where}: difficultyId is {level.difficultyId}; it must be its position, {position}"));
        }

        if (level.mode != mode)
        {
            problems.Add($"{where}: mode is {Name(level.mode)}; every record of this list must be {mode}");
        }

        if (level.priceCurrency != Currency.VOZIRIDUZU)
        {
            problems.Add($"{where}: priceCurrency is {(int)level.priceCurrency}; the only currency is VOZIRIDUZU");
        }

        if (level.rewardCurrency != Currency.VOZIRIDUZU)
        {
            problems.Add($"{where}: rewardCurrency is {(int)level.rewardCurrency}; the only currency is VOZIRIDUZU");
        }

        if (level.priceInstantUnlock < 0)
        {
            // Buying would pay the player.
            problems.Add(Invariant($"{where}: priceInstantUnlock is {level.priceInstantUnlock}; a price cannot be negative"));
        }

        if (level.rewardAmount < 0)
        {
            problems.Add(Invariant($"{where}: rewardAmount is {level.rewardAmount}; a reward cannot be negative"));
        }

        // What each mode's level reads from its difficulty: a value here that the level cannot play
        // (no lives, a ghost that cannot move, a timer already run out) is a fault of the file.
        if (mode == Modes.STANDARD_MODE)
        {
            if (level.lifeAmount <= 0)
            {
                problems.Add(Invariant($"{where}: lifeAmount is {level.lifeAmount}; a standard-mode level needs at least one life"));
            }

            Positive(level.enemyMovementSpeed, "enemyMovementSpeed", where, problems);
        }
        else if (mode == Modes.GHOST_MODE)
        {
            Positive(level.playerMovementSpeed, "playerMovementSpeed", where, problems);
            if (!float.IsFinite(level.timePreyEscape) || level.timePreyEscape < 0)
            {
                problems.Add(Invariant($"{where}: timePreyEscape is {level.timePreyEscape}; the escape time is a number of seconds, 0 or more"));
            }

            if (level.enemyAmount < 0)
            {
                problems.Add(Invariant($"{where}: enemyAmount is {level.enemyAmount}; the number of catches cannot be negative"));
            }
        }
    }

    private static void Positive(float speed, string field, string where, List<string> problems)
    {
        if (!float.IsFinite(speed) || speed <= 0)
        {
            problems.Add(Invariant($"{where}: {field} is {speed}; a speed is a number above 0"));
        }
    }

    private static string Name(Modes mode) =>
        Enum.IsDefined(mode) ? mode.ToString() : ((int)mode).ToString(CultureInfo.InvariantCulture);

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
