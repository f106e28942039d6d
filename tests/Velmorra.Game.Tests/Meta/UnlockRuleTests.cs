/*
 * Pins down how the profile's four progress counters, one for each pairing of two acts and two
 * modes, move on wins, purchases and ghost unlocks. A test sets a counter, selects an act, mode
 * and difficulty through the rig, calls one profile operation and reads the counter back; Counter
 * and SetCounter translate act and mode to the matching property. The remaining tests cover the
 * fresh profile, an act that has no counter, the unconditional test operations and the catalogue
 * look-up. Each test has its own rig, since xUnit creates the class anew for each one.
 */
using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Meta;

/// <summary>
/// A counter holds how many difficulties are open: at 2, indexes 0 and 1 are open and index 2 is
/// the next to unlock.
/// </summary>
public sealed class UnlockRuleTests : IDisposable
{
    /// <summary>
    /// Log text the profile writes when a win or a purchase raises act 0's standard counter; the
    /// Steps rows expect it in no other case.
    /// </summary>
    private const string DebugLine = "Apakah masuk sini?";
    private readonly ProfileRig _rig = new();

    private GameManager Profile => _rig.Profile;

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_fresh_profile_opens_the_first_standard_difficulty_of_act_0_only()
    {
        Assert.Equal(0, Profile.VoziriduzuMoney);
        Assert.Equal(1, Profile.Act1_Progress);
        Assert.Equal(0, Profile.Act1_Ghost_Mode_Progress);
        Assert.Equal(0, Profile.Act2_Progress);
        Assert.Equal(0, Profile.Act2_Ghost_Mode_Progress);
        Assert.Equal(0, Profile.QualityLevel);

        // Act 1's first standard difficulty is locked but is the one that may be bought.
        _rig.Select(1, Modes.STANDARD_MODE, 0);
        // The counter is 0 here, so index 0 is next in line and index 1 is one too far.
        Assert.True(Profile.CheckAllowedToBuy());
        _rig.Select(1, Modes.STANDARD_MODE, 1);
        Assert.False(Profile.CheckAllowedToBuy());
    }

