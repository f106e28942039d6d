/*
 * Taps through the selection screen of a headless game and compares what it shows with the
 * profile's catalogue and progress counters. One test walks right across the acts, visits both
 * mode tabs in each and steps through the difficulties; it tracks the expected mode and difficulty
 * itself and hands them to AssertPanel. The other follows a single purchase, refused while the
 * money is short and completed once it suffices. Expected names and prices are read from the
 * catalogue, so a change there needs no change here.
 */
using Velmorra.Engine.UI;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Meta;

/// <summary>The shipped selection screen, pressed through every act, mode and difficulty.</summary>
public sealed class SelectionWalkTests
{
    /// <summary>
    /// Starting balance of the walk, and also its final one, since the offers met on the way are
    /// cancelled.
    /// </summary>
    private const long Money = 1_000_000;

    [Fact]
    public void Every_act_mode_and_difficulty_shows_its_own_records_on_every_field()
    {
        using var game = new ShippedGame(beforeStart: p =>
        {
            // Act 0 starts with two standard difficulties and one ghost difficulty open, so the
            // walk meets both playable and priced panels. The counters of act 1 keep their fresh
            // values.
            p.VoziriduzuMoney = Money;
            p.Act1_Progress = 2;
            p.Act1_Ghost_Mode_Progress = 1;
        });
        var acts = game.Profile.actChapters;
        game.Tap("NewGameButton");
        var difficulty = 0;
        var mode = Modes.STANDARD_MODE;

        for (var a = 0; a < acts.Count; a++)
        {
            if (a > 0)
            {
                game.Tap("ActRight");
                // Another act opens on its first difficulty; the ghost tab only where that act's ghost mode is open.
                difficulty = 0;
                mode = mode == Modes.GHOST_MODE && GhostOpen(game, a) ? mode : Modes.STANDARD_MODE;
                AssertPanel(game, a, mode, difficulty);
            }

            // Standard comes first, so the ghost tab is entered with the difficulty left at the
            // last standard one. The panel check right after the tab tap therefore also proves
            // that changing tabs keeps the difficulty.
            foreach (var tab in new[] { Modes.STANDARD_MODE, Modes.GHOST_MODE })
            {
                game.Tap(tab == Modes.GHOST_MODE ? "GhostModeButton" : "StandardModeButton");
                if (tab == Modes.GHOST_MODE && !GhostOpen(game, a))
                {
                    // Not owned: the mode is offered, at its own price, and the tab stays where it was.
                    Assert.Equal(LevelSelection.UnlockGhostModeText, game.Text("BuyPopupText"));
                    Assert.Equal(MoneyFormat.N0(acts[a].ghostModePrice), game.Text("BuyPopupPrice"));
                    Assert.Equal($"Balance after: {MoneyFormat.N0(Money - acts[a].ghostModePrice)} Voziriduzu", game.Text("BuyPopupBalance"));
                    game.Tap("BuyPopupCancel");
                    AssertPanel(game, a, mode, difficulty);
                    continue;
                }

                mode = tab;
                AssertPanel(game, a, mode, difficulty);
                // Does nothing on the standard tab, where the difficulty is already 0. On an open
                // ghost tab it walks back from the carried-over difficulty, which exercises the
                // left arrow.
                while (difficulty > 0)
                {
                    game.Tap("DifficultyLeft");
                    AssertPanel(game, a, mode, --difficulty);
                }

                var count = (mode == Modes.GHOST_MODE ? acts[a].ghostModeDifficultySos : acts[a].standardDifficultySos).Count;
                while (difficulty < count - 1)
                {
                    game.Tap("DifficultyRight");
                    AssertPanel(game, a, mode, ++difficulty);
                }
            }
        }

        // At the far end the right arrow is dead: a tap changes nothing.
        game.Tap("ActRight");
        game.Tap("DifficultyRight");
        Assert.Equal(acts[^1].ActName, game.Text("ActTitle"));
        // The index still fits because mode and difficulty were left at the last panel reached,
        // which is the last difficulty of the last act.
        Assert.Same((mode == Modes.GHOST_MODE ? acts[^1].ghostModeDifficultySos : acts[^1].standardDifficultySos)[difficulty], game.Profile.currentSelectedLevel);

        Assert.Equal(Money, game.Profile.VoziriduzuMoney);
        Assert.Equal(MoneyFormat.N0(Money), game.Text("BalanceValue"));
    }

