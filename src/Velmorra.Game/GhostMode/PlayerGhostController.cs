/*
 * Drives the ghost each frame: looking, then walking, then easing the stance, with two locks that
 * cut this short. HumanPrey.GotChoked calls CatchPrey, which sets both locks and starts the
 * timeline; StopCutscene clears them and reports the win. Start must run before
 * SetPlayerMovementSpeed or StopCutscene, since both go through gameplayManager.
 */
using System.Numerics;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Physics;
using Velmorra.Game.Player;

namespace Velmorra.Game.GhostMode;

/// <summary>
/// The ghost in first person: looks with the look field, drifts with the stick, crouches where
/// there is room, and plays the catch timeline when a prey is caught.
/// </summary>
public sealed class PlayerGhostController : FirstPersonController
{
    public GhostModeGameplayManager gameplayManager = null!;
    public float ghostWalkSpeed;
    public TimelinePlayer catchTimeline = null!;

    protected override float StandingSpeed => ghostWalkSpeed;

    protected override void Awake()
    {
        characterController = GetComponent<CharacterController>()!;
        catchTimeline = GetComponent<TimelinePlayer>()!;
        clampX = 0f;
        ShowStance(crouched: false);
    }

    protected override void Start()
    {
        gameplayManager = GhostModeGameplayManager.Instance!;
        ghostWalkSpeed = gameplayManager.playerGhostMovementSpeed;
        moveSpeed = ghostWalkSpeed;
    }

    protected override void Update()
    {
        // Stops looking as well as walking, while lockedMovement alone still lets the view turn.
        if (locked)
        {
            return;
        }

        CameraRotation();
        if (lockedMovement)
        {
            return;
        }

        Movement();
        Controll();
    }

    public void Movement()
    {
        Walk();

        // Tested after Walk, with 0.5 itself counting as still: 0.4 fades to idle, 0.6 starts no
        // fade here.
        if (characterController.Velocity.Length() <= 0.5f)
        {
            cameraAnimation.CrossFade(cameraIdleAnimName, 0.25f);
        }

        isGrounded = characterController.IsGrounded;
    }

    public void Controll()
    {
        EaseStance();
    }

    /// <summary>
    /// Start copies the manager's speed once, so a later change there needs this call to reach the
    /// ghost.
    /// </summary>
    public void SetPlayerMovementSpeed()
    {
        ghostWalkSpeed = gameplayManager.playerGhostMovementSpeed;
        moveSpeed = ghostWalkSpeed;
    }

    public void CatchPrey()
    {
        locked = true;
        lockedMovement = true;
        cameraTransform.LocalPosition = Vector3.Zero;
        cameraTransform.LocalEulerAngles = Vector3.Zero;
        catchTimeline.Play();
    }

    public void StopCutscene()
    {
        var animated = cameraAnimation.Transform;
        animated.LocalPosition = Vector3.Zero;
        animated.LocalEulerAngles = Vector3.Zero;
        // Both locks open before GameWin runs, so a lock set there would hold.
        locked = false;
        lockedMovement = false;
        catchTimeline.Stop();
        gameplayManager.GameWin();
    }
}
