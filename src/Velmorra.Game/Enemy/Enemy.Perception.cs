using System.Numerics;
using Velmorra.Engine.Physics;
using Velmorra.Game.Level;

namespace Velmorra.Game.Enemy;

/// <summary>Noticing and seeing the player, pursuit, and the door probe.</summary>
public partial class Enemy
{
    private const float DoorProbeLength = 1f;

    private PhysicsWorld? _physics;

    private PhysicsWorld Physics => _physics ??= PhysicsWorld.For(Host);

    public void SearchPlayer()
    {
        // The notice and the sight ask for the same ray with the same poses: cast it at most once.
        bool? lineOfSight = null;
        bool LineOfSight() => lineOfSight ??= PlayerRaycast();
        var playerPos = PlayerPosition;
        if (!seePlayer)
        {
            // Close-range notice: heard behind its back, so no view test; it only leaves a point to go to.
            var reach = player.crouch ? closeDistance * 0.5f : closeDistance;
            if (Vector3.Distance(Transform.Position, playerPos) <= reach && player.hidePlace == null && player.playerMoving && LineOfSight())
            {
                lastSawPoint = SnapToMesh(playerPos, 1f);
            }
        }

        if (player.hidePlace == null && PlayerFOV() && LineOfSight())
        {
            seePlayer = true;
            chasePlayer = true;
            ResetSearchStates();
            StopAllCoroutines();
        }
        else if (seePlayer && !searchPlayer)
        {
            seePlayer = false;
            searchPlayer = true;
            StartCoroutine(WaitLostTime());
        }

        if (seePlayer || chasePlayer)
        {
            EnemySetDestination(playerPos);
        }
    }

    /// <summary>A ray from the ghost's body (not its head) whose first hit is the player's own object.</summary>
    public bool PlayerRaycast()
    {
        var origin = Transform.Position;
        return Physics.Raycast(origin, PlayerPosition - origin, out var hit, seeDistance)
            && ReferenceEquals(hit.GameObject, player.GameObject);
    }

    /// <summary>Whether the angle between her facing and the player lies within <see cref="enemyFOV"/>.</summary>
    public bool PlayerFOV()
    {
        var angle = Facing.AngleBetween(PlayerPosition - head.Position, ViewForward);
        return angle >= enemyFOV.X && angle <= enemyFOV.Y;
    }

    /// <summary>
    /// Where she looks from. The look-at pass turns her head up to 70° towards the player whether
    /// she has noticed him or not; judging sight by that head would widen her cone to some 130°.
    /// Until she sees him her body's facing counts; once she does, the head that follows him.
    /// </summary>
    private Vector3 ViewForward => seePlayer ? head.Forward : Transform.Forward;

    /// <summary>Opens a closed door right in front of the head, unlocking it first if it is locked.</summary>
    public void DoorCheck()
    {
        // Straight ahead of her body: the head turned towards the player would probe the walls beside her.
        if (!Physics.Raycast(head.Position, Transform.Forward, out var hit, DoorProbeLength, doorsLayer))
        {
            return;
        }

        var side = hit.GameObject.GetComponent<DoorSiders>();
        if (side == null || side.genDoor.state != 0)
        {
            return;
        }

        // The ghost needs no key: a locked door unlocks for her, though padlocks still hold it.
        if (side.genDoor.locked)
        {
            side.genDoor.UnlockDoor();
        }

        side.InteractWithDoor();
    }
}
