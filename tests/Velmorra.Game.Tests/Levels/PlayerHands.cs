using System.Numerics;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.Player;

namespace Velmorra.Game.Tests.Levels;

/// <summary>
/// The player's own controls on the real level's screen: the stick, the look field and the
/// on-screen buttons, each pressed with a pointer at its place on the screen. Where a test needs
/// the player somewhere, it stands him there (as a scripted run's "place" does) and acts from there.
/// </summary>
internal static class PlayerHands
{
    public const float EyeAboveFeet = 0.86f;

    // Each thumb keeps its own id, as on a phone.
    private const int LookFinger = 0;
    private const int StickFinger = 1;
    private const int ButtonFinger = 2;

    public static GameObject Object(this LevelRig rig, string name) =>
        rig.Host.AllObjects(includeInactive: true).FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"no object '{name}'");

    public static Vector2 ScreenPoint(this LevelRig rig, string widget) =>
        rig.Object(widget).GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>A finger on the on-screen button, for one frame.</summary>
    public static void Tap(this LevelRig rig, string button)
    {
        var at = rig.ScreenPoint(button);
        rig.Host.Pointers.Down(ButtonFinger, at);
        rig.Step();
        rig.Host.Pointers.Up(ButtonFinger, at);
        rig.Step();
    }

    /// <summary>The thumb on the stick, pushed along the direction (screen: x right, y up), held down.</summary>
    public static void StickDown(this LevelRig rig, Vector2 direction)
    {
        var centre = rig.ScreenPoint("JoystickBorder");
        rig.Host.Pointers.Down(StickFinger, centre + (direction * 100f));
    }

    public static void StickUp(this LevelRig rig) => rig.Host.Pointers.Up(StickFinger, rig.ScreenPoint("JoystickBorder"));

    /// <summary>Holds the stick for the time.</summary>
    public static void Walk(this LevelRig rig, Vector2 direction, double seconds)
    {
        rig.StickDown(direction);
        rig.Run(seconds);
        rig.StickUp();
        rig.Step();
    }

    /// <summary>A drag on the look field, in one frame's move.</summary>
    public static void LookDrag(this LevelRig rig, Vector2 by)
    {
        var at = rig.ScreenPoint("LookField") + new Vector2(150, 0);
        rig.Host.Pointers.Down(LookFinger, at);
        rig.Step();
        rig.Host.Pointers.Move(LookFinger, at + by);
        rig.Step();
        rig.Host.Pointers.Up(LookFinger, at + by);
        rig.Step(2);
    }

    /// <summary>Turns the view to the point with look drags, as a thumb would.</summary>
    public static void LookAt(this LevelRig rig, Vector3 target)
    {
        for (var i = 0; i < 4; i++)
        {
            var (yaw, pitch) = Aim(rig, target);
            if (MathF.Abs(yaw) < 0.5f && MathF.Abs(pitch) < 0.5f)
            {
                return;
            }

            // At sensitivity s a pixel turns the view s / 100 degrees.
            var perPixel = rig.Player.mouseSensetivity / 100f;
            rig.LookDrag(new Vector2(yaw / perPixel, -pitch / perPixel));
        }
    }

    /// <summary>Stands the player with his feet at the point, facing the yaw, looking level.</summary>
    public static void StandAt(this LevelRig rig, Vector3 feet, float yaw)
    {
        var player = rig.Player;
        player.Transform.SetPositionAndRotation(feet + new Vector3(0, EyeAboveFeet, 0), Rotation.Euler(0, yaw, 0));
        player.cameraTransform.LocalRotation = Quaternion.Identity;
        player.clampX = 0f;
        player.clampY = yaw;
        rig.Step(2);
    }

    /// <summary>Stands at the feet point, looks at the target and presses "Interact" if the hand's ray meets the object.</summary>
    public static void UseFrom(this LevelRig rig, Vector3 feet, Vector3 target, GameObject expected)
    {
        var d = target - feet;
        rig.StandAt(feet, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI);
        rig.LookAt(target);
        Assert.Same(expected, rig.Host.FindFirst<Interact>()!.RayCastCheck());
        rig.Tap("InteractButton");
    }

    /// <summary>Picks the item up from the first spot round it (on its floor) from which the hand's ray meets it.</summary>
    public static void TakeItem(this LevelRig rig, GameObject item)
    {
        var at = item.Transform.Position;
        var floor = at.Y >= 3.2f ? 3.3f : 0f;
        var hand = rig.Host.FindFirst<Interact>()!;
        foreach (var distance in new[] { 0.8f, 1.1f, 1.4f, 0.5f })
        {
            for (var step = 0; step < 12; step++)
            {
                var a = step * MathF.PI / 6f;
                var feet = new Vector3(at.X + (distance * MathF.Sin(a)), floor, at.Z + (distance * MathF.Cos(a)));
                var d = at - feet;
                rig.StandAt(feet, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI);
                rig.LookAt(at);
                // A spot in the furniture pushes the player out again: only a ray that stays on it counts.
                if (ReferenceEquals(hand.RayCastCheck(), item))
                {
                    rig.Tap("InteractButton");
                    if (ReferenceEquals(item, rig.Player.inventory.CurrentItem))
                    {
                        return;
                    }
                }
            }
        }

        Assert.Fail($"no spot round '{item.Name}' at {at} lets the hand reach it");
    }

    /// <summary>Puts the ghost on the mesh at the point, facing the yaw (a scripted run's "place").</summary>
    public static void PlaceGhost(this LevelRig rig, Vector3 at, float yaw)
    {
        var ghost = rig.Flow.enemy;
        Assert.True(ghost.agent.Warp(at), $"{at} is off the walkable mesh");
        ghost.Transform.Rotation = Rotation.Euler(0, yaw, 0);
    }

    private static (float Yaw, float Pitch) Aim(LevelRig rig, Vector3 target) => Aim(rig.Player.cameraTransform, target);

    /// <summary>Degrees the camera must turn right and down to look at the target.</summary>
    public static (float Yaw, float Pitch) Aim(Transform camera, Vector3 target)
    {
        var d = target - camera.Position;
        var wantYaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var wantPitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
        var f = camera.Forward;
        var haveYaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        var havePitch = -MathF.Atan2(f.Y, new Vector2(f.X, f.Z).Length()) * 180f / MathF.PI;
        var yaw = Rotation.Wrap360(wantYaw - haveYaw);
        return (yaw > 180f ? yaw - 360f : yaw, wantPitch - havePitch);
    }
}
