/*
 * Most tests open the manor through Open and reach the running level through the static Flow, so a
 * rig has to be open before Flow is used. A catch is built in layers: Face places the ghost and
 * aims her view, TapOn tries spots until her ray meets the target and taps Interact, and CatchIn
 * opens the furniture and takes the prey. PlaceOfPrey finds where the next prey hides, which lets
 * the full night repeat the catch three times. The other tests check the set-up of the manor and
 * the lost night.
 */
using System.Numerics;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;
using Velmorra.Game.GhostMode;
using Velmorra.Game.Level;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.Manor;

/// <summary>
/// Ostrel Manor in ghost mode, reached as from the menu with the first ghost difficulty, played
/// with pointers on the on-screen buttons: the ghost stands where she would walk to and looks.
/// </summary>
public sealed class Act2GhostTests
{
    /// <summary>
    /// Read anew at each use, so it follows the level that is open now and not one from an earlier
    /// test.
    /// </summary>
    private static GhostModeGameplayManager Flow => GhostModeGameplayManager.Instance!;

    private static LevelRig Open()
    {
        var rig = new LevelRig("Act2Ghost", "1/GHOST_MODE/0");
        rig.Profile.UnlockGhostMode();
        // She is locked while the level starts, and moves or taps made before that ends would not
        // count as play.
        rig.RunUntil(() => !Flow.player.locked, 5, "the ghost in control");
        return rig;
    }

    private static HumanHidePlace[] AllPlaces(HumanHideTeleport mover) =>
        [.. mover.chestHidingPlace, .. mover.bedHidingPlaces, .. mover.wardrobeHidingPlaces];

    private static GameObject Body(LevelRig rig) => rig.Host.Find("Body")!;

    /// <summary>
    /// Each read casts the ray again from where she stands and looks now, so Face has to run first.
    /// </summary>
    private static GameObject? Seen => Flow.player.GetComponentInChildren<GhostModeInteract>()!.RayCastCheck();

    /// <summary>Stands the ghost with her feet at the point and turns her view to the target.</summary>
    private static void Face(LevelRig rig, Vector3 feet, Vector3 target)
    {
        var ghost = Flow.player;
        // Her transform sits 0.91 above her feet. The frames that follow let the camera catch up,
        // because the angles below are measured from the camera and not from the feet.
        ghost.Transform.Position = feet + new Vector3(0, 0.91f, 0);
        rig.Step(3);
        var d = target - ghost.cameraTransform.Position;
        // The body takes the yaw and the camera the pitch. A target along +x gives atan2(1, 0) =
        // 90 degrees of yaw. Looking down is a positive pitch, hence the minus sign: one down and
        // one away gives atan2(-1, 1) = -45, turned into 45.
        ghost.Transform.Rotation = Rotation.Euler(0, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0);
        ghost.cameraTransform.LocalRotation = Rotation.Euler(-MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI, 0, 0);
        rig.Step();
    }

    /// <summary>Finds a spot in front of or beside the place from which her ray meets the target, looks at it and taps Interact.</summary>
    private static void TapOn(LevelRig rig, HumanHidePlace place, GameObject target)
    {
        var root = place.Transform;
        var floor = root.Position.Y;
        // The offsets run along the place's own right and forward axes, so they fit furniture
        // turned any way. The front is tried first, then the sides, since a wall or another piece
        // may block some spots.
        foreach (var (side, ahead) in new[] { (0f, 1.2f), (0f, 1.6f), (-1.3f, 0.3f), (1.3f, 0.3f), (-1.3f, 0f), (1.3f, 0f), (0.4f, 1.3f), (-0.4f, 1.3f) })
        {
            var feet = root.Position + (root.Right * side) + (root.Forward * ahead);
            feet.Y = floor;
            Face(rig, feet, target.Transform.Position);
            // The ray has to meet this very object; hitting its parent or a neighbouring board
            // does not count.
            if (ReferenceEquals(Seen, target))
            {
                rig.Tap("InteractButton");
                return;
            }
        }

        // Reached only when all eight spots miss, so a blocked place fails by name here and not as
        // a prey that was not taken.
        Assert.Fail($"{place.GameObject.Name}: no spot lets her ray reach '{target.Name}' at {target.Transform.Position}");
    }

