/*
 * Drives the ghost-mode manager through its rules: the opening message, settings, escape timer,
 * catches, win, game over, leaving, fade and ambient sounds. Each test builds its own GhostRoom,
 * moves time forward with Step or Run, and then reads the manager's fields, the scene objects, the
 * stored prefs and the log of played clips. Several tests call the manager's methods directly in
 * place of playing the hunt. Delays are checked by stopping just before the due moment and again
 * just after it, so the lengths of the runs within a test depend on each other.
 */
using Velmorra.Engine.Audio;
using Velmorra.Engine.Input;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Tests.GhostMode;

public sealed class GhostModeFlowTests
{
    private static string Banner(GhostRoom room) => room.Get<TextLabel>("BannerText").Text;

    [Fact]
    public void The_level_opens_with_its_message_the_counter_and_the_ghost_free_at_the_spawn()
    {
        using var room = new GhostRoom();

        Assert.True(room.Object("Banner").ActiveSelf);
        Assert.Equal("Catch your prey", Banner(room));
        Assert.Equal("Prey Hunted: 0 / 2", room.Get<TextLabel>("PreyText").Text);
        Assert.False(room.Ghost.locked);
        Assert.False(room.Object("PausePanel").ActiveSelf);
        // One frame has already been taken off the 100 seconds when the room is handed over.
        Assert.Equal(100f - GhostRoom.Dt, room.Flow.currentTimeHumanEscape, 3);
        Assert.Equal((50f, 10f, 3f), (room.Flow.midTime, room.Flow.almostLoseTime, room.Ghost.ghostWalkSpeed));
        Assert.Equal(1f, AudioSystem.For(room.Host).MasterVolume);
        Assert.Equal((1f, 50f, 50f), (room.Flow.volumeSlider.Value, room.Flow.sensitivitySlider.Value, room.Ghost.mouseSensetivity));

        room.Run(3.1);
        Assert.False(room.Object("Banner").ActiveSelf);
    }

    [Fact]
    public void Stored_settings_are_applied_at_the_start_and_written_by_the_settings_panel()
    {
        // The prefs have to be written before the level loads, because the test expects them in
        // force without any further call.
        using var room = new GhostRoom(beforeLoad: host =>
        {
            host.Prefs.SetFloat("Volume", 0.25f);
            host.Prefs.SetFloat("Sensitivity", 80f);
        });

        Assert.Equal((0.25f, 0.25f), (AudioSystem.For(room.Host).MasterVolume, room.Flow.volumeSlider.Value));
        Assert.Equal((80f, 80f), (room.Ghost.mouseSensetivity, room.Flow.sensitivitySlider.Value));

        // Moving the sliders is only half of it: ConfigureApply is called before anything is
        // checked, and it must both store the values and put them into effect.
        room.Flow.volumeSlider.Value = 0.5f;
        room.Flow.sensitivitySlider.Value = 20f;
        room.Flow.ConfigureApply();
        Assert.Equal((0.5f, 20f), (room.Host.Prefs.GetFloat("Volume"), room.Host.Prefs.GetFloat("Sensitivity")));
        Assert.Equal((0.5f, 20f), (AudioSystem.For(room.Host).MasterVolume, room.Ghost.mouseSensetivity));
    }

    [Fact]
    public void The_escape_timer_gives_each_alert_once_at_its_threshold_and_then_the_loss()
    {
        using var room = new GhostRoom();
        var flow = room.Flow;

        // 100 s at 0.02 s a frame: the first alert in the frame that reaches 50 s or less.
        while (flow.currentTimeHumanEscape > 50.01f)
        {
            room.Step();
        }

        Assert.False(flow.hasAlertMid);
        room.Step();
        Assert.True(flow.hasAlertMid);
        Assert.Equal("Prey is trying to escape", Banner(room));
        Assert.Equal(1, room.PlaysOf("alert_mid_time"));
        Assert.False(flow.dangerAmbient.IsPlaying);

        // From about 49.98 this leaves about 9.48 seconds: under the 10 of the second alert and
        // well short of the loss.
        room.Run(40.5);
        Assert.True(flow.hasAlertAlmostLose);
        Assert.InRange(flow.currentTimeHumanEscape, 9.4f, 10f);
        Assert.Equal("Prey is almost escaping!!", Banner(room));
        Assert.Equal(1, room.PlaysOf("alert_almost_lose"));
        Assert.True(flow.dangerAmbient.IsPlaying);
        Assert.False(flow.hasLost);

        // Ten more seconds take the timer to about -0.5, past zero.
        room.Run(10);
        Assert.True(flow.hasLost);
        Assert.True(room.Object("GameOverPanel").ActiveSelf);
        Assert.True(room.Ghost.locked && room.Ghost.lockedMovement);
        Assert.Equal(1, room.PlaysOf("alert_lose"));

        // The timer runs on below zero after the loss, so every threshold stays crossed in each
        // later frame; the play counts show that nothing fires again.
        room.Run(2);
        Assert.True(flow.currentTimeHumanEscape < -1f);
        Assert.Equal((1, 1, 1), (room.PlaysOf("alert_mid_time"), room.PlaysOf("alert_almost_lose"), room.PlaysOf("alert_lose")));
    }

