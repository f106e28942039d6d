/*
 * Measures the relative speed of the two bodies as a contact begins and, above the threshold,
 * plays the clip at this position before passing the call to the EnemyCall on the same object.
 */
using Velmorra.Engine.Audio;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Enemy;

namespace Velmorra.Game.Level;

/// <summary>Something that clatters when it hits hard enough, and calls the ghost to the noise.</summary>
public sealed class CollideEvent : Behaviour
{
    /// <summary>
    /// Exclusive: a hit at exactly 2.0 does nothing.
    /// </summary>
    public const float HardHitSpeed = 2.0f;

    public AudioClip? collideSound;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.RelativeVelocity.Length() > HardHitSpeed)
        {
            AudioSystem.For(Host).PlayClipAtPoint(collideSound, Transform.Position);
            var call = GetComponent<EnemyCall>();
            if (call == null)
            {
                Debug.Error($"'{GameObject.Name}' makes a noise but has no EnemyCall to call the ghost with.");
                return;
            }

            call.CallEnemy();
        }
    }
}
