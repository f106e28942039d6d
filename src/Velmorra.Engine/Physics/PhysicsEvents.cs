/*
 * Runs the matching trigger or collision handler on the active components of one object, so that a
 * handler that throws does not keep the rest from being called. The three public methods pass Send
 * a kind number and one payload, and Send picks the handler by that number. Parents are not
 * visited, which is why ContactReporter makes a second call for the rigid body's object.
 */
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Physics;

/// <summary>Hands trigger and collision calls to the components of an object, one fault at a time.</summary>
internal sealed class PhysicsEvents
{
    private readonly DebugLog _log;
    private readonly List<Component> _buffer = new(8);

    public PhysicsEvents(DebugLog log) => _log = log;

    public void TriggerEnter(GameObject target, Collider other) => Send(target, 0, other, null);

    public void TriggerExit(GameObject target, Collider other) => Send(target, 1, other, null);

    public void CollisionEnter(GameObject target, Collision collision) => Send(target, 2, null, collision);

    private void Send(GameObject target, int kind, Collider? other, Collision? collision)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        // A handler may add or remove components; walk a copy.
        _buffer.Clear();
        _buffer.AddRange(target.Components);
        foreach (var c in _buffer)
        {
            // Tested just before the call, so a component that an earlier handler switched off is
            // skipped in this same round.
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case 0:
                        c.OnTriggerEnter(other!);
                        break;
                    case 1:
                        c.OnTriggerExit(other!);
                        break;
                    default:
                        c.OnCollisionEnter(collision!);
                        break;
                }
            }
            catch (Exception ex)
            {
                var what = kind switch { 0 => "trigger enter", 1 => "trigger exit", _ => "collision enter" };
                _log.Error($"{c.GetType().Name} on '{target.Name}' failed in its {what}: {ex.GetType().Name}: {ex.Message}");
            }
        }

        // Drops the references so the list does not hold components between events; its capacity
        // stays for the next one.
        _buffer.Clear();
    }
}