    [Fact]
    public void One_long_frame_fires_both_alerts_and_the_loss_in_order()
    {
        using var room = new GhostRoom();
        // The cap on a frame's length is raised first, or the 150 seconds could be cut short.
        // Uncut, the timer goes from about 100 to about -50 and crosses 50, 10 and 0 in a single
        // update.
        room.Host.Time.MaximumDeltaTime = 200f;

        room.Host.Step(150f);

        var alerts = room.Audio.Plays.Select(v => v.Clip.Name).Where(n => n.StartsWith("alert_", StringComparison.Ordinal)).ToList();
        Assert.Equal(["alert_mid_time", "alert_almost_lose", "alert_lose"], alerts);
        Assert.True(room.Flow.hasAlertMid && room.Flow.hasAlertAlmostLose && room.Flow.hasLost);
        // The second alert's text replaces the first, and the loss leaves the banner as it is.
        Assert.Equal("Prey is almost escaping!!", Banner(room));
    }

    [Fact]
    public void The_cheat_freeze_holds_the_timer_and_its_alerts_where_they_stood()
    {
        using var room = new GhostRoom();
        var flow = room.Flow;
        // One second is below both alert thresholds, so a freeze that held only the number and
        // still ran the checks would set hasAlertMid here.
        flow.stopCounting = true;
        flow.currentTimeHumanEscape = 1f;
        room.Run(2);
        Assert.Equal(1f, flow.currentTimeHumanEscape);
        Assert.False(flow.hasAlertMid);

        // A single frame takes the timer to about 0.98, which gives both overdue alerts together
        // without reaching the loss.
        flow.stopCounting = false;
        room.Step();
        Assert.True(flow.hasAlertMid && flow.hasAlertAlmostLose);
    }

    [Fact]
    public void Leaving_with_an_unknown_choice_stays_and_a_known_one_goes_through_the_loading_scene()
    {
        using var room = new GhostRoom();
        room.Host.Prefs.SetInt("HasSaveGame", 1);

        // 2 is the unknown choice: no target scene may be stored, and the manager must still be in
        // the scene a frame later.
        room.Flow.MainMenuExit(2);
        room.Step();
        Assert.Equal(1, room.Host.Prefs.GetInt("HasSaveGame"));
        Assert.False(room.Host.Prefs.HasKey("SceneName"));
        Assert.NotNull(GhostModeGameplayManagerAlive(room));

        // A hunt has no save of its own: the house's saved night stays for the menu's Continue.
        room.Flow.MainMenuExit(0);
        Assert.Equal(1, room.Host.Prefs.GetInt("HasSaveGame"));
        Assert.Equal("MainMenu", room.Host.Prefs.GetString("SceneName"));
    }

    /// <summary>
    /// Searches the host's objects instead of reading the static Instance, so the answer is about
    /// what is really in the scene.
    /// </summary>
    private static object? GhostModeGameplayManagerAlive(GhostRoom room) =>
        room.Host.FindFirst<Velmorra.Game.GhostMode.GhostModeGameplayManager>();

