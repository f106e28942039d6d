/*
 * Plays the level's cutscenes and leaves them early, by button, by key or by continuing a saved
 * game, then checks that the level is handed back in order. While the opening runs, the time scale
 * is 0 and the level's sounds are off, so both must return with the skip. Most of the tests wait
 * until the cutscene is active, send input through the host's pointers or buttons, and step frames
 * so that it is seen. The ghost is switched off where the opening plays, to keep her out of the
 * timing.
 */
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.LevelFlow;
using static Velmorra.Game.Tests.Levels.HouseRouteTests;

namespace Velmorra.Game.Tests.Levels;

/// <summary>Every cutscene of the first house gives way to its skip button and to the "Skip" key; a continued level passes its opening by.</summary>
public class CutsceneSkipTests
{
    /// <summary>
    /// Presses at the middle of the button's screen rectangle, so the tap passes through the UI's
    /// own hit test. Down and up use the same pointer id and get a frame each.
    /// </summary>
    private static void Tap(LevelRig rig, GameObject button)
    {
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        rig.Host.Pointers.Down(-1, at);
        rig.Step();
        rig.Host.Pointers.Up(-1, at);
        rig.Step();
    }

    /// <summary>
    /// Throws with the cutscene's name when there is no button, which reads better than a null
    /// reference inside Tap.
    /// </summary>
    private static GameObject SkipButtonOf(GameObject cutscene) =>
        cutscene.GetComponentInChildren<SkipButton>()?.GameObject ?? throw new InvalidOperationException($"{cutscene.Name} has no skip button");

