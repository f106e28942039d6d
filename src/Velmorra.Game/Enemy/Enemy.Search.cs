using System.Collections;
using System.Numerics;
using Velmorra.Engine.Timing;

namespace Velmorra.Game.Enemy;

/// <summary>The last-seen point, the patrol, the hiding place it saw the player enter, and their waits.</summary>
public partial class Enemy
{
    private const float LastPointSnap = 1.5f;
    private const float LastPointReached = 2f;

    private Sequence? _waypointPause;
    private bool _warnedFewWayPoints;

    public void CheckLastPoint()
    {
        // A live chase wins over any point left behind: with sight flickering at a doorway the
        // point would stop her every other frame. Only once the lost-time has run out does it count.
        if (seePlayer || chasePlayer || IsNoPoint(lastSawPoint) || searchState != 0)
        {
            return;
        }

        lastSawPoint = SnapToMesh(lastSawPoint, LastPointSnap);
        EnemySetDestination(lastSawPoint);
        if (Vector3.Distance(Transform.Position, lastSawPoint) <= LastPointReached)
        {
            EnemySetDestination(Transform.Position);
            searchState = 1;
            lastSawPoint = Vector3.Zero;
            animator.SetBool("Patrol", true);
            StartCoroutine(WaitPatrolTime(1));
        }
    }

    public void PatrolWayPoints()
    {
        if (!seePlayer && !searchPlayer && wpID == -1)
        {
            if (wayPoints.Length < 2)
            {
                // Entry 0 is never drawn, so with fewer than two points there is nowhere to go: stand.
                if (!_warnedFewWayPoints)
                {
                    _warnedFewWayPoints = true;
                    Debug.Warning($"Enemy '{GameObject.Name}': {wayPoints.Length} way point(s); patrol needs at least two (the first is never visited).");
                }

                return;
            }

            StopAllCoroutines();
            var a = Random.Range(1, wayPoints.Length);
            EnemySetDestination(wayPoints[a].Position);
            wpID = a;
        }

        if (wpID != -1 && Arrived(wayPoints[wpID].Position))
        {
            EnemySetDestination(Transform.Position);

            // Standing there asks for a new pause every frame, and only the first to end counts: the
            // next draw stops the rest, as does anything else that stops the ghost's sequences before
            // they end. Starting the first one only is the same pause without a pile of sequences.
            if (_waypointPause is not { IsRunning: true })
            {
                _waypointPause = StartCoroutine(WaitPatrolTime(0));
            }
        }
    }

    public void CheckHidePlace()
    {
        if (playerHidePlace == null || playerHidePlace.IsDestroyed || searchState == 2)
        {
            return;
        }

        var hidePlace = player.hidePlace;
        if (hidePlace == null || seePlayer || !ReferenceEquals(hidePlace, playerHidePlace))
        {
            playerHidePlace = null;
            return;
        }

        var spot = playerHidePlace.enemyPosition!;
        EnemySetDestination(spot.Position);
        if (Arrived(spot.Position))
        {
            StartCoroutine(WaitOnHidePlace());
            searchState = 2;
            Transform.Rotation = spot.Rotation;
            agent.Enabled = false;
        }
    }

    public IEnumerator WaitLostTime()
    {
        yield return new WaitForSeconds(lostTime);
        lastSawPoint = SnapToMesh(PlayerPosition, 1f);
        chasePlayer = false;
    }

    public IEnumerator WaitPatrolTime(int state)
    {
        yield return new WaitForSeconds(patrolTime);
        if (state == 1)
        {
            lastSawPoint = Vector3.Zero;
        }

        ResetSearchStates();
    }

    public IEnumerator WaitOnHidePlace()
    {
        yield return new WaitForSeconds(wayPointWaitTime);
        var hidePlace = player.hidePlace;
        if (hidePlace != null && ReferenceEquals(hidePlace, playerHidePlace))
        {
            catchPlayerState = 3;
        }
        else
        {
            EnableAgent();
            playerHidePlace = null;
        }
    }

    // The agent stops with its stopping distance left on a path that ends at the mesh point nearest
    // the target, which can leave it up to a mesh cell beyond that distance from the target itself.
    // Without that much slack she would stand at a waypoint for ever, just short of "arrived".
    private bool Arrived(Vector3 point) =>
        Vector3.Distance(Transform.Position, point) <= agent.StoppingDistance + Navigation.Settings.CellSize;
}