    [Fact]
    public void Catches_count_to_the_win_which_pays_and_raises_progress_once()
    {
        using var room = new GhostRoom(withProfile: true);
        var profile = room.Profile!;
        Assert.Same(profile.currentSelectedLevel, room.Flow.difficulty);
        var needed = room.Flow.preyAmountNeeded;
        // With at least two catches needed, the first one can be checked as a plain catch that
        // does not win yet.
        Assert.True(needed >= 2);
        // The unlock comes before the starting values are read, so that its own effect on the
        // profile is not mistaken for the win's reward.
        profile.UnlockGhostMode();
        var money = profile.VoziriduzuMoney;
        var progress = profile.Act1_Ghost_Mode_Progress;
        Assert.Equal(1, progress);
        room.Host.Prefs.SetInt("HasSaveGame", 1);

        // In spite of its name, GameWin counts one catch; the win follows only when the count
        // reaches the needed number.
        room.Flow.GameWin();
        Assert.Equal($"Prey Hunted: 1 / {needed}", room.Get<TextLabel>("PreyText").Text);
        Assert.True(room.Mover.isFindingAnotherPrey);
        Assert.Equal(money, profile.VoziriduzuMoney);

        // Starts at 1 because one catch is already counted: with 2 needed it runs once. The flag
        // is cleared before each call, so finding it still false after the loop proves that the
        // winning catch sends for no further prey.
        for (var i = 1; i < needed; i++)
        {
            room.Mover.isFindingAnotherPrey = false;
            room.Flow.GameWin();
        }

        Assert.False(room.Mover.isFindingAnotherPrey);
        Assert.True(room.Object("GameWinPanel").ActiveSelf);
        Assert.False(room.Object("Controls").ActiveSelf);
        Assert.False(room.Ghost.GameObject.ActiveSelf);
        var paid = profile.VoziriduzuMoney - money;
        Assert.True(paid > 0);
        Assert.Equal(progress + 1, profile.Act1_Ghost_Mode_Progress);

        // The ending cutscene shows the panel again: nothing is paid twice.
        room.Flow.GameWinPanel();
        Assert.Equal(money + paid, profile.VoziriduzuMoney);
        Assert.Equal(progress + 1, profile.Act1_Ghost_Mode_Progress);
        Assert.Equal(1, room.Host.Prefs.GetInt("HasSaveGame"));

        // A won level no longer runs out of time.
        room.Flow.currentTimeHumanEscape = 0.01f;
        room.Run(1);
        Assert.False(room.Flow.hasLost);
        Assert.False(room.Object("GameOverPanel").ActiveSelf);
    }

    [Fact]
    public void The_game_over_pays_the_consolation_three_seconds_later_and_silences_the_level()
    {
        using var room = new GhostRoom(withProfile: true);
        var profile = room.Profile!;
        var money = profile.VoziriduzuMoney;
        room.Host.Prefs.SetInt("HasSaveGame", 1);

        room.Flow.GameOver();
        Assert.Equal(1, room.Host.Prefs.GetInt("HasSaveGame"));
        room.Run(1);
        // A second press one second in, while the first payment is still pending. The run after it
        // ends at 2.9 seconds, just short of the payment.
        room.Flow.GameOver();
        room.Run(1.9);
        Assert.Equal(money, profile.VoziriduzuMoney);
        Assert.True(room.Object("Controls").ActiveSelf);

        // Crosses the three-second mark, to 3.1 seconds after the first press.
        room.Run(0.2);
        var paid = profile.VoziriduzuMoney - money;
        Assert.True(paid > 0);
        Assert.False(room.Object("Controls").ActiveSelf);
        Assert.True(room.Flow.BGMAudioSource.Mute && room.Flow.dangerAmbient.Mute);

        // The second press paid nothing more.
        room.Run(2);
        Assert.Equal(money + paid, profile.VoziriduzuMoney);
    }

    [Fact]
    public void The_kill_wait_fades_in_and_then_hides_the_controls()
    {
        using var room = new GhostRoom();
        var fade = room.Flow.fadeScreen;

        room.Flow.ScreenFade(2);
        // The wait is pinned between 2.9 and 3.1 seconds by looking on both sides of it.
        room.Run(2.9);
        Assert.False(fade.IsPlaying("FadeIn"));
        room.Run(0.2);
        Assert.True(fade.IsPlaying("FadeIn"));
        Assert.True(room.Object("Controls").ActiveSelf);
        // The controls stay for as long as the fade plays; the clip's own length plus a margin
        // outlasts it, since it has already begun.
        room.Run(fade.GetClipLength("FadeIn") + 0.1);
        Assert.False(room.Object("Controls").ActiveSelf);
    }

    [Fact]
    public void Random_ambient_sounds_start_ten_to_fourteen_seconds_in()
    {
        using var room = new GhostRoom();
        room.Run(9.9);
        // The two clips are added up because either may be the one that plays.
        Assert.Equal(0, room.PlaysOf("ambient_sting_1") + room.PlaysOf("ambient_sting_2"));
        // Ends at 14.9 seconds, past the latest start, and a count of exactly one also shows that
        // no second sound has followed yet.
        room.Run(5);
        Assert.Equal(1, room.PlaysOf("ambient_sting_1") + room.PlaysOf("ambient_sting_2"));
    }
}
