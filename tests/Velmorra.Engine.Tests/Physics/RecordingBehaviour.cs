/*
 * Keeps the physics callbacks it gets as short strings such as "enter Crate", in arrival order, so
 * a test can compare a whole sequence at once; each "hit" entry also has its collision stored in
 * Collisions.
 */
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Tests.Physics;

/// <summary>Writes down the physics calls it receives.</summary>
internal sealed class RecordingBehaviour : Behaviour
{
    public List<string> Calls { get; } = new();

    public List<Collision> Collisions { get; } = new();

    protected internal override void OnTriggerEnter(Collider other) => Calls.Add($"enter {other.GameObject.Name}");

    protected internal override void OnTriggerExit(Collider other) => Calls.Add($"exit {other.GameObject.Name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Calls.Add($"hit {collision.GameObject.Name}");
        Collisions.Add(collision);
    }
}