    /// <summary>Opens the place the prey hides in (a chest's lid, a wardrobe's doors) and takes the prey.</summary>
    private static void CatchIn(LevelRig rig, HumanHidePlace place)
    {
        var mover = Flow.humanHideTeleport;
        // Read before the catch, so the check at the end works for the first prey as well as for
        // the third.
        var caught = Flow.preyHuntedCount;
        if (mover.chestHidingPlace.Contains(place))
        {
            var lid = place.GetComponentInChildren<ChestPreyHidePlace>()!;
            // The ray meets the board and not the lid's root, so the board is the target.
            TapOn(rig, place, place.Transform.Find("Lid/lidBoard")!.GameObject);
            Assert.True(lid.isOpened, $"{place.GameObject.Name}: the lid did not open");
            // The lid needs time to swing clear, or it would still stand between her ray and the
            // body.
            rig.Run(1);
        }
        else if (mover.wardrobeHidingPlaces.Contains(place))
        {
            // Both doors are opened, each with time to swing. A bed takes neither branch, as
            // nothing has to be opened to reach the prey under or on it.
            foreach (var door in new[] { "DoorL/doorPanelL", "DoorR/doorPanelR" })
            {
                TapOn(rig, place, place.Transform.Find(door)!.GameObject);
                rig.Run(1.3);
            }
        }

        TapOn(rig, place, Body(rig));
        Assert.False(mover.human.ActiveSelf, $"{place.GameObject.Name}: the prey was not taken");
        // The prey vanishes at the tap, but the catch plays on; the count is checked only once it
        // has ended.
        rig.RunUntil(() => !Flow.player.catchTimeline.IsPlaying, 5, "the catch to end");
        Assert.Equal(caught + 1, Flow.preyHuntedCount);
    }

    private static HumanHidePlace PlaceOfPrey(LevelRig rig)
    {
        // The next prey only hides once she is five paces from where the last one was taken: she goes
        // back to the chapel, or up to the attic when the chapel was the place.
        var mover = Flow.humanHideTeleport;
        // The prey's object still stands where the last one was taken, so its distance tells which
        // spot is far enough. The limit of 6 leaves a margin over the five paces, and the two
        // spots lie about 10.6 apart (6 across, 3.6 up, 8 along).
        var chapel = new Vector3(18.5f, 0, 5f);
        var away = Vector3.Distance(mover.human.Transform.Position, chapel) > 6f ? chapel : new Vector3(12.5f, 3.6f, 13f);
        Face(rig, away, away + new Vector3(0, 0.9f, 1f));
        // Both conditions are needed: the prey is shown again and the search for its next place is
        // over, so the position read below is final.
        rig.RunUntil(() => mover.human.ActiveSelf && !mover.isFindingAnotherPrey, 10, "the prey hidden again");
        var prey = mover.human.Transform.Position;
        // The prey stands exactly on its place's hide point. Single throws if no place matches or
        // if two do, so a wrong position cannot pass unnoticed.
        return AllPlaces(mover).Single(p => Vector3.Distance(p.hidePlace.Position, prey) < 0.01f);
    }

    [Fact]
    public void The_manor_holds_ten_places_of_every_kind_on_every_level_and_the_hunt_takes_the_act_s_difficulty()
    {
        using var rig = Open();
        var mover = Flow.humanHideTeleport;
        Assert.Equal((4, 3, 3), (mover.chestHidingPlace.Length, mover.bedHidingPlaces.Length, mover.wardrobeHidingPlaces.Length));
        // The clock already runs when Open returns, so it reads a little under 300 and is rounded.
        Assert.Equal((3, 300f), (Flow.preyAmountNeeded, MathF.Round(Flow.currentTimeHumanEscape)));
        Assert.Equal(3.4f, Flow.player.ghostWalkSpeed);
        Assert.Equal("Prey Hunted: 0 / 3", Flow.preyAmountText.Text);
        // The heights of the cellar, the ground floor and the attic.
        foreach (var level in new[] { -3f, 0f, 3.6f })
        {
            Assert.True(AllPlaces(mover).Count(p => MathF.Abs(p.Transform.Position.Y - level) < 0.01f) >= 2, $"fewer than two places at y {level}");
        }

        // She rises in the chapel, on its floor.
        var ghost = Flow.player.Transform.Position;
        // The ray straight down finds the floor she stands over; its height of 0 and her x range
        // place her in the chapel and not on another level.
        Assert.True(PhysicsWorld.For(rig.Host).Raycast(ghost, -Vector3.UnitY, out var floor, 3f));
        Assert.Equal(0f, floor.Point.Y, 2);
        Assert.InRange(ghost.X, 16f, 20.5f);
    }

