using System.Numerics;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Player;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.Manor;

/// <summary>
/// The player's own hand in a level: stand somewhere, look at something, press a button; the ray
/// of the camera's <see cref="Interact"/> decides what is used, the on-screen buttons are tapped.
/// </summary>
internal sealed class PlayerHand(LevelRig rig, Func<Vector3, float> floorUnder)
{
    private const float EyeAboveFeet = 0.86f;

    public Interact Ray => rig.Host.FindFirst<Interact>()!;

    public GameObject Object(string name) =>
        rig.Host.AllObjects(includeInactive: true).FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"no object '{name}'");

    public T Get<T>(string name) where T : class =>
        Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");

    /// <summary>Stands the player with its feet at the floor point and turns the view to the target.</summary>
    public void LookFrom(Vector3 feet, Vector3 target)
    {
        rig.Player.Transform.Position = feet + new Vector3(0, EyeAboveFeet, 0);
        rig.Step(2);
        var d = target - Ray.Transform.Position;
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
        rig.Player.Transform.Rotation = Rotation.Euler(0, yaw, 0);
        rig.Player.cameraTransform.LocalRotation = Rotation.Euler(pitch, 0, 0);
        rig.Step(2);
    }

    /// <summary>A finger on the on-screen button ("Interact", "Unhide", ...), at its place on the screen.</summary>
    public void Press(string button = "Interact") => rig.Tap(button + "Button");

    /// <summary>Looks at the target from the spot and presses, once the ray meets the expected object.</summary>
    public void Use(Vector3 feet, Vector3 target, GameObject expected)
    {
        LookFrom(feet, target);
        Assert.Same(expected, Ray.RayCastCheck());
        Press();
    }

    /// <summary>The first spot round the target (on its floor) from which the ray meets the object, if any.</summary>
    public Vector3? SpotReaching(GameObject target, Vector3? at = null)
    {
        var p = at ?? target.Transform.Position;
        var floor = floorUnder(p);
        foreach (var distance in new[] { 0.8f, 1.1f, 1.4f, 0.5f })
        {
            for (var step = 0; step < 12; step++)
            {
                var a = step * MathF.PI / 6f;
                var feet = new Vector3(p.X + distance * MathF.Sin(a), floor, p.Z + distance * MathF.Cos(a));
                LookFrom(feet, p);
                if (ReferenceEquals(Ray.RayCastCheck(), target))
                {
                    return feet;
                }
            }
        }

        return null;
    }

    /// <summary>Picks the item up from the first spot round it from which the ray meets it.</summary>
    public void Take(string name)
    {
        var item = Object(name);
        Assert.True(SpotReaching(item) is not null, $"no spot round '{name}' at {item.Transform.Position} lets the ray reach it");
        Press();
        Assert.Same(item, rig.Player.inventory.CurrentItem);
    }

    /// <summary>A door's face on the given side (0: its -z face, 1: its +z face).</summary>
    public GameObject DoorFace(string door, int side) =>
        Object(door).Transform.Find(side == 0 ? "Hinge/Leaf/SideA" : "Hinge/Leaf/SideB")!.GameObject;
}
