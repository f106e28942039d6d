/*
 * Plays Act1Ghost to a loss or a win and checks that the profile is paid exactly once, whatever
 * happens afterwards. Open records each change of money as a separate payment, so a double payment
 * shows up as a second entry, not just as a larger sum. The tests shorten the escape timer or
 * preset the catch count to reach an ending quickly, then check panels, progress (1 after a loss,
 * 2 after a win) and the amount shown.
 */
using Velmorra.Engine.UI;
using Velmorra.Game.GhostMode;
using Velmorra.Game.Meta;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.GhostMode;

/// <summary>Act1Ghost's two endings: one of them per level, each paid once, whichever button leaves.</summary>
public sealed class GhostEndingsTests
{
    private static GhostModeGameplayManager Flow => GhostModeGameplayManager.Instance!;

    /// <summary>
    /// Hands back a live list: payments made after this returns still appear in it. The local is
    /// needed because a lambda may not capture an out parameter.
    /// </summary>
    private static LevelRig Open(out List<long> payments)
    {
        var rig = new LevelRig("Act1Ghost", "0/GHOST_MODE/0");
        rig.Profile.UnlockGhostMode();
        var seen = new List<long>();
        // Taken after the unlock and before subscribing, so the unlock cannot count as a payment.
        var last = rig.Profile.VoziriduzuMoney;
        rig.Profile.onVoziriduzuMoneyChanges += () =>
        {
            // Stores the difference, not the balance: going from 100 to 150 records 50.
            seen.Add(rig.Profile.VoziriduzuMoney - last);
            last = rig.Profile.VoziriduzuMoney;
        };
        payments = seen;
        rig.RunUntil(() => !Flow.player.locked, 5, "the ghost in control");
        return rig;
    }

    /// <summary>
    /// A loss pays between 5% and 40% of the level's reward, so a reward of 1000 allows 50 to 400,
    /// and it must come as a single payment.
    /// </summary>
    private static void AssertConsolation(LevelRig rig, IReadOnlyList<long> payments)
    {
        var reward = rig.Profile.currentSelectedLevel!.rewardAmount;
        var paid = Assert.Single(payments);
        Assert.InRange(paid, (long)(reward * 0.05f), (long)(reward * 0.4f));
    }

    /// <summary>
    /// At 0.1 s nothing has been paid yet, so the exit button has to pay; at 3.5 s the panel has
    /// paid and the button must not pay again.
    /// </summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(3.5)]
    public void After_the_prey_escapes_main_menu_leaves_and_the_consolation_is_paid_once(double secondsOnThePanel)
    {
        using var rig = Open(out var payments);
        Flow.currentTimeHumanEscape = 0.5f;
        rig.RunUntil(() => Flow.gameOverPanel.ActiveInHierarchy, 2, "the game-over panel");
        rig.Run(secondsOnThePanel);
        // Read before the tap, because leaving replaces the scene that holds the label.
        var shown = PaidLine(rig, "GameOverPaid");

        rig.Tap("GameOverExitButton");

        Assert.Equal("LoadScene", rig.Host.Scenes.ActiveScene.Name);
        // The loading scene finds its destination in this preference, so it has to be set by the
        // time LoadScene is active.
        Assert.Equal("MainMenu", rig.Host.Prefs.GetString("SceneName"));
        AssertConsolation(rig, payments);
        Assert.Equal(1, rig.Profile.Act1_Ghost_Mode_Progress);
        // Paid while the panel was up (3 s in), the panel said how much; before that the line is empty.
        Assert.Equal(secondsOnThePanel > 3 ? MoneyFormat.Paid(payments[0]) : string.Empty, shown);
    }

    private static string PaidLine(LevelRig rig, string name) => rig.Object(name).GetComponent<TextLabel>()!.Text;

