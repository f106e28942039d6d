/*
 * Answers a trigger entry by a collider tagged "Player" with one randomly picked clip at the
 * board's position, then passes the call to the EnemyCall on the same object.
 */
using Velmorra.Engine.Audio;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Enemy;

namespace Velmorra.Game.Level;

/// <summary>A loose floorboard: each time the player steps onto it, it creaks and calls the ghost.</summary>
public sealed class CreakingBoard : Behaviour
{
    public AudioClip[] creakSounds = [];

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player"))
        {
            return;
        }

        // An empty list skips only the sound; the call further down still goes out.
        if (creakSounds.Length > 0)
        {
            AudioSystem.For(Host).PlayClipAtPoint(creakSounds[Random.Range(0, creakSounds.Length)], Transform.Position);
        }

        var call = GetComponent<EnemyCall>();
        if (call == null)
        {
            Debug.Error($"'{GameObject.Name}' creaks but has no EnemyCall to call the ghost with.");
            return;
        }

        call.CallEnemy();
    }
}
