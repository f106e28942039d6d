/*
 * Runs the real Act1Ghost scene through a LevelRig and checks its layout, its hunting controls,
 * its ending and its pause panel. Tests that need the prey somewhere definite move it with
 * TeleportHuman and play the matching pose themselves, then aim the ghost with GhostLookFrom or
 * GhostLookAt and tap the on-screen buttons. Results are read from the gameplay manager, the
 * profile, the preferences and the recorded sounds. Every test opens its own rig and disposes it,
 * and Flow may be read only while that rig is alive.
 */
using System.Numerics;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.GhostMode;
using Velmorra.Game.Level;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.GhostMode;

/// <summary>The shipped ghost-mode level, reached as from the menu with the first ghost difficulty.</summary>
public sealed class Act1GhostTests
{
    private static LevelRig Open() => new("Act1Ghost", "0/GHOST_MODE/0");

    /// <summary>
    /// Looked up afresh at each use, because the instance belongs to the scene that Open has just
    /// loaded.
    /// </summary>
    private static GhostModeGameplayManager Flow => GhostModeGameplayManager.Instance!;

    /// <summary>
    /// Joins the three kinds into one list, 3 chests + 3 beds + 2 wardrobes = 8 places in this
    /// level.
    /// </summary>
    private static HumanHidePlace[] AllPlaces(HumanHideTeleport mover) =>
        [.. mover.chestHidingPlace, .. mover.bedHidingPlaces, .. mover.wardrobeHidingPlaces];

    /// <summary>
    /// Measures the prey's body, not its root: the pose shifts the body away from the hide place,
    /// and the body is what the ghost has to hit.
    /// </summary>
    private static Vector3 PreyBody(LevelRig rig) => rig.Host.Find("Body")!.Transform.Position;

    [Fact]
    public void The_level_takes_the_selected_difficulty_and_the_ghost_rises_on_the_landing()
    {
        using var rig = Open();
        // The timer starts at 300 s and has already lost one frame when Open returns.
        Assert.Equal((2, 300f - LevelRig.Dt), (Flow.preyAmountNeeded, Flow.currentTimeHumanEscape));
        Assert.Equal(3.2f, Flow.player.ghostWalkSpeed);
        Assert.Equal("Prey Hunted: 0 / 2", Flow.preyAmountText.Text);
        Assert.Equal((3, 3, 2), (Flow.humanHideTeleport.chestHidingPlace.Length, Flow.humanHideTeleport.bedHidingPlaces.Length, Flow.humanHideTeleport.wardrobeHidingPlaces.Length));

        var ghost = Flow.player.Transform.Position;
        // The ray goes straight down for at most 3 units, so a ghost hanging too high over the
        // landing finds no floor and fails here.
        Assert.True(PhysicsWorld.For(rig.Host).Raycast(ghost, -Vector3.UnitY, out var floor, 3f));
        Assert.Equal(3.3f, floor.Point.Y, 2);
        Assert.InRange(ghost.X, 5f, 10f);
        Assert.InRange(ghost.Z, 6.4f, 12f);

        // The ghost starts far from the prey, so the prey is already hidden.
        var prey = Flow.humanHideTeleport.human.Transform.Position;
        // Exact equality works because the hidden prey's root stands on its place's own position;
        // a prey still on its way would match none.
        Assert.Contains(AllPlaces(Flow.humanHideTeleport), p => p.hidePlace.Position == prey);
    }

    [Fact]
    public void In_every_place_the_prey_s_body_lies_inside_the_furniture()
    {
        using var rig = Open();
        var mover = Flow.humanHideTeleport;
        foreach (var place in AllPlaces(mover))
        {
            var kind = mover.chestHidingPlace.Contains(place) ? mover.chestHidingPlace : mover.bedHidingPlaces.Contains(place) ? mover.bedHidingPlaces : mover.wardrobeHidingPlaces;
            // Each kind of furniture has its own pose, and the body's offset depends on it:
            // crouching in a chest, lying under a bed, standing in a wardrobe.
            var state = kind == mover.chestHidingPlace ? HumanHideTeleport.CrouchIdle : kind == mover.bedHidingPlaces ? HumanHideTeleport.LayDown : HumanHideTeleport.StandIdle;
            // A list of one leaves no choice of place, so the body measured below belongs to this
            // furniture.
            mover.TeleportHuman([place]);
            mover.humanAnimator!.Play(state);
            rig.Step(3);

            var root = place.Transform.Position;
            var body = PreyBody(rig);
            // Height is left out of this distance and checked by itself below, so a body at the
            // right spot but sunk into the floor still fails.
            var flat = new Vector2(body.X - root.X, body.Z - root.Z).Length();
            Assert.True(flat < 0.5f, $"{place.GameObject.Name}: body {flat:0.00} from the centre");
            Assert.InRange(body.Y - root.Y, 0.1f, 1.0f);
        }
    }

