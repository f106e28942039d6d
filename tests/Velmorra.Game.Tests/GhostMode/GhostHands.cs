using System.Numerics;
using Velmorra.Engine.Navigation;
using Velmorra.Engine.Scenes;
using Velmorra.Game.GhostMode;
using Velmorra.Game.Level;
using Velmorra.Game.Player;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.GhostMode;

/// <summary>
/// Velmorra played with the on-screen controls of the real ghost level: the look field turned by
/// drags, the stick held to walk, the buttons tapped where they are on the screen.
/// </summary>
internal static class GhostHands
{
    private const int StickFinger = 1;
    private const float StickReach = 200f;
    private const float FeetBelowPivot = 0.91f;

    private static PlayerGhostController Ghost => GhostModeGameplayManager.Instance!.player;

    /// <summary>Where the ghost's ray starts and looks: the camera.</summary>
    public static Transform Eye => Ghost.GetComponentInChildren<GhostModeInteract>()!.Transform;

    public static Vector3 GhostFeet => Ghost.Transform.Position - new Vector3(0, FeetBelowPivot, 0);

    /// <summary>Turns the view to the point with look drags, as a thumb would.</summary>
    public static void GhostLookAt(this LevelRig rig, Vector3 target, float within = 0.6f)
    {
        for (var i = 0; i < 6; i++)
        {
            var (yaw, pitch) = PlayerHands.Aim(Eye, target);
            if (MathF.Abs(yaw) < within && MathF.Abs(pitch) < within)
            {
                return;
            }

            var perPixel = FirstPersonLook.DegreesPerPixel(Ghost.mouseSensetivity);
            rig.LookDrag(new Vector2(yaw / perPixel, -pitch / perPixel));
        }
    }

    /// <summary>
    /// Walks to the floor point with the stick, turning along the walkable path with the look
    /// field; stops early when <paramref name="stop"/> holds. False when the time ran out first.
    /// </summary>
    public static bool GhostWalkTo(this LevelRig rig, Vector3 goal, double timeout, Func<bool>? stop = null, float arrive = 0.2f)
    {
        var world = NavigationWorld.For(rig.Host);
        var path = new NavMeshPath();
        var start = rig.Host.Time.UnscaledTimeAsDouble;
        var stuckSince = start;
        var stuckTimes = 0;
        var lastFeet = GhostFeet;
        var centre = rig.ScreenPoint("JoystickBorder");
        rig.Host.Pointers.Down(StickFinger, centre);
        try
        {
            while (rig.Host.Time.UnscaledTimeAsDouble - start < timeout)
            {
                if (stop?.Invoke() == true)
                {
                    return true;
                }

                var feet = GhostFeet;
                var left = Flat(goal - feet);
                // Flat distance, on the goal's own floor (the manor's rooms lie over each other).
                if (left.Length() < arrive && MathF.Abs(goal.Y - feet.Y) < 1f)
                {
                    return true;
                }

                var next = goal;
                if (world.CalculatePath(feet, goal, path) && path.Corners.Count > 1)
                {
                    next = path.Corners[1];
                    if (Flat(next - feet).Length() < 0.15f && path.Corners.Count > 2)
                    {
                        next = path.Corners[2];
                    }
                }

                var turn = YawTo(next);
                if (MathF.Abs(turn) > 4f)
                {
                    rig.LookDrag(new Vector2(turn / FirstPersonLook.DegreesPerPixel(Ghost.mouseSensetivity), 0));
                }

                // Slow down for the last metre, stand still while turning round.
                var push = MathF.Abs(turn) > 60f ? 0f : Math.Clamp(left.Length(), 0.25f, 1f);
                rig.Host.Pointers.Move(StickFinger, centre + new Vector2(0, StickReach * push));
                rig.Step(4);

                // Against a piece of furniture the path does not know: step aside and try again.
                if (Flat(GhostFeet - lastFeet).Length() > 0.3f)
                {
                    lastFeet = GhostFeet;
                    stuckSince = rig.Host.Time.UnscaledTimeAsDouble;
                    stuckTimes = 0;
                }
                else if (rig.Host.Time.UnscaledTimeAsDouble - stuckSince > 1.5 && rig.OpenDoorAhead())
                {
                    stuckSince = rig.Host.Time.UnscaledTimeAsDouble;
                }
                else if (rig.Host.Time.UnscaledTimeAsDouble - stuckSince > 1.5)
                {
                    // Still there after stepping aside (a door leaf standing out into the room):
                    // back off and try the other side, farther each time.
                    var side = stuckTimes % 2 == 0 ? 70f : -140f;
                    if (stuckTimes > 0)
                    {
                        rig.Host.Pointers.Move(StickFinger, centre - new Vector2(0, StickReach));
                        rig.Run(0.5);
                    }

                    rig.LookDrag(new Vector2(side / FirstPersonLook.DegreesPerPixel(Ghost.mouseSensetivity), 0));
                    rig.Host.Pointers.Move(StickFinger, centre + new Vector2(0, StickReach));
                    rig.Run(0.6 + (0.4 * stuckTimes));
                    stuckSince = rig.Host.Time.UnscaledTimeAsDouble;
                    stuckTimes++;
                }
            }

            return false;
        }
        finally
        {
            rig.Host.Pointers.Up(StickFinger, centre);
            rig.Step(2);
        }
    }

