using System.Numerics;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Scenes;
using Velmorra.Game.LevelFlow;
using Velmorra.Game.Player;

namespace Velmorra.Game.Enemy;

/// <summary>The catch and kill, the danger ambience, taming, the ghost's sounds and its restart.</summary>
public partial class Enemy
{
    // Within this many degrees of facing the ghost's head, the player's camera snaps and the kill starts.
    private const float FacingReached = 4f;

    // The kill lunge is posed for a player this far off (metres, flat): nearer, her face and hands
    // would come through the camera, so she stands back to it first.
    private const float KillStandOff = 1.1f;

    /// <summary>
    /// Catch in the open (state 0 → 1), the turning to face each other (1 → 2), and the
    /// resolution at a hiding place (3 → 4 at a bed, 3 → 1 at a chest, 3 → 0 when the player left).
    /// Each part reads the state afresh, so a catch started here turns once in the same frame.
    /// </summary>
    public void CatchingPlayer()
    {
        if (catchPlayerState == 0 && seePlayer && player.canBeCatchen
            && Vector3.Distance(Transform.Position, PlayerPosition) <= catchDistance)
        {
            PlayAt(catchSound);
            player.CatchPlayer(1, string.Empty);
            catchPlayerState = 1;
            agent.Enabled = false;
        }

        if (catchPlayerState == 1)
        {
            TurnToFaceEachOther();
        }

        if (catchPlayerState == 3)
        {
            ResolveAtHidePlace();
        }
    }

    /// <summary>The danger ambience swells within a second while the ghost sees the player and fades over six after.</summary>
    public void AmbientChange()
    {
        // A level without a danger ambience source (or without a level flow) simply has none.
        var ambient = _gameplayManager?.dangerAmbient;
        if (ambient == null)
        {
            return;
        }

        var v = ambient.Volume;
        if (seePlayer && v < 1f)
        {
            ambient.Volume = v + DeltaTime;
        }
        else if (!seePlayer && v > 0f)
        {
            ambient.Volume = v - (DeltaTime / 6f);
        }
    }

    /// <summary>Tamed with the taming item: the ghost stops for good and the level turns to its secret ending.</summary>
    public void SetanJinak()
    {
        Calm();
        AS?.PlayOneShot(setanHarmlessSfx);
        Debug.Log("Setan jadi jinak");
    }

    /// <summary>
    /// A continued level whose save says she was tamed: she is calm again, quietly (no sound, no
    /// log line), and the level keeps its secret ending. Runs before her first frame.
    /// </summary>
    public void LoadTamed() => Calm();

    private void Calm()
    {
        setanIsJinak = true;
        if (agent != null)
        {
            agent.Speed = 0f;
        }

        seePlayer = false;

        // A model missing from the scene must not cost the player the secret ending.
        harmGhostModel?.SetActive(false);
        hamrlessGhostModel?.SetActive(true);
        hamrlessGhostModel?.GetComponent<Animator>()?.SetTrigger("Jinak");
        // A ghost whose first frame has not come yet still turns the level it stands in.
        var flow = (_gameplayManager ?? GameplayManager.Instance).AliveIn(Host);
        if (flow != null)
        {
            flow.gotSecretEnding = true;
        }
    }

    /// <summary>
    /// On respawn, after the flow has placed the ghost at its spawn point. She starts over on
    /// patrol: a search, a chase or a hiding place left from before the kill would have her stand
    /// where she killed for good, or walk straight to the player's spawn and kill again.
    /// </summary>
    public void RestartEnemyStats()
    {
        StopAllCoroutines();
        if (agent != null)
        {
            EnableAgent();
        }

        catchPlayerState = 0;
        seePlayer = false;
        chasePlayer = false;
        playerHidePlace = null;
        lastSawPoint = Vector3.Zero;
        wpID = -1;
        searchState = 0;
        searchPlayer = false;
        animator?.SetBool("Patrol", false);
    }

    /// <summary>A footstep from the walk clip's events; the first clip of the list is never drawn.</summary>
    public void FootStepPlay()
    {
        // A tamed ghost stands still for good, but its walk clip may still be running: keep it silent.
        if (footSteps.Length < 2 || setanIsJinak)
        {
            return;
        }

        AS.PlayOneShot(footSteps[Random.Range(1, footSteps.Length)]);
    }

    /// <summary>The blow of a kill clip: the hit sound at the ghost and the blood overlay.</summary>
    public void PlayAnimationSound()
    {
        PlayAt(hitSound);
        player.gameplayManager.ScreenBlood(0);
    }

    private void TurnToFaceEachOther()
    {
        var camera = player.cameraTransform;
        var step = playerLookSpeed * DeltaTime;
        var toHead = Facing.Look(head.Position - camera.Position);
        camera.Rotation = Facing.Turn(camera.Rotation, toHead, step);

        var h = PlayerPosition - Transform.Position;
        h.Y = 0f;
        Transform.Rotation = Facing.Turn(Transform.Rotation, Facing.Look(h), step);
        player.Transform.Rotation = Facing.Turn(player.Transform.Rotation, Facing.Look(-h), step);

        // The camera turns with the player, so it is read again after the player turned.
        if (Facing.Angle(camera.Rotation, toHead) > FacingReached)
        {
            return;
        }

        var apart = h.Length();
        if (apart < KillStandOff && apart > 1e-3f)
        {
            Transform.Position -= h / apart * (KillStandOff - apart);
        }

        Transform.Rotation = Facing.Look(h);
        player.Transform.Rotation = Facing.Look(-h);
        camera.Rotation = Facing.Look(head.Position - camera.Position);
        animator.SetInteger("HitID", 0);
        animator.SetTrigger("HitPlayer");
        catchPlayerState = 2;
        player.CatchPlayer(2, string.Empty);
    }

    private void ResolveAtHidePlace()
    {
        StopAllCoroutines();
        var place = playerHidePlace;
        if (place == null || !ReferenceEquals(player.hidePlace, place))
        {
            EnableAgent();
            playerHidePlace = null;
            catchPlayerState = 0;
            return;
        }

        if (place.hidePlaceType == HidePlaceType.bed)
        {
            // Under a bed there is no turning: the ghost stands at its spot and the kill starts at once.
            var spot = place.enemyPosition!;
            Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
            var g = PlayerPosition - Transform.Position;
            g.Y = 0f;
            var face = Facing.Look(-g);
            player.Transform.Rotation = face;
            player.cameraTransform.Rotation = face;
            animator.SetInteger("HitID", place.enemyAnimationState);
            animator.SetTrigger("HitPlayer");
            player.CatchPlayer(3, place.cameraAnimationName);
            catchPlayerState = 4;
        }
        else if (place.hidePlaceType == HidePlaceType.chest)
        {
            // The chest opens and the catch goes on as in the open, turning from the next frame.
            PlayAt(catchSound);
            player.CatchPlayer(1, string.Empty);
            catchPlayerState = 1;
            agent.Enabled = false;
            if (place.hidePlaceAnimation != null)
            {
                place.hidePlaceAnimation.Play(place.hidePlaceUnhideAnimationName);
            }
        }
    }

    private void PlayAt(AudioClip? clip) => AudioSystem.For(Host).PlayClipAtPoint(clip, Transform.Position);
}
