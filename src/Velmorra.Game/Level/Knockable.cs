using System.Numerics;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Level;

/// <summary>
/// Something that stands still until the player's hand knocks it (a vase on a table): its body
/// wakes and is pushed; what it hits on the way down is its <see cref="CollideEvent"/>'s business.
/// </summary>
public sealed class Knockable : Behaviour
{
    /// <summary>The push in world space (an impulse, mass × speed), towards the room.</summary>
    public Vector3 push = new(0f, 0.5f, 1.5f);

    public void Knock()
    {
        var body = GetComponent<Rigidbody>();
        if (body == null)
        {
            Debug.Error($"'{GameObject.Name}' can be knocked but has no rigid body to fall with.");
            return;
        }

        // Kinematic while it stands, so a shelf of them costs the physics nothing.
        body.IsKinematic = false;
        body.WakeUp();
        body.AddImpulse(push);
    }
}
