/*
 * Builds small navigation levels out of box colliders and steps them in fixed time for the tests.
 * Boxes go under the Level object, whose NavigationStatic marker covers its children, so floors
 * and ramps take part in the bake without markers of their own. Agents are created outside Level.
 * Geometry belongs before the first query or step, which work on the baked mesh.
 */
using System.Numerics;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Navigation;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Tests.Navigation;

/// <summary>A headless host with a "Level" root marked navigation-static, and helpers to build on it.</summary>
internal sealed class NavScene
{
    public const float Dt = 1f / 60f;

    public NavScene()
    {
        Level = Host.CreateObject("Level");
        Level.AddComponent<NavigationStatic>();
        Nav = NavigationWorld.For(Host);
    }

    public EngineHost Host { get; } = new();

    public GameObject Level { get; }

    public NavigationWorld Nav { get; }

    /// <summary>
    /// Without a parent the box goes under Level and so into the bake. The centre is a world
    /// position, and a null euler leaves the rotation as it was created.
    /// </summary>
    public GameObject Box(string name, Vector3 center, Vector3 size, Vector3? euler = null, GameObject? parent = null)
    {
        var go = Host.CreateObject(name, (parent ?? Level).Transform);
        go.Transform.Position = center;
        if (euler is { } e)
        {
            go.Transform.EulerAngles = e;
        }

        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>A floor slab whose top is at <paramref name="top"/>.</summary>
    public GameObject Floor(float top, float minX, float maxX, float minZ, float maxZ) =>
        Box("Floor", new Vector3((minX + maxX) / 2f, top - 0.1f, (minZ + maxZ) / 2f), new Vector3(maxX - minX, 0.2f, maxZ - minZ));

    /// <summary>A ramp rising from (x, bottom, z0) along +z to the given height at the given angle.</summary>
    public GameObject Ramp(float x, float width, float z0, float bottom, float rise, float degrees)
    {
        var rad = degrees * Rotation.Deg2Rad;
        var run = rise / MathF.Tan(rad);
        var length = MathF.Sqrt((run * run) + (rise * rise));
        var mid = new Vector3(x, bottom + (rise / 2f), z0 + (run / 2f));
        // This is the normal of the sloping surface. The slab is 0.2 thick, so its centre lies 0.1
        // below the middle of the slope along this normal, which puts the top face, not the
        // centre, on the slope. A rise of 2.5 at 25 degrees gives a run of 5.36 and a length of
        // 5.92.
        var up = new Vector3(0, MathF.Cos(rad), -MathF.Sin(rad));
        return Box("Ramp", mid - (up * 0.1f), new Vector3(width, 0.2f, length), new Vector3(-degrees, 0, 0));
    }

    public NavMeshAgent Agent(Vector3 feet, float speed = 3f, float stopping = 0f)
    {
        var go = Host.CreateObject("Ghost");
        go.Transform.Position = feet;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.StoppingDistance = stopping;
        // Brisk acceleration and turning keep start-up short: speed 3 is reached in 0.15 s.
        agent.Acceleration = 20f;
        agent.AngularSpeed = 720f;
        return agent;
    }

    public void Run(float seconds)
    {
        // Rounding keeps a quotient such as 17.99 from losing a step when cut to an integer: 0.3 s
        // is 18 steps.
        for (var i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            Host.Step(Dt);
        }
    }
}
