using System.Numerics;
using Velmorra.Engine.Navigation;
using Velmorra.Engine.Physics;
using Velmorra.Game.GhostMode;
using Velmorra.Game.Level;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.GhostMode;

/// <summary>
/// A ghost-mode night played as a player plays it: walk with the stick to where the prey hides,
/// open the chest or wardrobe with the interact button, look at the prey and take it.
/// </summary>
internal static class GhostHunt
{
    private static GhostModeGameplayManager Flow => GhostModeGameplayManager.Instance!;

    private static HumanHideTeleport Mover => Flow.humanHideTeleport;

    private static HumanHidePlace[] All => [.. Mover.chestHidingPlace, .. Mover.bedHidingPlaces, .. Mover.wardrobeHidingPlaces];

    /// <summary>
    /// A ghost night opened as from the menu with its mode bought, run until the ghost is in control;
    /// <paramref name="payments"/> collects every change of the wallet from then on.
    /// </summary>
    public static LevelRig OpenNight(string scene, string selection, int seed, out List<long> payments)
    {
        var rig = new LevelRig(scene, selection, seed);
        rig.Profile.UnlockGhostMode();
        var seen = new List<long>();
        var last = rig.Profile.VoziriduzuMoney;
        rig.Profile.onVoziriduzuMoneyChanges += () =>
        {
            seen.Add(rig.Profile.VoziriduzuMoney - last);
            last = rig.Profile.VoziriduzuMoney;
        };
        payments = seen;
        rig.RunUntil(() => !Flow.player.locked && Flow.fadeScreen.GetComponent<Engine.UI.Image>()!.EffectiveAlpha < 0.01f, 5, "the ghost in control");
        return rig;
    }

    /// <summary>Takes every prey the night asks for; between catches walks away until the next one hides.</summary>
    public static void HuntAll(this LevelRig rig, double walkTimeout = 40)
    {
        for (var caught = 1; caught <= Flow.preyAmountNeeded; caught++)
        {
            if (!Mover.human.ActiveSelf)
            {
                // The prey comes back only once the ghost is away from where it was caught.
                Assert.True(rig.GhostWalkTo(rig.FarFrom(Mover.human.Transform.Position), walkTimeout, () => Mover.human.ActiveSelf, arrive: 0.5f), "walking away for the prey to come back");
                rig.RunUntil(() => Mover.human.ActiveSelf, 20, "the prey back in a hiding place");
            }

            rig.Hunt(caught, walkTimeout);
        }
    }

    /// <summary>Goes to the prey's hiding place, opens it and catches the prey; follows it when it moves on the way.</summary>
    public static void Hunt(this LevelRig rig, int caught, double walkTimeout = 40)
    {
        for (var attempt = 0; attempt < 6; attempt++)
        {
            var place = PlaceOfPrey();
            var stand = rig.StandPoint(place);
            var hiddenAt = Mover.human.Transform.Position;
            rig.GhostWalkTo(stand, walkTimeout, () => Mover.human.Transform.Position != hiddenAt);
            if (Mover.human.Transform.Position != hiddenAt || Flat(GhostHands.GhostFeet - stand).Length() > 0.4f || MathF.Abs(GhostHands.GhostFeet.Y - stand.Y) > 1f)
            {
                continue;
            }

            rig.OpenPlace(place);
            var body = rig.Host.Find("Body")!;
            rig.GhostLookAt(body.Transform.Position);
            Assert.Same(body, Flow.player.GetComponentInChildren<GhostModeInteract>()!.RayCastCheck());
            rig.Tap("InteractButton");
            rig.RunUntil(() => Flow.preyHuntedCount == caught, 6, $"catch {caught} to count");
            return;
        }

        Assert.Fail($"the ghost never reached the prey for catch {caught} (in '{PlaceOfPrey().GameObject.Name}')");
    }

    public static HumanHidePlace PlaceOfPrey()
    {
        var at = Mover.human.Transform.Position;
        return All.Single(p => Vector3.Distance(p.hidePlace.Position, at) < 0.01f);
    }

    /// <summary>In front of a chest or wardrobe, beside a bed: the first such spot on the walkable floor.</summary>
    public static Vector3 StandPoint(this LevelRig rig, HumanHidePlace place)
    {
        var t = place.Transform;
        var bed = Mover.bedHidingPlaces.Contains(place);
        var wardrobe = Mover.wardrobeHidingPlaces.Contains(place);
        Vector3[] offsets = bed
            ? [t.Right * 1.3f, -t.Right * 1.3f, t.Right * 1.6f, -t.Right * 1.6f]
            : [t.Forward * (wardrobe ? 1.3f : 1.1f), t.Forward * 1.4f, t.Forward * 0.9f];
        var world = NavigationWorld.For(rig.Host);
        var path = new NavMeshPath();
        foreach (var o in offsets.OrderBy(o => Vector3.Distance(t.Position + o, GhostHands.GhostFeet)))
        {
            var p = t.Position + o;
            if (world.SamplePosition(p, out var hit, 0.3f) && world.CalculatePath(GhostHands.GhostFeet, hit.Position, path) && path.Status == NavMeshPathStatus.Complete
                && !WallBetween(rig, hit.Position, place))
            {
                return hit.Position;
            }
        }

        throw new InvalidOperationException($"no spot to stand at by '{place.GameObject.Name}'");
    }

    /// <summary>Something other than the place itself between a standing spot and it, at chest height: the far side of a partition.</summary>
    private static bool WallBetween(LevelRig rig, Vector3 feet, HumanHidePlace place)
    {
        var from = feet + new Vector3(0, 1.2f, 0);
        var to = place.Transform.Position + new Vector3(0, 1.2f, 0);
        var d = to - from;
        return PhysicsWorld.For(rig.Host).Raycast(from, Vector3.Normalize(d), out var hit, d.Length(), 1)
            && !hit.GameObject.Transform.IsChildOf(place.Transform);
    }

    /// <summary>Opens the chest lid or the wardrobe doors with the interact button.</summary>
    public static void OpenPlace(this LevelRig rig, HumanHidePlace place)
    {
        var lid = place.GetComponentInChildren<ChestPreyHidePlace>();
        if (lid != null && !lid.isOpened)
        {
            rig.GhostLookAt(lid.Transform.Position + (place.Transform.Forward * 0.25f) + new Vector3(0, 0.05f, 0));
            rig.Tap("InteractButton");
            rig.Run(1);
            Assert.True(lid.isOpened, $"the lid of '{place.GameObject.Name}' opened");
        }

        var doors = new List<Door>();
        place.GameObject.GetComponentsInChildren(doors);
        foreach (var door in doors.Where(d => d.state == 0))
        {
            rig.GhostLookAt(door.GetComponentInChildren<DoorSiders>()!.Transform.Position);
            rig.Tap("InteractButton");
            rig.Run(1.3);
            Assert.NotEqual(0, door.state);
        }

        // Open doors stand out into the room: a player walks round them.
        if (doors.Count > 0)
        {
            NavigationWorld.For(rig.Host).MarkDirty();
        }
    }

    /// <summary>A hiding place's spot at least six metres from the point, the nearest such to the ghost.</summary>
    public static Vector3 FarFrom(this LevelRig rig, Vector3 point) =>
        All.Select(rig.StandPoint)
            .Where(s => Vector3.Distance(s, point) >= 6f)
            .OrderBy(s => Vector3.Distance(s, GhostHands.GhostFeet))
            .First();

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