    [Theory]
    [InlineData("CellarTrunk")]
    [InlineData("HallChest")]
    [InlineData("AtticChest")]
    [InlineData("VestmentChest")]
    [InlineData("CellarCot")]
    [InlineData("ServantsBed")]
    [InlineData("AtticBed")]
    [InlineData("PantryCupboard")]
    [InlineData("ServantsWardrobe")]
    [InlineData("AtticWardrobe")]
    public void She_opens_each_place_and_takes_the_prey_hidden_in_it(string name)
    {
        using var rig = Open();
        var mover = Flow.humanHideTeleport;
        var place = AllPlaces(mover).Single(p => p.GameObject.Name == name);
        // A list of one place leaves the mover no choice, so each place can be tested by name.
        mover.TeleportHuman([place]);
        // The pose is set to suit the furniture: crouching in a chest, lying at a bed, standing in
        // a wardrobe. It decides where the body is and so whether her ray can reach it.
        mover.humanAnimator!.Play(mover.chestHidingPlace.Contains(place) ? HumanHideTeleport.CrouchIdle
            : mover.bedHidingPlaces.Contains(place) ? HumanHideTeleport.LayDown : HumanHideTeleport.StandIdle);
        rig.Run(1);

        // The body lies inside the furniture, not beside it.
        var body = Body(rig).Transform.Position;
        var root = place.Transform.Position;
        // Only the horizontal distance counts, because the body's height differs with the pose.
        Assert.True(new Vector2(body.X - root.X, body.Z - root.Z).Length() < 0.5f, $"{name}: body at {body}, the place at {root}");
        CatchIn(rig, place);
    }

    [Fact]
    public void Three_prey_taken_wherever_they_hide_win_the_night_and_the_win_panel_leaves_for_the_menu()
    {
        using var rig = Open();
        var money = rig.Profile.VoziriduzuMoney;
        for (var i = 0; i < 3; i++)
        {
            // The argument is evaluated first: she walks away and waits for the prey to hide
            // before the catch begins.
            CatchIn(rig, PlaceOfPrey(rig));
        }

        Assert.Equal("Prey Hunted: 3 / 3", Flow.preyAmountText.Text);
        // The ending first, then the panel.
        rig.RunUntil(() => rig.Host.Find("GhostModeEnding") is { ActiveInHierarchy: true }, 5, "the ending");
        // The reward and the progress are already booked while the ending plays, before any button
        // is tapped.
        Assert.True(rig.Profile.VoziriduzuMoney > money);
        Assert.Equal(2, rig.Profile.Act2_Ghost_Mode_Progress);
        rig.RunUntil(() => rig.Host.Find("GameWinPanel") is { ActiveInHierarchy: true }, 8, "the win panel");
        rig.Tap("WinExitButton");
        // The button does not load the menu itself: it stores the name as the target and goes to
        // the loading scene, which takes it from there.
        Assert.Equal("LoadScene", rig.Host.Scenes.ActiveScene.Name);
        Assert.Equal("MainMenu", rig.Host.Prefs.GetString("SceneName"));
    }

    [Fact]
    public void While_she_wanders_with_the_stick_the_prey_escape_and_the_game_over_panel_leaves_for_the_menu()
    {
        using var rig = Open();
        // The clock is cut to 4 s so that the loss comes within the 6 s limit without waiting out
        // the night.
        Flow.currentTimeHumanEscape = 4f;
        var start = Flow.player.Transform.Position;
        rig.StickDown(new Vector2(0, 1));
        rig.RunUntil(() => Flow.hasLost, 6, "the prey to escape");
        rig.StickUp();
        Assert.True(Vector3.Distance(start, Flow.player.Transform.Position) > 2f, "the stick did not move her");
        rig.RunUntil(() => Flow.gameOverPanel.ActiveInHierarchy, 8, "the game-over panel");
        Assert.Equal(0, Flow.preyHuntedCount);
        rig.Tap("GameOverExitButton");
        Assert.Equal("LoadScene", rig.Host.Scenes.ActiveScene.Name);
        // A lost night leaves the progress at 1, where a won one raises it to 2.
        Assert.Equal(1, rig.Profile.Act2_Ghost_Mode_Progress);
    }
}