    [Fact]
    public void The_ghost_opens_the_toy_chest_catches_the_prey_inside_and_the_catch_counts()
    {
        using var rig = Open();
        var mover = Flow.humanHideTeleport;
        var chest = mover.chestHidingPlace.First(p => p.GameObject.Name == "ToyChest");
        var lid = chest.GetComponentInChildren<ChestPreyHidePlace>()!;
        mover.TeleportHuman([chest]);
        mover.humanAnimator!.Play(HumanHideTeleport.CrouchIdle);
        rig.Run(1); // the lids shut themselves at the start

        // In front of the chest (its front faces +z), on the nursery floor.
        var at = chest.Transform.Position;
        var stand = new Vector3(at.X, 3.3f, at.Z + 1.1f);
        rig.GhostLookFrom(stand, lid.Transform.Position + new Vector3(0, 0.05f, 0.25f));
        Assert.True(Flow.player.GetComponentInChildren<GhostModeInteract>()!.interactButton!.Enabled);
        // Counted before the tap, so that plays of the same clip from earlier in the level do not
        // spoil the comparison.
        var opens = Plays(rig, "chest_open");
        rig.Tap("InteractButton");
        Assert.True(lid.isOpened);
        Assert.Equal(opens + 1, Plays(rig, "chest_open"));
        rig.Run(1);

        rig.GhostLookAt(PreyBody(rig));
        rig.Tap("InteractButton");
        var ghost = Flow.player;
        Assert.False(mover.human.ActiveSelf);
        // Both locks hold the ghost for as long as the catch timeline plays; they are checked
        // again, released, after its end.
        Assert.True(ghost.locked && ghost.lockedMovement);
        Assert.True(ghost.catchTimeline.IsPlaying);
        Assert.Contains(rig.Host.Log.Lines, l => l.Text == "Play choked animation on human prey and ghost and camera anim, then win");
        Assert.Equal(1, Plays(rig, "prey_choked"));
        rig.Run(1);
        // Partway through, the timeline has moved the camera off its rest position; the end must
        // put it back at exactly zero, or the view would stay shifted.
        Assert.NotEqual(Vector3.Zero, ghost.cameraAnimation.Transform.LocalPosition);

        var took = rig.RunUntil(() => !ghost.catchTimeline.IsPlaying, 5, "the catch to end");
        // One second of the catch has already run above, so the whole takes about 2.5 to 3.3 s.
        Assert.InRange(took, 1.5, 2.3);
        Assert.False(ghost.locked || ghost.lockedMovement);
        Assert.Equal(Vector3.Zero, ghost.cameraAnimation.Transform.LocalPosition);
        Assert.Equal(1, Flow.preyHuntedCount);
        Assert.Equal("Prey Hunted: 1 / 2", Flow.preyAmountText.Text);
        Assert.True(mover.isFindingAnotherPrey);
    }

    /// <summary>
    /// Counts the clip's plays over the whole recording. The cast needs the rig's backend to be the
    /// recording one and throws otherwise.
    /// </summary>
    private static int Plays(LevelRig rig, string clip) =>
        ((Velmorra.Engine.Audio.RecordingAudioBackend)AudioSystem.For(rig.Host).Backend).PlaysOf(clip).Count();

    [Fact]
    public void The_hall_closet_s_doors_open_for_the_ghost_and_shut_when_the_prey_comes_back()
    {
        using var rig = Open();
        var mover = Flow.humanHideTeleport;
        var closet = mover.wardrobeHidingPlaces.First(p => p.GameObject.Name == "HallCloset");
        var doors = new List<Door>();
        closet.GameObject.GetComponentsInChildren(doors);
        Assert.Equal(2, doors.Count);
        mover.TeleportHuman([closet]);
        mover.humanAnimator!.Play(HumanHideTeleport.StandIdle);

        // The closet faces +x from the hall's west wall.
        var at = closet.Transform.Position;
        var stand = new Vector3(at.X + 1.3f, 0f, at.Z);
        foreach (var door in doors)
        {
            // The aim goes to the moving panel, not to the door's root, because the ray has to
            // meet the panel for Interact to open that leaf.
            var panel = door.GetComponentInChildren<DoorSiders>()!.Transform.Position;
            rig.GhostLookFrom(stand, panel);
            rig.Tap("InteractButton");
            rig.Run(1.3);
            Assert.Equal(1, door.state);
        }

        rig.GhostLookAt(PreyBody(rig));
        // The interact ray must return the body itself, which proves that with both doors open
        // nothing of the closet is in the way.
        Assert.Same(rig.Host.Find("Body"), Flow.player.GetComponentInChildren<GhostModeInteract>()!.RayCastCheck());

        mover.TeleportHuman([closet]);
        // No step is run in between, so the teleport itself has to set both doors back to state 0.
        Assert.All(doors, d => Assert.Equal(0, d.state));
    }