    [Fact]
    public void Buy_is_dead_while_the_balance_cannot_pay_and_live_once_it_can()
    {
        const long poor = 1_770;
        using var game = new ShippedGame(beforeStart: p =>
        {
            p.VoziriduzuMoney = poor;
            p.Act1_Progress = 1;
        });
        game.Tap("NewGameButton");
        game.Tap("DifficultyRight");
        // Index 1 is the first locked difficulty while the counter is 1, so the start button opens
        // the purchase offer instead of a level.
        var record = game.Profile.actChapters[0].standardDifficultySos[1];
        Assert.True(record.priceInstantUnlock > poor);

        game.Tap("StartButton");
        Assert.True(game.Shown("BuyPopup"));
        Assert.Equal($"You have {MoneyFormat.N0(poor)} Voziriduzu", game.Text("BuyPopupBalance"));
        AssertLive(game, "BuyPopupBuy", false);
        // Tap requires the widget to be visible, not interactable, so a dead button can be pressed
        // to prove that neither money nor progress moves.
        game.Tap("BuyPopupBuy");
        Assert.True(game.Shown("BuyPopup"));
        Assert.Equal(poor, game.Profile.VoziriduzuMoney);
        Assert.Equal(1, game.Profile.Act1_Progress);
        game.Tap("BuyPopupCancel");

        // Rich enough, the same offer can be bought.
        game.Profile.VoziriduzuMoney = record.priceInstantUnlock;
        // The popup was cancelled before the money changed, so this tap opens a new offer that
        // must reflect the new balance. Having exactly the price is enough: the balance after is 0
        // and the button is live.
        game.Tap("StartButton");
        Assert.Equal("Balance after: 0 Voziriduzu", game.Text("BuyPopupBalance"));
        AssertLive(game, "BuyPopupBuy", true);
        game.Tap("BuyPopupBuy");
        Assert.False(game.Shown("BuyPopup"));
        Assert.Equal(2, game.Profile.Act1_Progress);
    }

    /// <summary>Live buttons take taps and show a full label; dead ones neither.</summary>
    private static void AssertLive(ShippedGame game, string name, bool live)
    {
        var button = game.Host.Find(name)!;
        // The name is put in both tuples so that a failure says which widget was wrong.
        Assert.Equal((name, live), (name, button.GetComponent<Button>()!.IsInteractable));
        var labels = new List<TextLabel>();
        button.GetComponentsInChildren(labels);
        Assert.All(labels, l => Assert.Equal((name, live), (name, l.Color.A > 0.9f)));
    }

    /// <summary>
    /// A coming-soon ghost mode counts as open because its tab can be selected without buying; the
    /// panel then shows the coming-soon text.
    /// </summary>
    private static bool GhostOpen(ShippedGame game, int act) =>
        Progress(game.Profile, act, Modes.GHOST_MODE) > 0 || game.Profile.actChapters[act].ghostModeComingSoon;

    /// <summary>
    /// The last arm takes whatever the first three do not, so a third act would silently read act
    /// 1's ghost counter until it gets arms of its own.
    /// </summary>
    private static int Progress(GameManager p, int act, Modes mode) => (act, mode) switch
    {
        (0, Modes.STANDARD_MODE) => p.Act1_Progress,
        (0, Modes.GHOST_MODE) => p.Act1_Ghost_Mode_Progress,
        (1, Modes.STANDARD_MODE) => p.Act2_Progress,
        _ => p.Act2_Ghost_Mode_Progress,
    };

    /// <summary>
    /// Checks the whole panel against one catalogue record, given by act index, mode and difficulty
    /// index. The popup must be closed, as the checks describe the page beneath it.
    /// </summary>
    private static void AssertPanel(ShippedGame game, int a, Modes mode, int d)
    {
        var act = game.Profile.actChapters[a];
        var record = (mode == Modes.GHOST_MODE ? act.ghostModeDifficultySos : act.standardDifficultySos)[d];
        var where = $"act {a}, {mode}, difficulty {d}";
        Assert.True(game.Shown("SelectionScreen"), where);
        Assert.False(game.Shown("BuyPopup"), where);
        Assert.Equal(act.ActName, game.Text("ActTitle"));
        Assert.Equal(act.ActScreenshot, game.Host.Find("ActImage")!.GetComponent<Image>()!.Sprite);
        Assert.Equal(mode == Modes.GHOST_MODE ? LevelSelection.GhostModeDesc : LevelSelection.StandardModeDesc, game.Text("ModeDesc"));
        Assert.Equal(mode == Modes.GHOST_MODE ? 1f : 0.5f, game.Host.Find("GhostModeButton")!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal((where, record.difficultyName, record.difficultyDesc), (where, game.Text("DifficultyName"), game.Text("DifficultyDesc")));
        Assert.Same(record, game.Profile.currentSelectedLevel);

        var count = (mode == Modes.GHOST_MODE ? act.ghostModeDifficultySos : act.standardDifficultySos).Count;
        AssertLive(game, "ActLeft", a > 0);
        AssertLive(game, "ActRight", a < game.Profile.actChapters.Count - 1);
        AssertLive(game, "DifficultyLeft", d > 0);
        AssertLive(game, "DifficultyRight", d < count - 1);

        var comingSoon = act.IsComingSoon(mode);
        // A counter of n opens difficulties 0 to n - 1. With a counter of 2, difficulty 1 is open
        // (2 - 1 >= 1) and difficulty 2 is for sale (2 - 1 < 2).
        var unlocked = !comingSoon && Progress(game.Profile, a, mode) - 1 >= d;
        // Exactly one of the three flags is true, so this also proves that the other two displays
        // are hidden.
        Assert.Equal((where, comingSoon, unlocked, !comingSoon && !unlocked), (where, game.Shown("ComingSoonText"), game.Shown("PlayText"), game.Shown("BuyGroup")));
        if (!comingSoon && !unlocked)
        {
            Assert.Equal(MoneyFormat.N0(record.priceInstantUnlock), game.Text("Price"));
        }
    }
}