    /// <summary>
    /// A win counts when the difficulty equals the counter minus 1: index 0 lifts 1 to 2, but
    /// replaying it at 2 changes nothing. A purchase counts when the difficulty equals the counter:
    /// at 1, index 1 lifts it to 2, while index 2 skips one and index 0 is already open.
    /// </summary>
    public static TheoryData<string, int, Modes, int, int, int, bool> Steps => new()
    {
        // step, act, mode, difficulty, counter before, counter after, debug line written
        { "win", 0, Modes.STANDARD_MODE, 0, 1, 2, true },
        { "win", 0, Modes.STANDARD_MODE, 0, 2, 2, false },
        { "win", 0, Modes.STANDARD_MODE, 1, 3, 3, false },
        { "win", 0, Modes.STANDARD_MODE, 2, 3, 4, true },
        { "win", 1, Modes.STANDARD_MODE, 0, 1, 2, false },
        { "win", 1, Modes.STANDARD_MODE, 0, 0, 0, false },
        { "win", 0, Modes.GHOST_MODE, 0, 1, 2, false },
        { "win", 1, Modes.GHOST_MODE, 1, 2, 3, false },
        { "buy", 0, Modes.STANDARD_MODE, 1, 1, 2, true },
        { "buy", 0, Modes.STANDARD_MODE, 2, 1, 1, false },
        { "buy", 0, Modes.STANDARD_MODE, 0, 1, 1, false },
        { "buy", 1, Modes.STANDARD_MODE, 0, 0, 1, false },
        { "buy", 1, Modes.GHOST_MODE, 2, 2, 3, false },
        { "buy", 0, Modes.GHOST_MODE, 1, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Wins_unlock_after_the_highest_unlocked_difficulty_and_buys_unlock_the_next_locked_one(
        string step, int act, Modes mode, int difficulty, int before, int after, bool logged)
    {
        SetCounter(act, mode, before);
        _rig.Select(act, mode, difficulty);

        if (step == "win")
        {
            Profile.IncreaseLevelProgress();
        }
        else
        {
            Profile.IncreaseLevelProgressBuy();
        }

        Assert.Equal(after, Counter(act, mode));
        Assert.Equal(logged ? 1 : 0, _rig.Host.Log.Count(DebugLine));
        // Only the selected act and mode move.
        foreach (var (a, m) in new[] { (0, Modes.STANDARD_MODE), (0, Modes.GHOST_MODE), (1, Modes.STANDARD_MODE), (1, Modes.GHOST_MODE) })
        {
            if ((a, m) != (act, mode))
            {
                // The untouched counters must still hold their fresh values, which are 1 for act
                // 0's standard mode and 0 for the others.
                Assert.Equal(a == 0 && m == Modes.STANDARD_MODE ? 1 : 0, Counter(a, m));
            }
        }
    }

    /// <summary>
    /// The check passes for a difficulty at or below the counter: at 1, indexes 0 and 1 pass and 2
    /// does not. An already open difficulty thus passes as well, and it is IncreaseLevelProgressBuy
    /// that leaves the counter alone for it.
    /// </summary>
    [Theory]
    [InlineData(0, Modes.STANDARD_MODE, 0, 1, true)]
    [InlineData(0, Modes.STANDARD_MODE, 1, 1, true)]
    [InlineData(0, Modes.STANDARD_MODE, 2, 1, false)]
    [InlineData(0, Modes.GHOST_MODE, 0, 0, true)]
    [InlineData(0, Modes.GHOST_MODE, 1, 0, false)]
    [InlineData(1, Modes.GHOST_MODE, 2, 2, true)]
    public void Only_the_next_locked_difficulty_may_be_bought(int act, Modes mode, int difficulty, int counter, bool allowed)
    {
        SetCounter(act, mode, counter);
        _rig.Select(act, mode, difficulty);
        Assert.Equal(allowed, Profile.CheckAllowedToBuy());
    }

    /// <summary>
    /// A counter below 1 goes up by one and is not set to 1, which is why -2 becomes -1. From 1
    /// upwards it stays, so a second unlock gives nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(0, 1, 1)]
    [InlineData(0, 3, 3)]
    [InlineData(1, 0, 1)]
    [InlineData(1, -2, -1)]
    public void Unlocking_the_ghost_mode_opens_its_first_difficulty_once(int act, int before, int after)
    {
        SetCounter(act, Modes.GHOST_MODE, before);
        Profile.SetCurrentActChapter(act);
        Profile.UnlockGhostMode();
        Assert.Equal(after, Counter(act, Modes.GHOST_MODE));
        Assert.Equal(act == 0 ? 1 : 0, Counter(act, Modes.STANDARD_MODE));
    }

    [Fact]
    public void An_act_without_counters_changes_nothing_and_may_always_be_bought()
    {
        // The level is borrowed from act 0, where winning it at counter 1 would give 2. The
        // counters stay put, so the current act's id picks the counter, not the selected level.
        var stray = new ActChapterSO { actId = 7, standardDifficultySos = ProfileRig.Catalogue.Acts[0].standardDifficultySos };
        Profile.currentActChapter = stray;
        Profile.currentSelectedLevel = stray.standardDifficultySos[0];

        Profile.IncreaseLevelProgress();
        Profile.IncreaseLevelProgressBuy();
        Profile.UnlockGhostMode();
        Profile.TestIncreaseLevelProgress(stray);
        Profile.TestIncreaseLevelProgressGhostMode(stray);

        Assert.True(Profile.CheckAllowedToBuy());
        Assert.Equal((1, 0, 0, 0), (Profile.Act1_Progress, Profile.Act1_Ghost_Mode_Progress, Profile.Act2_Progress, Profile.Act2_Ghost_Mode_Progress));
    }

    [Fact]
    public void The_test_operations_raise_a_counter_without_conditions()
    {
        var acts = ProfileRig.Catalogue.Acts;
        // Two calls take act 1's standard counter from 0 to 2, and act 0's goes from its fresh 1
        // to 2. The act is passed in, so no selection is needed.
        Profile.TestIncreaseLevelProgress(acts[1]);
        Profile.TestIncreaseLevelProgress(acts[1]);
        Profile.TestIncreaseLevelProgress(acts[0]);
        Profile.TestIncreaseLevelProgressGhostMode(acts[0]);

        Assert.Equal((2, 1, 2, 0), (Profile.Act1_Progress, Profile.Act1_Ghost_Mode_Progress, Profile.Act2_Progress, Profile.Act2_Ghost_Mode_Progress));
        Assert.Equal(0, _rig.Host.Log.Count(DebugLine));
    }

    /// <summary>
    /// An unknown id such as 9 yields act 0 but keeps the requested mode, and a mode value outside
    /// the enum, such as 5, reads the standard list.
    /// </summary>
    [Theory]
    [InlineData(0, Modes.STANDARD_MODE, 2, 0, Modes.STANDARD_MODE)]
    [InlineData(1, Modes.GHOST_MODE, 1, 1, Modes.GHOST_MODE)]
    [InlineData(9, Modes.GHOST_MODE, 0, 0, Modes.GHOST_MODE)]
    [InlineData(1, (Modes)5, 1, 1, Modes.STANDARD_MODE)]
    public void Look_up_finds_the_act_by_id_or_falls_back_to_the_first(int actId, Modes mode, int difficulty, int expectedAct, Modes expectedList)
    {
        var act = ProfileRig.Catalogue.Acts[expectedAct];
        var list = expectedList == Modes.GHOST_MODE ? act.ghostModeDifficultySos : act.standardDifficultySos;
        Assert.Same(list[difficulty], Profile.GetVelmorraSO(actId, mode, difficulty));
    }

    private int Counter(int act, Modes mode) => (act, mode) switch
    {
        (0, Modes.STANDARD_MODE) => Profile.Act1_Progress,
        (0, Modes.GHOST_MODE) => Profile.Act1_Ghost_Mode_Progress,
        (1, Modes.STANDARD_MODE) => Profile.Act2_Progress,
        _ => Profile.Act2_Ghost_Mode_Progress,
    };

    /// <summary>
    /// Mirrors the mapping in Counter, and the two must change together. The default branch catches
    /// other pairs too, so test rows should stay within acts 0 and 1.
    /// </summary>
    private void SetCounter(int act, Modes mode, int value)
    {
        switch (act, mode)
        {
            case (0, Modes.STANDARD_MODE):
                Profile.Act1_Progress = value;
                break;
            case (0, Modes.GHOST_MODE):
                Profile.Act1_Ghost_Mode_Progress = value;
                break;
            case (1, Modes.STANDARD_MODE):
                Profile.Act2_Progress = value;
                break;
            default:
                Profile.Act2_Ghost_Mode_Progress = value;
                break;
        }
    }
}
