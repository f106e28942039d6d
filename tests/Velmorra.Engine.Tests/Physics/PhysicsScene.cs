/*
 * Builds physics scenes in code and steps them without a window, as the shared base of the physics
 * tests. Creating a scene makes a host and the physics world that belongs to it; the helpers then
 * add objects to the host, and Run steps the host by a fixed time. The helpers return the object
 * or controller, so that a test can change it before the first step.
 */
using System.Numerics;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Tests.Physics;

/// <summary>A headless host with helpers to build physics fixtures in code.</summary>
internal sealed class PhysicsScene
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// Property initialisers run before the constructor body, so Host already exists here.
    /// </summary>
    public PhysicsScene() => World = PhysicsWorld.For(Host);

    public EngineHost Host { get; } = new();

    public PhysicsWorld World { get; }

    public GameObject Box(string name, Vector3 position, Vector3 size, Vector3? euler = null, int layer = 0, bool trigger = false)
    {
        var go = Host.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        if (euler is { } e)
        {
            go.Transform.EulerAngles = e;
        }

        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>A 40 × 40 floor whose top is at <paramref name="y"/>.</summary>
    public GameObject Floor(float y = 0f) => Box("Floor", new Vector3(0, y - 0.5f, 0), new Vector3(40, 1, 40));

    /// <summary>
    /// The position is the centre: a box of 0.5 has to be placed at y 0.25 to stand on the floor.
    /// </summary>
    public GameObject DynamicBox(string name, Vector3 position, float size = 0.5f, float mass = 1f)
    {
        var go = Host.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        go.AddComponent<Rigidbody>().Mass = mass;
        return go;
    }

    /// <summary>A player capsule standing with its feet at <paramref name="feet"/> (position = feet, centre 1 up).</summary>
    public CharacterController Player(Vector3 feet, float height = 2f, float radius = 0.4f)
    {
        var go = Host.CreateObject("Player");
        go.Tag = "Player";
        // Layer 3 is the one named "Player" in the layer table.
        go.Layer = 3;
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.Height = height;
        cc.Radius = radius;
        // Half the height puts the capsule's lower end at the object's position, its feet.
        cc.Center = new Vector3(0, height / 2f, 0);
        return cc;
    }

    public void Run(float seconds, float dt = Dt)
    {
        // Rounding, not truncating, keeps a quotient just under a whole number from losing a
        // frame: 0.8 s is 48 frames.
        var frames = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < frames; i++)
        {
            Host.Step(dt);
        }
    }
}
