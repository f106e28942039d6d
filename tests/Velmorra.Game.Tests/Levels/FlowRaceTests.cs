/*
 * Brings two events of the level's flow together and checks that just one outcome remains. Night
 * starts a level without its opening and returns once the player is free; CaughtInTheOpen then
 * stages a catch up to a chosen state, and Goal or a tap on a button supplies the second event.
 * The tests run on for some seconds afterwards, so that a late respawn, payment or panel would
 * still be noticed. The opening test builds its rig directly, because it needs the cutscene that
 * Night removes.
 */
using System.Numerics;
using Velmorra.Engine.UI;
using Velmorra.Game.Level;
using Lock = Velmorra.Game.Level.Lock;

namespace Velmorra.Game.Tests.Levels;

/// <summary>
/// The first house's flow where two things meet: a kill and the goal, a kill and the pause
/// button, the opening cutscene and the pause, a padlock and the hint. Kills are the real ghost's.
/// </summary>
public class FlowRaceTests
{
    private const string Restless = "0/STANDARD_MODE/0";
    /// <summary>
    /// Here the first kill already ends the game, which the game-over tests rely on.
    /// </summary>
    private const string Nightmare = "0/STANDARD_MODE/2";

    /// <summary>
    /// The changes are made before the first frame, so the opening never starts. The caller owns
    /// the rig and disposes it.
    /// </summary>
    private static LevelRig Night(string selection = Restless, bool ghost = true)
    {
        var rig = new LevelRig(selection: selection, beforeFirstFrame: r =>
        {
            r.Flow.cutsceneOpening = null;
            r.Flow.enemy.Enabled = ghost;
        });
        rig.RunUntil(() => !rig.Player.locked, 5, "the first respawn");
        return rig;
    }

    /// <summary>She comes in from the front door to a player standing in the open hall, and the kill is on.</summary>
    private static void CaughtInTheOpen(LevelRig rig, int state)
    {
        // The two stand 2.5 units apart on the same line, face to face, so she sees him at once.
        rig.StandAt(new Vector3(7.0f, 0f, 3.5f), 180f);
        rig.PlaceGhost(new Vector3(7.0f, 0f, 1.0f), 0f);
        // Compares with at least, since the state may move past the wanted one between two checks.
        rig.RunUntil(() => rig.Flow.enemy.catchPlayerState >= state, 5, $"her catch to reach state {state}");
    }

    /// <summary>
    /// Wins by the debug button instead of the porch gate, so it also works while the player is
    /// held and can't walk.
    /// </summary>
    private static void Goal(LevelRig rig) => rig.Object("DebugWin").GetComponent<Button>()!.Click();

    /// <summary>
    /// Asks for the whole hierarchy: a panel that is on under a hidden parent doesn't show.
    /// </summary>
    private static bool PanelShows(LevelRig rig, string name) => rig.Object(name).ActiveInHierarchy;

    [Theory]
    [InlineData(Restless)]
    [InlineData(Nightmare)]
    public void The_goal_reached_as_her_kill_lands_ends_the_level_in_a_win_paid_once(string selection)
    {
        using var rig = Night(selection);
        var payments = 0;
        rig.Profile.onVoziriduzuMoneyChanges += () => payments++;
        var balance = rig.Profile.VoziriduzuMoney;
        var lives = rig.Flow.lifeCount;

        // State 2 means the kill is running but no life has been taken yet, so the goal falls
        // between the two.
        CaughtInTheOpen(rig, state: 2);
        Goal(rig);
        rig.RunUntil(() => rig.Flow.gameWinPanel.ActiveSelf, 120, "the win panel");
        // Time for what the kill had under way to surface: a lost life, the lives counter, the
        // ghost's return or a game over.
        rig.Run(12);

        Assert.Equal(1, payments);
        var reward = rig.Profile.currentSelectedLevel!.rewardAmount;
        // The payout may vary around the level's reward: for 1000, anything from 800 to 1500
        // passes.
        Assert.InRange(rig.Profile.VoziriduzuMoney - balance, (long)(reward * 0.8f), (long)(reward * 1.5f));
        Assert.Equal(lives, rig.Flow.lifeCount);
        Assert.False(rig.Flow.lifesCountScreen.GameObject.ActiveSelf, "the lives counter over the win panel");
        Assert.False(rig.Flow.enemy.GameObject.ActiveSelf, "she is back after the win");
        Assert.False(rig.Flow.gameOverFinalCutscene.ActiveSelf);
        Assert.False(rig.Host.Log.Contains("GameOver"));
        Assert.True(rig.Flow.gameWinPanel.ActiveSelf);
    }

    [Fact]
    public void After_the_game_is_over_the_goal_wins_nothing()
    {
        using var rig = Night(Nightmare);
        var payments = 0;
        rig.Profile.onVoziriduzuMoneyChanges += () => payments++;
        var progress = rig.Profile.Act1_Progress;

        CaughtInTheOpen(rig, state: 2);
        rig.RunUntil(() => rig.Host.Log.Contains("GameOver"), 8, "the game over");
        // Pressed after the game over is logged but before its panel opens, while the level is
        // still on screen.
        Goal(rig);
        rig.RunUntil(() => rig.Flow.gameOverPanel.ActiveSelf, 60, "the game-over panel");
        rig.Run(5);

        // The game over accounts for this one change of money. A win pays as well, so a goal that
        // still counted would make it 2.
        Assert.Equal(1, payments);
        Assert.Equal(progress, rig.Profile.Act1_Progress);
        Assert.False(rig.Flow.gameWinPanel.ActiveSelf);
        Assert.False(rig.Flow.cutsceneEndingWinning!.ActiveSelf);
    }

