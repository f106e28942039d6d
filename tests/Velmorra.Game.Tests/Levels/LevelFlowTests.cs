/*
 * Checks what a level does between its first frame and its end: the hold before each respawn, the
 * opening cutscene, lost lives, pause, settings, hints, random sounds, and leaving, losing or
 * winning. Each test builds its own LevelRig, which loads the scene, runs the test's set-up and
 * steps one frame, so anything the level reads as it opens must be changed in that set-up. The
 * test then advances time with Run, Step or RunUntil, and calls the flow or the player directly
 * where a button or the ghost would. Results are read from scene objects, the stored preferences,
 * the profile and the host's log. Timed checks bracket a moment from both sides, so a wait that is
 * too short fails as well as one that is too long.
 */
using System.Numerics;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Input;
using Velmorra.Engine.UI;
using Velmorra.Game.Player;

namespace Velmorra.Game.Tests.Levels;

/// <summary>The standard-mode level's flow on the real first house, driven as its scene and the ghost would.</summary>
public class LevelFlowTests
{
    /// <summary>No opening cutscene, and a ghost that stands still: kills here are driven by the test.</summary>
    private static LevelRig WithoutOpening(Action<LevelRig>? more = null) =>
        new(beforeFirstFrame: r =>
        {
            // With no cutscene the respawn wait runs unbroken from the opening, which is what lets
            // tests count on 3 seconds.
            r.Flow.cutsceneOpening = null;
            // This switches off the component only. The flow still activates the ghost's game
            // object at the respawn, so tests can check her presence and position.
            r.Flow.enemy.Enabled = false;
            // Runs last, so a test's own set-up can override the two settings above and still
            // comes before the first frame.
            more?.Invoke(r);
        });

    /// <summary>
    /// The number is found as the first child of the counter screen, so reordering that screen's
    /// children breaks this helper.
    /// </summary>
    private static string CounterText(LevelRig rig) =>
        rig.Flow.lifesCountScreen.Transform.GetChild(0).GameObject.GetComponent<TextLabel>()!.Text;