    [Fact]
    public void A_last_catch_that_ends_after_the_prey_escaped_wins_nothing()
    {
        using var rig = Open(out var payments);
        Flow.preyHuntedCount = Flow.preyAmountNeeded - 1;
        Flow.UpdatePreyAmountText();
        // One second is less than a catch takes, so the prey escapes while the winning catch is
        // still playing.
        Flow.currentTimeHumanEscape = 1f;
        Flow.humanHideTeleport.human.GetComponent<HumanPrey>()!.GotChoked();

        rig.RunUntil(() => Flow.hasLost, 2, "the prey to escape during the catch");
        rig.RunUntil(() => !Flow.player.catchTimeline.IsPlaying, 5, "the catch to end");
        rig.Run(4);

        Assert.True(Flow.gameOverPanel.ActiveInHierarchy);
        Assert.False(Flow.gameWinPanel.ActiveInHierarchy);
        Assert.True(Flow.player.locked && Flow.player.lockedMovement, "the ghost stays held after the loss");
        // The catch that ended too late is not counted: the text stays one short, 1 / 2 at this
        // difficulty.
        Assert.Equal($"Prey Hunted: {Flow.preyAmountNeeded - 1} / {Flow.preyAmountNeeded}", Flow.preyAmountText.Text);
        AssertConsolation(rig, payments);
        Assert.Equal(1, rig.Profile.Act1_Ghost_Mode_Progress);
    }

    [Fact]
    public void The_win_pays_once_and_the_timer_running_out_later_changes_nothing()
    {
        using var rig = Open(out var payments);
        // Three seconds is less than the 3.5 s run after the win, so a timer still counting would
        // reach zero within the test.
        Flow.currentTimeHumanEscape = 3f;
        for (var i = 0; i < Flow.preyAmountNeeded; i++)
        {
            Flow.GameWin();
        }

        rig.RunUntil(() => Flow.gameWinPanel.ActiveInHierarchy && !rig.Object("GhostModeEnding").ActiveSelf, 10, "the win panel after the ending");
        Assert.False(Flow.hasLost);
        Assert.False(Flow.gameOverPanel.ActiveSelf);
        var reward = rig.Profile.currentSelectedLevel!.rewardAmount;
        // A win pays 80% to 150% of the reward, 800 to 1500 for a reward of 1000.
        Assert.InRange(Assert.Single(payments), (long)(reward * 0.8f), (long)(reward * 1.5f));
        Assert.Equal(2, rig.Profile.Act1_Ghost_Mode_Progress);
        Assert.Equal(MoneyFormat.Paid(payments[0]), PaidLine(rig, "WinPaid"));

        // A game over asked for after the win (a stray binding) is no second ending.
        Flow.GameOver();
        // Longer than the 3 s after which the game-over panel pays, so a wrongly started loss
        // would have time to show as a second payment.
        rig.Run(3.5);
        Assert.Single(payments);
        Assert.False(Flow.gameOverPanel.ActiveSelf);

        rig.Tap("WinExitButton");
        Assert.Equal("LoadScene", rig.Host.Scenes.ActiveScene.Name);
        Assert.Single(payments);
    }

    // The house falling silent is a camera of its own: a panel beside it would cover it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_last_catch_plays_the_ending_over_the_house_then_the_win_panel_shows(bool skip)
    {
        using var rig = Open(out var payments);
        rig.SeeFurniture();
        // One short of the goal, so the single hunt below is the last catch and starts the ending.
        Flow.preyHuntedCount = Flow.preyAmountNeeded - 1;
        Flow.UpdatePreyAmountText();
        rig.Hunt(Flow.preyAmountNeeded);

        var ending = rig.Object("GhostModeEnding");
        var panel = rig.Object("GameWinPanel");
        var caption = ending.Transform.Find("Caption1")!.GameObject;
        rig.RunUntil(() => caption.ActiveInHierarchy, 5, "the ending's caption");
        Assert.True(ending.ActiveInHierarchy);
        Assert.False(panel.ActiveInHierarchy, "the win panel drawn over the ending");
        if (skip)
        {
            var at = ending.Transform.Find("SkipButton")!.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
            // Press and release fall in separate steps, so the button sees the pointer down for a
            // frame before it goes up.
            rig.Host.Pointers.Down(2, at);
            rig.Step();
            rig.Host.Pointers.Up(2, at);
            rig.Step(2);
        }

        rig.RunUntil(() => !ending.ActiveInHierarchy, 8, "the ending's end");
        // No step runs after the ending goes inactive, so the panel has to be up at that same
        // moment, with no empty screen between them.
        Assert.True(panel.ActiveInHierarchy, "the win panel after the ending");
        Assert.Equal(MoneyFormat.Paid(Assert.Single(payments)), PaidLine(rig, "WinPaid"));
        rig.Tap("WinExitButton");
        rig.RunUntil(() => rig.Host.Scenes.ActiveScene.Name == "MainMenu", 10, "the main menu");
        Assert.Single(payments);
    }
}
