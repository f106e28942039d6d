using System.Numerics;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.Input;
using Velmorra.Game.Player;

namespace Velmorra.Game.GhostMode;

/// <summary>
/// The ghost in first person: looks with the look field, drifts with the stick, crouches where
/// there is room, and plays the catch timeline when a prey is caught.
/// </summary>
public sealed class PlayerGhostController : Behaviour
{
    public GhostModeGameplayManager gameplayManager = null!;
    public float ghostWalkSpeed;
    public float crouchSpeed = 1.5f;
    public bool locked;
    public bool lockedMovement;
    public CharacterController characterController = null!;
    public float moveSpeed;
    public FixedTouchField touchField = null!;
    public float mouseSensetivity = 50f;
    public Transform cameraTransform = null!;
    public float clampX;
    public float clampY;
    public ClipPlayer cameraAnimation = null!;
    public string cameraIdleAnimName = string.Empty;
    public float lerpSpeed = 10f;
    public float normalHeight = 1.8f;
    public float crouchHeight = 1f;
    public float cameraNormalOffset = 0.7f;
    public float cameraCrouchOffset = 0.2f;
    [LayerMaskField]
    public int obstacleLayers = ~0;
    public bool clampByY;
    public Vector2 clampXaxis = new(-90f, 90f);
    public Vector2 clampYaxis;
    public bool crouch;
    public bool isGrounded;
    public Image? imageStand;
    public Image? imageCrouch;
    public TimelinePlayer catchTimeline = null!;

    protected override void Awake()
    {
        characterController = GetComponent<CharacterController>()!;
        catchTimeline = GetComponent<TimelinePlayer>()!;
        clampX = 0f;
        Show(imageStand, true);
        Show(imageCrouch, false);
    }

    protected override void Start()
    {
        gameplayManager = GhostModeGameplayManager.Instance!;
        ghostWalkSpeed = gameplayManager.playerGhostMovementSpeed;
        moveSpeed = ghostWalkSpeed;
    }

    protected override void Update()
    {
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

    public void CameraRotation()
    {
        var degrees = FirstPersonLook.FrameDegrees(touchField, Input, mouseSensetivity, Time.DeltaTime);
        FirstPersonLook.Step(ref clampX, ref clampY, degrees, clampXaxis, clampByY, clampYaxis, cameraTransform, Transform);
    }

    public void ClampXAxis(float value) => FirstPersonLook.SetPitch(cameraTransform, value);

    public void ClampYAxis(float value) => FirstPersonLook.SetYaw(Transform, value);

    public void Movement()
    {
        var h = Input.GetAxis("Horizontal");
        var v = Input.GetAxis("Vertical");
        var velocity = (Transform.Forward * (v * moveSpeed)) + (Transform.Right * (h * moveSpeed));
        characterController.SimpleMove(velocity);

        if (characterController.Velocity.Length() <= 0.5f)
        {
            cameraAnimation.CrossFade(cameraIdleAnimName, 0.25f);
        }

        isGrounded = characterController.IsGrounded;
    }

    public void Controll()
    {
        var t = Math.Clamp(Time.DeltaTime * lerpSpeed, 0f, 1f);
        var targetHeight = crouch ? crouchHeight : normalHeight;
        var height = characterController.Height + ((targetHeight - characterController.Height) * t);
        characterController.Height = height;
        characterController.Center = new Vector3(0f, -(normalHeight - height) / 2f, 0f);

        var cam = cameraTransform.LocalPosition;
        var targetCam = crouch ? cameraCrouchOffset : cameraNormalOffset;
        cameraTransform.LocalPosition = new Vector3(cam.X, cam.Y + ((targetCam - cam.Y) * t), cam.Z);

        if (Input.GetButtonDown("Crouch") && isGrounded)
        {
            SetCrouch();
        }
    }

    public void SetCrouch()
    {
        if (!crouch)
        {
            crouch = true;
            moveSpeed = crouchSpeed;
            Show(imageStand, false);
            Show(imageCrouch, true);
        }
        else if (CheckDistance() > normalHeight)
        {
            crouch = false;
            moveSpeed = ghostWalkSpeed;
            Show(imageStand, true);
            Show(imageCrouch, false);
        }
    }

    public float CheckDistance()
    {
        var cc = characterController;
        var bottom = Transform.Position + cc.Center + new Vector3(0f, -cc.Height / 2f, 0f);
        return PhysicsWorld.For(Host).SphereCast(bottom, cc.Radius, Transform.Up, out var hit, 10f, obstacleLayers)
            ? hit.Distance
            : 3f;
    }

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
        locked = false;
        lockedMovement = false;
        catchTimeline.Stop();
        gameplayManager.GameWin();
    }

    private static void Show(Image? image, bool visible)
    {
        if (image != null)
        {
            image.Enabled = visible;
        }
    }
}
