using System.Numerics;
using Velmorra.Engine.Physics;
using Velmorra.Game.Level;

namespace Velmorra.Game.Enemy;

/// <summary>Noticing and seeing the player, pursuit, and the door probe.</summary>
public partial class Enemy
{
    private const float DoorProbeLength = 1f;

    private PhysicsWorld? _physics;

    private PhysicsWorld Physics => _physics ??= PhysicsWorld.Get(Host);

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

    /// <summary>Whether the angle between the head's facing and the player lies within <see cref="enemyFOV"/>.</summary>
    public bool PlayerFOV()
    {
        var angle = Facing.AngleBetween(PlayerPosition - head.Position, head.Forward);
        return angle >= enemyFOV.X && angle <= enemyFOV.Y;
    }

    /// <summary>Opens a closed door right in front of the head, unlocking it first if it is locked.</summary>
    public void DoorCheck()
    {
        if (!Physics.Raycast(head.Position, head.Forward, out var hit, DoorProbeLength, doorsLayer))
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