    [Fact]
    public void The_last_catch_plays_the_ending_then_the_win_panel_and_pays_once()
    {
        using var rig = Open();
        rig.Profile.UnlockGhostMode();
        var money = rig.Profile.VoziriduzuMoney;
        // Each call counts one catch, and this difficulty needs two, so the second call is the one
        // that wins.
        Flow.GameWin();
        Flow.GameWin();

        var ending = rig.Host.Find("GhostModeEnding")!;
        Assert.True(ending.ActiveInHierarchy);
        // The lookup gives null while the panel is not up; the same lookup finds it once the
        // ending is over.
        Assert.Null(rig.Host.Find("GameWinPanel"));
        Assert.False(Flow.player.GameObject.ActiveSelf);
        rig.Step();
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        var paid = rig.Profile.VoziriduzuMoney - money;
        Assert.True(paid > 0);

        // Time scale is 0 during the ending, so it has to advance on unscaled time to finish
        // within these 6.2 s.
        rig.Run(6.2);
        Assert.False(ending.ActiveSelf);
        Assert.True(rig.Host.Find("GameWinPanel") is { ActiveInHierarchy: true }, "the win panel after the ending");
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        // The money was already paid when the ending began; an equal sum now shows that the panel
        // did not pay a second time.
        Assert.Equal(money + paid, rig.Profile.VoziriduzuMoney);
        Assert.Equal(2, rig.Profile.Act1_Ghost_Mode_Progress);
        Assert.Equal(string.Empty, string.Join("\n", rig.Host.Log.Lines.Where(l => l.Level == Velmorra.Engine.Diagnostics.LogLevel.Error).Select(l => l.Text)));
    }

    [Fact]
    public void The_pause_button_holds_the_timer_and_the_panel_s_buttons_apply_resume_and_leave()
    {
        using var rig = Open();
        rig.RunUntil(() => !Flow.player.locked, 5, "the ghost in control");

        rig.Tap("PauseButton");
        rig.RunUntil(() => Flow.pause && Flow.pausePanel.ActiveInHierarchy, 1, "the pause panel");
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        Assert.True(rig.Host.Cursor.Visible);
        Assert.Equal(Velmorra.Engine.Input.CursorLockMode.None, rig.Host.Cursor.LockState);
        var held = Flow.currentTimeHumanEscape;
        rig.Run(5);
        // Compared without tolerance: with the time scale at 0, not even one frame may come off
        // the timer.
        Assert.Equal(held, Flow.currentTimeHumanEscape);

        // Three quarters along the sensitivity track, then Apply.
        var track = rig.Object("SensitivitySlider").GetComponent<RectTransform>()!.ScreenRect;
        var at = new Vector2(track.X + (0.75f * track.Width), track.Center.Y);
        rig.Host.Pointers.Down(5, at);
        rig.Step();
        rig.Host.Pointers.Up(5, at);
        rig.Step();
        rig.Tap("ApplyButton");
        // The slider runs from 5 to 150, so three quarters give 5 + 0.75 * 145 = 113.75; precision
        // 0 compares whole numbers, 114, which allows for the pixel the pointer lands on.
        Assert.Equal(5f + (0.75f * 145f), rig.Host.Prefs.GetFloat("Sensitivity"), 0);
        Assert.Equal(rig.Host.Prefs.GetFloat("Sensitivity"), Flow.player.mouseSensetivity);

        rig.Tap("ResumeButton");
        Assert.False(Flow.pause || Flow.pausePanel.ActiveSelf);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        rig.Run(1);
        // Only the second since Resume is gone from the timer, none of the five spent paused.
        Assert.Equal(held - 1f, Flow.currentTimeHumanEscape, 1);

        rig.Tap("PauseButton");
        rig.RunUntil(() => Flow.pause, 1, "the pause panel again");
        rig.Tap("PauseExitButton");
        Assert.Equal("LoadScene", rig.Host.Scenes.ActiveScene.Name);
        Assert.Equal(0, rig.Host.Prefs.GetInt("HasSaveGame"));
    }
}
