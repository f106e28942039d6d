using System.Numerics;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Navigation;
using Velmorra.Engine.Rendering;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Level;
using Velmorra.Game.Player;
using Lock = Velmorra.Game.Level.Lock;

namespace Velmorra.Game.Tests.Levels;

/// <summary>
/// The first house's way out, walked with the player's own ray: each thing is looked at from
/// where a player would stand and used with the "Interact" button, the ghost kept still.
/// </summary>
public class HouseRouteTests
{
    private const float EyeAboveFeet = 0.86f;

    internal static LevelRig FreePlayer()
    {
        return LevelRig.Quiet();
    }

    internal static GameObject Object(LevelRig rig, string name) =>
        rig.Host.AllObjects(includeInactive: true).FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"no object '{name}'");

    internal static T Get<T>(LevelRig rig, string name) where T : class =>
        Object(rig, name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");

    internal static Interact Hand(LevelRig rig) => rig.Host.FindFirst<Interact>()!;

    private static float FloorUnder(Vector3 p) => p.Y >= 3.2f ? 3.3f : 0f;

    /// <summary>Stands the player with its feet at the floor point and turns the view to the target.</summary>
    internal static void LookFrom(LevelRig rig, Vector3 feet, Vector3 target)
    {
        rig.Player.Transform.Position = feet + new Vector3(0, EyeAboveFeet, 0);
        rig.Step(2);
        Face(rig, target);
        rig.Step(2);
    }

    internal static void Face(LevelRig rig, Vector3 target)
    {
        var d = target - Hand(rig).Transform.Position;
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
        rig.Player.Transform.Rotation = Rotation.Euler(0, yaw, 0);
        rig.Player.cameraTransform.LocalRotation = Rotation.Euler(pitch, 0, 0);
    }

    internal static void Press(LevelRig rig, string button)
    {
        rig.Host.Input.PressButton(button);
        rig.Step();
        rig.Host.Input.ReleaseButton(button);
    }

    /// <summary>Looks at the target from the spot and presses, once the ray meets the expected object.</summary>
    internal static void Use(LevelRig rig, Vector3 feet, Vector3 target, GameObject expected)
    {
        LookFrom(rig, feet, target);
        Assert.Same(expected, Hand(rig).RayCastCheck());
        Press(rig, "Interact");
    }

    /// <summary>Picks the item up from the first spot round it from which the ray meets it.</summary>
    internal static void Take(LevelRig rig, string name, Action<LevelRig>? beforePress = null)
    {
        var item = Object(rig, name);
        var at = item.Transform.Position;
        var floor = FloorUnder(at);
        foreach (var distance in new[] { 0.8f, 1.1f, 1.4f, 0.5f })
        {
            for (var step = 0; step < 12; step++)
            {
                var a = step * MathF.PI / 6f;
                var feet = new Vector3(at.X + distance * MathF.Sin(a), floor, at.Z + distance * MathF.Cos(a));
                LookFrom(rig, feet, at);
                if (ReferenceEquals(Hand(rig).RayCastCheck(), item))
                {
                    beforePress?.Invoke(rig);
                    Press(rig, "Interact");
                    Assert.Same(item, rig.Player.inventory.CurrentItem);
                    return;
                }
            }
        }

        Assert.Fail($"no spot round '{name}' at {at} lets the ray reach it");
    }

    private static GameObject Face(LevelRig rig, string door, int side) =>
        Object(rig, door).Transform.Find(side == 0 ? "Hinge/Leaf/SideA" : "Hinge/Leaf/SideB")!.GameObject;

    [Fact]
    public void The_study_key_the_two_padlocks_and_the_front_door_key_open_the_way_out()
    {
        using var rig = FreePlayer();
        var inventory = rig.Player.inventory;

        // The study key opens the study door: one press turns the key, the next swings it into the study.
        var study = Get<Door>(rig, "StudyDoor");
        Assert.True(study.locked);
        Take(rig, "StudyKey");
        var studyFace = new Vector3(10f, 4.3f, 10.5f);
        Use(rig, new Vector3(9.0f, 3.3f, 10.5f), studyFace, Face(rig, "StudyDoor", 0));
        Assert.False(study.locked);
        Assert.Equal(-1, inventory.CurrentItemID);
        Assert.Equal(0, study.state);
        Press(rig, "Interact");
        Assert.Equal(1, study.state);
        Assert.True(study.animationDoor!.IsPlaying("DoorOpenA"));
        rig.Run(1.5);

        // The bolt cutter (on the study desk) cuts the first padlock and stays in the hand.
        var front = Get<Door>(rig, "FrontDoor");
        var cut = Get<Lock>(rig, "FrontCutLock");
        var pry = Get<Lock>(rig, "FrontPryLock");
        Assert.Equal(2, front.locksCount);
        Take(rig, "boltCutter");
        var cutAt = cut.Transform.Position;
        Use(rig, new Vector3(cutAt.X, 0, 0.9f), cutAt + new Vector3(0, 0.02f, 0), cut.GameObject);
        Assert.True(cut.isOpen);
        Assert.Equal(1, front.locksCount);
        Assert.Equal(2, inventory.CurrentItemID);
        Assert.True(Object(rig, "HandCutter").GetComponent<ClipPlayer>()!.IsPlaying("HandCut"));

        // Pressing the door while one padlock still holds it only rattles it.
        Use(rig, new Vector3(7.45f, 0, 0.9f), new Vector3(7.45f, 1.6f, 0.03f), Face(rig, "FrontDoor", 1));
        Assert.Equal(0, front.state);
        rig.Run(1.0);
        Assert.True(cut.Transform.Position.Y < cutAt.Y - 0.5f, $"the cut padlock still hangs at {cut.Transform.Position}");

        // The crowbar lies in the nook under the stairs (crouching in is the player's own business):
        // it goes straight into the hand, pries the second padlock off and is used up.
        var crowbar = Object(rig, "crowbar");
        inventory.AddItem(3, crowbar);
        var pryAt = pry.Transform.Position;
        Use(rig, new Vector3(pryAt.X, 0, 0.9f), pryAt + new Vector3(0, 0.02f, 0), pry.GameObject);
        Assert.True(pry.isOpen);
        Assert.Equal(0, front.locksCount);
        Assert.Equal(-1, inventory.CurrentItemID);
        Assert.True(Object(rig, "HandCrowbar").GetComponent<ClipPlayer>()!.IsPlaying("HandPry"));
        rig.Run(1.0);
        Assert.True(pry.Transform.Position.Y < pryAt.Y - 0.4f, $"the pried padlock still hangs at {pry.Transform.Position}");

        // The front door key unlocks it and it swings out onto the porch.
        Take(rig, "FrontDoorKey");
        Assert.Equal(4, inventory.CurrentItemID);
        var hinge = front.animationDoor!.Transform;
        var shut = hinge.Rotation;
        Use(rig, new Vector3(7.45f, 0, 0.9f), new Vector3(7.45f, 1.6f, 0.03f), Face(rig, "FrontDoor", 1));
        Assert.False(front.locked);
        Assert.Equal(-1, inventory.CurrentItemID);
        Press(rig, "Interact");
        Assert.Equal(2, front.state);
        rig.Run(1.5);
        Assert.True(Quaternion.Dot(shut, hinge.Rotation) is < 0.9f and > -0.9f, "the front door did not swing");
    }

    [Theory]
    [InlineData("MasterBed", HidePlaceType.bed)]
    [InlineData("NurseryBed", HidePlaceType.bed)]
    [InlineData("ToyChest", HidePlaceType.chest)]
    [InlineData("BlanketChest", HidePlaceType.chest)]
    public void The_player_hides_in_each_hiding_place_and_leaves_it_with_unhide(string name, HidePlaceType type)
    {
        using var rig = FreePlayer();
        Take(rig, "StudyKey");
        var drop = rig.Player.inventory.DropButton!;
        Assert.True(drop.Enabled);
        var place = Get<HidePlace>(rig, name);
        Assert.Equal(type, place.hidePlaceType);
        Assert.Equal(type == HidePlaceType.bed ? "CameraHitBed" : "CameraHitChest", place.cameraAnimationName);

        // She stands on open floor beside it, where her agent can get to.
        var ghostAt = place.enemyPosition!.Position;
        Assert.Equal(FloorUnder(ghostAt), ghostAt.Y, 3);
        Assert.True(NavigationWorld.For(rig.Host).SamplePosition(ghostAt, out _, 0.5f), $"{name}'s ghost spot {ghostAt} is off the walkable mesh");

        var outAt = place.outPlace.Position;
        Use(rig, new Vector3(outAt.X, FloorUnder(outAt), outAt.Z), place.Transform.Position + new Vector3(0, 0.3f, 0), place.GameObject);
        Assert.Same(place, rig.Player.hidePlace);
        Assert.True(rig.Player.lockedMovement);
        Assert.True(Vector3.Distance(place.enterPlace.Position, rig.Player.Transform.Position) < 0.01f);
        Assert.True(place.hidePlaceAnimation!.IsPlaying(place.hidePlaceHideAnimationName));
        Assert.True(rig.Player.imageExitHidePlace!.Enabled);
        rig.Run(1.0);
        Assert.True(Vector3.Distance(place.enterPlace.Position, rig.Player.Transform.Position) < 0.01f);

        // Nothing is dropped in there, so no drop button is offered; the key stays in the hand. No
        // stance to change either: no crouch button.
        Assert.False(drop.Enabled, $"the drop button shows inside {name}");
        var crouch = Object(rig, "CrouchButton");
        Assert.False(crouch.ActiveInHierarchy, $"the crouch button shows inside {name}");
        Press(rig, "Drop");
        Assert.NotNull(rig.Player.inventory.CurrentItem);

        Press(rig, "Unhide");
        Assert.Null(rig.Player.hidePlace);
        Assert.False(rig.Player.lockedMovement);
        Assert.True(place.hidePlaceAnimation.IsPlaying(place.hidePlaceUnhideAnimationName));
        Assert.False(rig.Player.imageExitHidePlace.Enabled);
        Assert.True(drop.Enabled, $"the drop button is back after leaving {name}");
        Assert.True(crouch.ActiveInHierarchy && rig.Player.imageStand!.Enabled, $"the crouch button is back after leaving {name}");

        // Left beside it, the player stands there free, not stuck in the furniture.
        rig.Run(1.0);
        var p = rig.Player.Transform.Position;
        Assert.True(Vector3.Distance(outAt, p) < 0.15f, $"after leaving {name} the player ended at {p}, not at {outAt}");
        rig.Host.Input.SetAxis("Vertical", 1f);
        rig.Run(0.5);
        rig.Host.Input.SetAxis("Vertical", 0f);
        Assert.True(Vector3.Distance(p, rig.Player.Transform.Position) > 0.4f, $"the player cannot walk away from {name}");
    }
    [Fact]
    public void The_ending_camera_shows_its_staged_door_and_nothing_of_the_level_s_front_door()
    {
        using var rig = FreePlayer();
        var ending = Object(rig, "EndingCutscene").Transform.Find("CutsceneCamera")!.GameObject.GetComponent<Camera>()!;
        var drawn = new List<MeshRenderer>();
        foreach (var name in new[] { "FrontDoor", "FrontJambW", "FrontJambE", "FrontJambHead" })
        {
            var parts = new List<MeshRenderer>();
            rig.Host.AllObjects(includeInactive: true).First(o => o.Name == name && o.GetComponent<Door>() is not null == (name == "FrontDoor"))
                .GetComponentsInChildren(parts, includeInactive: true);
            Assert.NotEmpty(parts);
            drawn.AddRange(parts.Where(r => ending.DrawsLayer(r.GameObject.Layer)));
        }

        Assert.Empty(drawn);
    }
    [Fact]
    public void The_ghost_s_way_into_the_study_runs_through_its_doorway_between_the_jambs()
    {
        using var rig = FreePlayer();
        var path = new NavMeshPath();
        Assert.True(NavigationWorld.For(rig.Host).CalculatePath(new Vector3(7.2f, 3.3f, 8.5f), new Vector3(13f, 3.3f, 10.2f), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Contains(path.Corners.Zip(path.Corners.Skip(1)), leg =>
            leg.First.X < 10f && leg.Second.X > 10f
            && leg.First.Z + (leg.Second.Z - leg.First.Z) * (10f - leg.First.X) / (leg.Second.X - leg.First.X) is > 10.05f and < 10.95f);
    }
}