    [Fact]
    public void While_she_kills_and_after_the_game_is_over_pause_is_not_offered_and_nothing_is_saved()
    {
        using var rig = Night(Nightmare);
        var saveFile = Path.Combine(rig.DataDirectory, SaveGameManager.FileName);

        // State 1 comes before the kill itself, so pause must be refused from the start of the
        // catch.
        CaughtInTheOpen(rig, state: 1);
        rig.Tap("PauseButton");
        Assert.False(rig.Flow.pause);
        Assert.False(PanelShows(rig, "PausePanel"));
        Assert.Equal(1f, rig.Host.Time.TimeScale);

        // The save control itself refuses too (it is bound in the pause panel, which is shut).
        rig.Object("SaveExitButton").GetComponent<Button>()!.Click();
        // Saving and leaving would show in three places: the file, the preference and the active
        // scene. None may change.
        Assert.False(File.Exists(saveFile));
        Assert.NotEqual(1, rig.Host.Prefs.GetInt("HasSaveGame", 0));
        Assert.Equal("Act1Standard", rig.Host.Scenes.ActiveScene.Name);

        rig.RunUntil(() => rig.Host.Log.Contains("GameOver"), 8, "the game over");
        rig.Tap("PauseButton");
        Assert.False(rig.Flow.pause);
        Assert.False(PanelShows(rig, "PausePanel"));
    }

    [Fact]
    public void A_paused_level_holds_her_too_even_face_to_face()
    {
        using var rig = Night();
        rig.Tap("PauseButton");
        Assert.True(rig.Flow.pause);
        rig.StandAt(new Vector3(7.0f, 0f, 3.5f), 180f);
        // Only 0.9 units away, much closer than in CaughtInTheOpen, so nothing but the pause can
        // hold her back.
        rig.PlaceGhost(new Vector3(7.0f, 0f, 2.6f), 0f);
        rig.Run(3);
        Assert.Equal(0, rig.Flow.enemy.catchPlayerState);
        Assert.False(rig.Player.locked);

        rig.Tap("ResumeButton");
        // The counterpart to the check above: from the same spot she does catch him once time
        // runs.
        rig.RunUntil(() => rig.Flow.enemy.catchPlayerState != 0, 2, "her catch once the level runs");
    }

    [Fact]
    public void A_pause_during_the_opening_cutscene_waits_for_its_end_and_then_holds_the_level()
    {
        using var rig = new LevelRig();
        var cutscene = rig.Flow.cutsceneOpening!;
        rig.RunUntil(() => cutscene.ActiveSelf, 2, "the opening cutscene");
        rig.Step(2);
        rig.Host.Input.PressButton("Pause");
        rig.Step();
        rig.Host.Input.ReleaseButton("Pause");
        Assert.False(rig.Flow.pause);
        Assert.False(PanelShows(rig, "PausePanel"));
        // This zero is the cutscene's doing, not the pause's, which is why the pause flag is
        // checked separately.
        Assert.Equal(0f, rig.Host.Time.TimeScale);

        rig.RunUntil(() => !cutscene.ActiveSelf, 120, "the cutscene to finish");
        // One frame for the waiting pause to take over from the cutscene; the time scale has to be
        // 0 again after it.
        rig.Step();
        Assert.True(rig.Flow.pause);
        Assert.True(PanelShows(rig, "PausePanel"));
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        rig.Run(5);
        Assert.True(rig.Player.locked, "the level ran on under the pause");

        rig.Tap("ResumeButton");
        Assert.False(rig.Flow.pause);
        var wait = rig.RunUntil(() => !rig.Player.locked, 5, "the first respawn");
        // The respawn still takes its full two seconds or so after resuming, so the five paused
        // seconds used up none of it.
        Assert.InRange(wait, 1.8, 2.1);
    }

    [Fact]
    public void The_hint_says_run_only_once_no_padlock_holds_the_front_door()
    {
        using var rig = Night(ghost: false);
        const string run = "The front door key. Run.";

        // The front door key lies in the open; the padlocks still hold.
        rig.TakeItem(rig.Object("FrontDoorKey"));
        Assert.NotEqual(run, rig.Flow.currentHint);

        // The bolt cutter and the crowbar straight into the hand (their rooms are the route's
        // business); each padlock is cut or pried with the hand's own press.
        OpenPadlock(rig, "FrontCutLock", 2, "boltCutter");
        // One padlock is open, the other still holds, so the hint must not change yet.
        Assert.NotEqual(run, rig.Flow.currentHint);
        OpenPadlock(rig, "FrontPryLock", 3, "crowbar");
        Assert.Equal(run, rig.Flow.currentHint);
    }

    /// <summary>
    /// Puts the tool straight into the inventory, then uses the padlock from the hall side, level
    /// with it in x. The id and the object name must belong to the same tool. Checking isOpen here
    /// makes a failed cut show up as such and not as a wrong hint.
    /// </summary>
    private static void OpenPadlock(LevelRig rig, string padlock, int itemId, string item)
    {
        var target = rig.Object(padlock);
        rig.Player.inventory.AddItem(itemId, rig.Object(item));
        var at = target.Transform.Position;
        rig.UseFrom(new Vector3(at.X, 0f, 0.9f), at + new Vector3(0, 0.02f, 0), target);
        Assert.True(target.GetComponent<Lock>()!.isOpen, $"{padlock} still holds");
    }
}