    [Theory]
    [InlineData("Act1Standard", "0/STANDARD_MODE/0")]
    [InlineData("Act2Standard", "1/STANDARD_MODE/0")]
    [InlineData("Act1Ghost", "0/GHOST_MODE/0")]
    [InlineData("Act2Ghost", "1/GHOST_MODE/0")]
    public void Every_cutscene_of_a_level_has_a_skip_button_that_skips_it(string scene, string selection)
    {
        using var rig = new LevelRig(scene, selection);
        // Cutscenes stay inactive until they play, so the search has to include inactive objects.
        // The check for an empty list stops the loop from passing on nothing.
        var cutscenes = rig.Host.FindAll<CanvasCutscene>(includeInactive: true);
        Assert.NotEmpty(cutscenes);
        foreach (var cutscene in cutscenes)
        {
            var button = cutscene.GetComponentInChildren<SkipButton>(includeInactive: true)?.GetComponent<Button>();
            Assert.True(button != null, $"{cutscene.GameObject.Name} has no skip button");
            // Compares the target by reference: a button wired to another cutscene's Skip fails.
            Assert.Contains(button!.OnClick.Bindings, b => ReferenceEquals(b.Target, cutscene) && b.Operation.Name == "Skip");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_opening_skipped_by_its_button_or_the_skip_key_hands_the_level_back_as_its_end_would(bool byButton)
    {
        using var rig = new LevelRig(beforeFirstFrame: r => r.Flow.enemy.Enabled = false);
        var opening = rig.Flow.cutsceneOpening!;
        rig.RunUntil(() => opening.ActiveSelf, 3, "the opening");
        rig.Run(2);
        // Shows that the cutscene really held the level, so the same two values checked after the
        // skip mean something.
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        Assert.False(rig.Flow.audioGroup.ActiveSelf);

        if (byButton)
        {
            Tap(rig, SkipButtonOf(opening));
        }
        else
        {
            rig.Host.Input.PressButton(CanvasCutscene.SkipButtonName);
            rig.Step();
            rig.Host.Input.ReleaseButton(CanvasCutscene.SkipButtonName);
            rig.Step();
        }

        Assert.False(opening.ActiveSelf);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        Assert.True(rig.Flow.audioGroup.ActiveSelf, "the level's sounds did not come back");
        // The skip doesn't free the player itself; he stays locked until the first respawn, which
        // must still follow.
        rig.RunUntil(() => !rig.Player.locked, 3, "the first respawn after the skip");
        Assert.False(rig.Flow.pause);
    }

    [Fact]
    public void Escape_over_a_cutscene_skips_it_and_leaves_no_pause_waiting()
    {
        using var rig = new LevelRig(beforeFirstFrame: r => r.Flow.enemy.Enabled = false);
        var opening = rig.Flow.cutsceneOpening!;
        rig.RunUntil(() => opening.ActiveSelf, 3, "the opening");
        rig.Step(3);

        // The desktop's Escape presses both.
        rig.Host.Input.PressButton("Pause");
        rig.Host.Input.PressButton(CanvasCutscene.SkipButtonName);
        rig.Step();
        rig.Host.Input.ReleaseButton("Pause");
        rig.Host.Input.ReleaseButton(CanvasCutscene.SkipButtonName);
        // A pause left waiting would open its panel within this second.
        rig.Run(1);
        Assert.False(opening.ActiveSelf);
        Assert.False(rig.Flow.pause);
        Assert.False(rig.Flow.pausePanel.ActiveSelf);
    }

    // Pause (P, a pad's Start) over the opening waits for its end; pressed again, nothing waits.
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Pause_pressed_over_the_opening_opens_the_panel_when_it_ends_unless_pressed_again(int presses, bool paused)
    {
        using var rig = new LevelRig(beforeFirstFrame: r => r.Flow.enemy.Enabled = false);
        var opening = rig.Flow.cutsceneOpening!;
        rig.RunUntil(() => opening.ActiveSelf, 3, "the opening");
        for (var i = 0; i < presses; i++)
        {
            // The release at the end of a pass is seen during these frames, which keeps two
            // presses apart. The first press leaves a pause waiting, the second takes it back.
            rig.Step(10);
            rig.Host.Input.PressButton("Pause");
            rig.Step();
            rig.Host.Input.ReleaseButton("Pause");
        }

        rig.RunUntil(() => !opening.ActiveSelf, 20, "the opening's end");
        rig.Step(2);
        Assert.Equal(paused, rig.Flow.pause);
        Assert.Equal(paused, rig.Flow.pausePanel.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_ending_skipped_by_its_button_shows_the_win_panel_at_once(bool secret)
    {
        using var rig = FreePlayer();
        // Set before the win, because this flag decides which ending plays.
        rig.Flow.gotSecretEnding = secret;
        rig.Flow.GameWin();
        var ending = secret ? rig.Flow.cutsceneSecretEndingWinning! : rig.Flow.cutsceneEndingWinning!;
        rig.RunUntil(() => ending.ActiveSelf, 3, "the ending");
        rig.Step(5);
        Assert.False(rig.Flow.gameWinPanel.ActiveSelf);

        Tap(rig, SkipButtonOf(ending));
        Assert.False(ending.ActiveSelf);
        Assert.True(rig.Flow.gameWinPanel.ActiveSelf);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
    }

    [Fact]
    public void A_continued_level_passes_its_opening_by_after_the_first_second()
    {
        string dataDirectory;
        using (var first = FreePlayer())
        {
            // Invoked directly, so the pause panel needn't be opened to save.
            Object(first, "SaveExitButton").GetComponent<Button>()!.OnClick.Invoke();
            dataDirectory = first.DataDirectory;

            // Opened inside the first rig's using block, so that rig is not yet disposed when its
            // data directory is read.
            using var again = new LevelRig(dataDirectory: dataDirectory, continueGame: true, beforeFirstFrame: r => r.Flow.enemy.Enabled = false);
            var opening = again.Flow.cutsceneOpening!;
            var shown = 0;
            again.RunUntil(() =>
            {
                // Counts the checks that find the opening active. It may flash up for one or two,
                // but must not play through.
                shown += opening.ActiveSelf ? 1 : 0;
                return !again.Player.locked;
            }, 5, "the first respawn of the continued level");
            // Proves that the save was loaded; a fresh start would make the timing below
            // meaningless.
            Assert.Contains(again.Host.Log.Lines, l => l.Text == "GameLoaded!");
            Assert.InRange(shown, 1, 2);
            Assert.True(again.Time < 4, $"the continued level freed the player only at {again.Time} s");
        }
    }
}