    [Theory]
    [InlineData("0/STANDARD_MODE/0", "5", "lives left")]
    [InlineData("0/STANDARD_MODE/2", "1", "life left")]
    public void The_lives_counter_says_life_for_one_and_lives_for_more(string selection, string number, string caption)
    {
        // Built by hand because WithoutOpening takes no selection. The last part of the selection
        // is the difficulty: 0 gives five lives, 2 gives one.
        using var rig = new LevelRig(selection: selection, beforeFirstFrame: r =>
        {
            r.Flow.cutsceneOpening = null;
            r.Flow.enemy.Enabled = false;
        });
        Assert.Equal(number, CounterText(rig));
        Assert.Equal(caption, rig.Object("LivesCaption").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_level_opens_with_the_player_held_for_three_seconds_and_the_ghost_absent()
    {
        using var rig = WithoutOpening();
        var flow = rig.Flow;
        Assert.True(rig.Player.locked);
        Assert.False(flow.enemy.GameObject.ActiveSelf);
        Assert.True(flow.lifesCountScreen.GameObject.ActiveSelf);
        Assert.Equal("5", CounterText(rig));
        Assert.True(flow.fadeScreen.IsPlaying("Fade"));

        // Brackets the 3 second hold: still locked after 2.9 s, free after 3.1 s.
        rig.Run(2.9);
        Assert.True(rig.Player.locked);
        rig.Run(0.2);
        Assert.False(rig.Player.locked);
        Assert.True(flow.enemy.GameObject.ActiveSelf);
        Assert.False(flow.lifesCountScreen.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(flow.playerSpawnPoint.Position, rig.Player.Transform.Position) < 0.2f);
        Assert.True(Vector3.Distance(flow.enemySpawnPoint.Position, flow.enemy.Transform.Position) < 0.2f);
    }

    [Fact]
    public void The_opening_cutscene_stops_time_one_second_in_and_the_respawn_follows_two_seconds_after_it()
    {
        using var rig = new LevelRig();
        var cutscene = rig.Flow.cutsceneOpening!;
        Assert.False(cutscene.ActiveSelf);
        rig.RunUntil(() => cutscene.ActiveSelf, 2, "the opening cutscene");
        // The cutscene is due at 1 s. The range allows one 0.02 s frame early and three late.
        Assert.InRange(rig.Time, 0.98, 1.06);
        rig.Step(2);
        Assert.Equal(0f, rig.Host.Time.TimeScale);

        // Time stands still for the whole cutscene, so the player is still held when it ends.
        rig.RunUntil(() => !cutscene.ActiveSelf, 120, "the cutscene to finish");
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        Assert.True(rig.Player.locked);
        Assert.True(rig.Flow.audioGroup.ActiveSelf, "the cutscene gives the level's sounds back");

        // RunUntil returns how long it waited. One second before the cutscene and two after it add
        // up to the same 3 second hold as without an opening.
        var wait = rig.RunUntil(() => !rig.Player.locked, 5, "the first respawn");
        Assert.InRange(wait, 1.9, 2.1);
    }

    [Theory]
    [InlineData(1, new[] { "1" })]
    [InlineData(2, new[] { "2", "1" })]
    [InlineData(3, new[] { "3", "2", "1" })]
    public void Each_kill_takes_a_life_and_the_last_one_ends_the_game_paying_the_consolation_once(int lives, string[] counterTexts)
    {
        // With two lives the counter reads 2, the first kill brings it to 1, and the second ends
        // the game without showing it again, so the texts seen are "2", "1".
        using var rig = WithoutOpening(r => r.Flow.lifeCount = lives);
        var payments = 0;
        rig.Profile.onVoziriduzuMoneyChanges += () => payments++;
        var balance = rig.Profile.VoziriduzuMoney;
        // Starts with the text shown before any kill; the loop then adds one text for each kill
        // but the last.
        var seen = new List<string> { CounterText(rig) };
        // Read from the scene's own clip, so the timing below follows the animation if its length
        // changes.
        var fadeIn = rig.Flow.fadeScreen.GetClipLength(rig.Flow.fadeInAnimName);

        for (var kill = 1; kill <= lives; kill++)
        {
            rig.RunUntil(() => !rig.Player.locked, 10, $"respawn before kill {kill}");
            rig.Player.CatchPlayer(1, string.Empty);
            // A second catch while the player is already caught must cost nothing. If it counted,
            // a run with three lives would show 3 and then 1, and the comparison of texts would
            // fail.
            rig.Player.CatchPlayer(2, string.Empty);
            Assert.True(rig.Player.locked);

            // The decision comes 3 s plus the fade-in clip after the kill.
            rig.Run(3 + fadeIn - 0.1);
            Assert.True(rig.Player.locked);
            rig.Run(0.2);
            // After the last kill there is no new counter to read, and "GameOver" is expected in
            // the log, so both checks stop one kill early.
            if (kill < lives)
            {
                Assert.True(rig.Flow.lifesCountScreen.GameObject.ActiveSelf);
                seen.Add(CounterText(rig));
                Assert.DoesNotContain(rig.Host.Log.Lines, l => l.Text == "GameOver");
            }
        }

        Assert.Equal(counterTexts, seen);
        Assert.Equal(1, rig.Host.Log.Count("GameOver"));
        // The fallback of -1 tells a stored 0 from a flag that was not written at all.
        Assert.Equal(0, rig.Host.Prefs.GetInt("HasSaveGame", -1));

        rig.Run(3.2);
        Assert.Equal(1, payments);
        var reward = rig.Profile.currentSelectedLevel!.rewardAmount;
        // The consolation varies within 5% to 40% of the level's reward, cut to whole money: a
        // reward of 1000 allows 50 to 400.
        Assert.InRange(rig.Profile.VoziriduzuMoney - balance, (long)(reward * 0.05f), (long)(reward * 0.4f));
        Assert.False(rig.Flow.gameControllPanel.ActiveSelf);
        Assert.True(rig.Flow.BGMAudioSource.Mute);
        Assert.True(rig.Flow.dangerAmbient.Mute);
        Assert.True(rig.Flow.gameOverFinalCutscene.ActiveSelf);
        Assert.True(rig.Player.locked, "nothing is reset at game over");

        rig.RunUntil(() => rig.Flow.gameOverPanel.ActiveSelf, 30, "the game-over panel");
        rig.Run(5);
        Assert.Equal(1, payments);
        // The panel says what the loss paid, as the wallet writes money.
        Assert.Equal(Velmorra.Game.Meta.MoneyFormat.Paid(rig.Profile.VoziriduzuMoney - balance), rig.Object("GameOverPaid").GetComponent<Velmorra.Engine.UI.TextLabel>()!.Text);
    }

    [Fact]
    public void Pause_freezes_every_wait_and_resume_lets_them_run_on()
    {
        // Set so that resuming has a cursor to hide and lock again; the checks after the second
        // PauseGame depend on it.
        using var rig = WithoutOpening(r => r.Flow.hideCursor = true);
        rig.Run(1);
        // The button is down for a single stepped frame and up before the next one.
        rig.Host.Input.PressButton("Pause");
        rig.Step();
        rig.Host.Input.ReleaseButton("Pause");
        Assert.True(rig.Flow.pause);
        Assert.True(rig.Flow.pausePanel.ActiveSelf);
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        Assert.True(rig.Host.Cursor.Visible);
        Assert.Equal(CursorLockMode.None, rig.Host.Cursor.LockState);

        // Ten seconds is far beyond the 2 s still left of the hold, so a wait that ignored the
        // pause would have freed the player.
        rig.Run(10);
        Assert.True(rig.Player.locked, "the respawn wait stands still while paused");
        Assert.Empty(AudioSystem.For(rig.Host).Backend is RecordingAudioBackend b ? b.PlaysOn(rig.Flow.randomSfxAudioSource) : []);

        // PauseGame is a toggle: here it resumes, because the button has already paused the level.
        rig.Flow.PauseGame();
        Assert.False(rig.Flow.pausePanel.ActiveSelf);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        Assert.False(rig.Host.Cursor.Visible);
        Assert.Equal(CursorLockMode.Locked, rig.Host.Cursor.LockState);
        // One second of the hold passed before the pause, so about two must remain. A wait
        // restarted on resume would take three and fail.
        var wait = rig.RunUntil(() => !rig.Player.locked, 5, "the respawn after resuming");
        Assert.InRange(wait, 1.9, 2.1);
    }

    [Fact]
    public void Settings_are_stored_from_the_sliders_and_applied()
    {
        using var rig = WithoutOpening();
        // With nothing stored, the sliders open at full volume and a sensitivity of 50.
        Assert.Equal(1f, rig.Flow.volumeSlider.Value);
        Assert.Equal(50f, rig.Flow.sensitivitySlider.Value);

        rig.Flow.volumeSlider.Value = 0.4f;
        rig.Flow.sensitivitySlider.Value = 80f;
        rig.Flow.ConfigureApply();

        Assert.Equal(0.4f, rig.Host.Prefs.GetFloat("Volume"));
        Assert.Equal(80f, rig.Host.Prefs.GetFloat("Sensitivity"));
        Assert.Equal(0.4f, AudioSystem.For(rig.Host).MasterVolume);
        Assert.Equal(80f, rig.Player.mouseSensetivity);
    }

    [Fact]
    public void Stored_settings_are_applied_when_the_level_opens()
    {
        // The scene is already loaded when this set-up runs, so the stored values have to be
        // picked up by the first frame.
        using var rig = WithoutOpening(r =>
        {
            r.Host.Prefs.SetFloat("Volume", 0.3f);
            r.Host.Prefs.SetFloat("Sensitivity", 20f);
        });
        Assert.Equal(0.3f, AudioSystem.For(rig.Host).MasterVolume);
        Assert.Equal(0.3f, rig.Flow.volumeSlider.Value);
        Assert.Equal(20f, rig.Player.mouseSensetivity);
        Assert.Equal(20f, rig.Flow.sensitivitySlider.Value);
    }

    [Fact]
    public void Hints_never_go_back_but_every_update_is_announced()
    {
        using var rig = WithoutOpening();
        var raised = 0;
        rig.Flow.onChangeHint.AddListener(() => raised++);
        var hints = rig.Flow.allHints;
        Assert.Equal(hints[0], rig.Flow.currentHint);

        rig.Flow.SetHint(3);
        Assert.Equal(hints[3], rig.Flow.currentHint);
        // Index 1 is behind the current 3, so the hint stays, and the next call asks for the hint
        // already shown. Both still raise the event, which makes three calls and three
        // announcements.
        rig.Flow.SetHint(1);
        rig.Flow.SetHint(3);
        Assert.Equal(3, rig.Flow.currentHintIndex);
        Assert.Equal(hints[3], rig.Flow.GetHint());
        Assert.Equal(3, raised);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_first_random_sound_comes_10_to_14_scaled_seconds_in(int seed)
    {
        using var rig = new LevelRig(seed: seed, beforeFirstFrame: r => r.Flow.cutsceneOpening = null);
        var backend = (RecordingAudioBackend)AudioSystem.For(rig.Host).Backend;
        var source = rig.Flow.randomSfxAudioSource;
        rig.RunUntil(() => backend.PlaysOn(source).Any(), 20, "the first random sound");
        // The sound is noticed only after its frame has been stepped, so one frame is taken off to
        // get the time it was played.
        var at = rig.Time - LevelRig.Dt;
        Assert.InRange(at, 9.99, 14.01);
        // The delay is a whole number of seconds: 12.00 equals its rounded value to two places,
        // while 12.40 would be compared with 12 and fail.
        Assert.Equal(Math.Round(at), at, 2);
        Assert.InRange(source.Spread, 0f, 359f);
        Assert.Contains(backend.PlaysOn(source).First().Clip, rig.Flow.randomSfxs);
    }

    /// <summary>
    /// 0 and 1 are stored as given and leave the level. With 2 nothing is stored, so the flag reads
    /// as the fallback -1 and the level stays active.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 1, true)]
    [InlineData(2, -1, false)]
    public void Leaving_to_the_menu_stores_the_save_flag_and_goes_through_the_loading_scene(int saveGame, int hasSaveGame, bool leaves)
    {
        using var rig = WithoutOpening();
        // Pauses first, so leaving has to work from a stopped clock and the loading scene must
        // still reach the menu.
        rig.Flow.PauseGame();
        rig.Flow.MainMenuExit(saveGame);
        rig.Step();
        Assert.Equal(hasSaveGame, rig.Host.Prefs.GetInt("HasSaveGame", -1));
        Assert.Equal(leaves ? "MainMenu" : string.Empty, rig.Host.Prefs.GetString("SceneName"));
        Assert.Equal(leaves ? "LoadScene" : "Act1Standard", rig.Host.Scenes.ActiveScene.Name);
        if (leaves)
        {
            rig.RunUntil(() => rig.Host.Scenes.ActiveScene.Name == "MainMenu", 5, "the main menu");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_win_raises_progress_pays_the_reward_and_shows_the_win_panel_after_its_ending(bool tamed)
    {
        using var rig = WithoutOpening(r => r.Flow.gotSecretEnding = tamed);
        rig.RunUntil(() => !rig.Player.locked, 5, "the first respawn");
        var balance = rig.Profile.VoziriduzuMoney;
        var progress = rig.Profile.Act1_Progress;
        var ending = tamed ? rig.Flow.cutsceneSecretEndingWinning! : rig.Flow.cutsceneEndingWinning!;
        var other = tamed ? rig.Flow.cutsceneEndingWinning! : rig.Flow.cutsceneSecretEndingWinning!;

        // Progress and money are checked before another frame is stepped, so GameWin must settle
        // both in the call itself and not when the cutscene ends.
        rig.Flow.GameWin();
        Assert.Equal(progress + 1, rig.Profile.Act1_Progress);
        var reward = rig.Profile.currentSelectedLevel!.rewardAmount;
        // A win pays 80% to 150% of the level's reward, cut to whole money.
        Assert.InRange(rig.Profile.VoziriduzuMoney - balance, (long)(reward * 0.8f), (long)(reward * 1.5f));

        rig.RunUntil(() => ending.ActiveSelf, 3, "the ending cutscene");
        rig.RunUntil(() => rig.Flow.gameWinPanel.ActiveSelf, 120, "the win panel");
        Assert.False(other.ActiveSelf);
        Assert.False(rig.Flow.gameControllPanel.ActiveSelf);
        Assert.False(rig.Player.GameObject.ActiveSelf);
        Assert.False(rig.Flow.enemy.GameObject.ActiveSelf);
        Assert.Equal(0, rig.Host.Prefs.GetInt("HasSaveGame", -1));
    }

    [Fact]
    public void A_tamed_ghost_without_a_secret_ending_goes_straight_to_the_win_panel()
    {
        using var rig = WithoutOpening(r =>
        {
            r.Flow.gotSecretEnding = true;
            r.Flow.cutsceneSecretEndingWinning = null;
        });
        // Passes the 3 second hold, so the win comes during free play.
        rig.Run(3.2);
        rig.Flow.GameWin();
        Assert.True(rig.Flow.gameWinPanel.ActiveSelf);
        // Gives the ordinary ending time to start, to show that it isn't played in place of the
        // absent secret one.
        rig.Run(2);
        Assert.False(rig.Flow.cutsceneEndingWinning!.ActiveSelf);
    }

    [Fact]
    public void A_catch_drops_the_held_item()
    {
        using var rig = WithoutOpening();
        rig.Run(3.2);
        var item = rig.Host.FindAll<Item>()[0];
        rig.Player.inventory.AddItem(item.itemID, item.GameObject);
        Assert.Equal(item.itemID, rig.Player.inventory.CurrentItemID);

        rig.Player.CatchPlayer(1, string.Empty);
        // -1 is the id of an empty hand.
        Assert.Equal(-1, rig.Player.inventory.CurrentItemID);
        // Holds for an item with no parent as well as for one under some other object; only an
        // Inventory as direct parent fails.
        Assert.Null(item.Transform.Parent?.GameObject.GetComponent<Inventory>());
        Assert.Equal(rig.Player.inventory.itemLayerID, item.GameObject.Layer);
    }
}