    /// <summary>
    /// A door in the way gets the interact button, as a player handles it: a closed one is opened;
    /// an open one whose leaf stands across the way is shut and opened again, away from her.
    /// </summary>
    private static bool OpenDoorAhead(this LevelRig rig)
    {
        var seen = Ghost.GetComponentInChildren<GhostModeInteract>()!.RayCastCheck();
        var door = seen?.GetComponent<DoorSiders>()?.genDoor;
        if (door == null)
        {
            return false;
        }

        if (door.state != 0)
        {
            rig.Tap("InteractButton");
            rig.RunUntil(() => door.state == 0, 3, "the door in the way to shut");
            rig.Run(0.3);
        }

        rig.Tap("InteractButton");
        rig.Run(1.3);
        return true;
    }

    /// <summary>The thumb on the stick, pushed fully along the direction (screen: x right, y up), for the time.</summary>
    public static void GhostStick(this LevelRig rig, Vector2 direction, double seconds)
    {
        var centre = rig.ScreenPoint("JoystickBorder");
        rig.Host.Pointers.Down(StickFinger, centre);
        rig.Host.Pointers.Move(StickFinger, centre + (Vector2.Normalize(direction) * StickReach * 1.5f));
        rig.Run(seconds);
        rig.Host.Pointers.Up(StickFinger, centre);
        rig.Step();
    }

    /// <summary>Puts the ghost with its feet at the point, facing the yaw, looking level (a scripted run's "place").</summary>
    public static void PlaceGhost(this LevelRig rig, Vector3 feet, float yaw)
    {
        Ghost.Transform.SetPositionAndRotation(feet + new Vector3(0, FeetBelowPivot, 0), Rotation.Euler(0, yaw, 0));
        Ghost.cameraTransform.LocalRotation = Quaternion.Identity;
        Ghost.clampX = 0f;
        Ghost.clampY = yaw;
        rig.Step(2);
    }

    /// <summary>Stands at the feet point and looks at the target with drags.</summary>
    public static void GhostLookFrom(this LevelRig rig, Vector3 feet, Vector3 target)
    {
        var d = target - feet;
        rig.PlaceGhost(feet, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI);
        rig.GhostLookAt(target);
    }

    /// <summary>The walking path the test reads as a player reads the house: furniture is in the way.</summary>
    public static void SeeFurniture(this LevelRig rig)
    {
        rig.Object("Furniture").GetComponent<NavigationStatic>()!.Include = true;

        // The manor keeps its hiding places in a group of their own.
        if (rig.Host.Find("HidingPlaces")?.GetComponent<NavigationStatic>() is { } places)
        {
            places.Include = true;
        }

        NavigationWorld.For(rig.Host).MarkDirty();
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Degrees to turn right so the body faces the point.</summary>
    private static float YawTo(Vector3 point) => PlayerHands.Aim(Ghost.Transform, point).Yaw;
}
