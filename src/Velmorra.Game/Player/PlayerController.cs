using System.Collections;
using System.Numerics;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.Timing;
using Velmorra.Engine.UI;
using Velmorra.Game.Input;
using Velmorra.Game.LevelFlow;

namespace Velmorra.Game.Player;

/// <summary>
/// The human in first person: walks with the stick, looks with the look field, crouches where
/// there is room, breaks its legs after a hard fall, plays footsteps, and reacts to a catch.
/// </summary>
public sealed class PlayerController : Behaviour
{
    public GameplayManager gameplayManager = null!;
    public Inventory inventory = null!;
    public float walkSpeed = 3f;
    public float crouchSpeed = 1.5f;
    public bool locked;
    public bool lockedMovement;
    public bool canBeCatchen;
    public CharacterController characterController = null!;
    public float moveSpeed;
    public bool playerMoving;
    public FixedTouchField touchField = null!;
    public float mouseSensetivity = 50f;
    public Transform cameraTransform = null!;
    public float clampX;
    public float clampY;
    public ClipPlayer cameraAnimation = null!;
    public string hitCameraAnimName = string.Empty;
    public string cameraIdleAnimName = string.Empty;
    public string cameraMoveAnimName = string.Empty;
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
    public float legsFixTime = 5f;
    public bool crouch;
    public bool isGrounded;
    public Image? imageStand;
    public Image? imageCrouch;
    public Image? imageExitHidePlace;
    public HidePlace? hidePlace;
    public AudioSource AS = null!;
    public AudioClip[] footSteps = [];
    public AudioClip? legBreakSound;
    public AudioClip? slappedByVelmorraSound;
    public bool legBreak;

    protected override void Awake()
    {
        AS = GetComponent<AudioSource>()!;
        inventory = GetComponent<Inventory>()!;
        characterController = GetComponent<CharacterController>()!;
        clampX = 0f;
        moveSpeed = walkSpeed;
        Show(imageStand, true);
        Show(imageCrouch, false);
        Show(imageExitHidePlace, false);
    }

    protected override void Start() => gameplayManager = GameplayManager.Instance!;

    protected override void Update()
    {
        canBeCatchen = isGrounded;
        if (locked)
        {
            return;
        }

        CameraRotation();

        // While time stands still (the pause panel) the buttons that press for a panel do nothing here.
        if (Time.TimeScale == 0f)
        {
            return;
        }

        HidePlaceExit();
        if (lockedMovement)
        {
            return;
        }

        Movement();
        Controll();
    }

    /// <summary>
    /// With the head bob turned off the idle and walking clips still run (they carry the
    /// footsteps) but their sway is taken back once the animation has been applied; the catch's
    /// camera clips always show.
    /// </summary>
    protected override void LateUpdate()
    {
        if (locked || HeadBob.IsOn(Host.Prefs) || cameraAnimation == null)
        {
            return;
        }

        var pivot = cameraAnimation.Transform;
        if (!ReferenceEquals(pivot, cameraTransform))
        {
            pivot.LocalPosition = Vector3.Zero;
            pivot.LocalRotation = Quaternion.Identity;
        }
    }

    public void CameraRotation()
    {
        var degrees = FirstPersonLook.FrameDegrees(touchField, Input, mouseSensetivity, Time.DeltaTime);
        FirstPersonLook.Step(ref clampX, ref clampY, degrees, clampXaxis, clampByY, clampYaxis, cameraTransform, Transform);
    }

    /// <summary>The look accumulators start again from the view as it stands (respawn, entering a hiding place).</summary>
    public void RebaseLook() => FirstPersonLook.Rebase(ref clampX, ref clampY, clampXaxis, cameraTransform, Transform);

    public void ClampXAxis(float value) => FirstPersonLook.SetPitch(cameraTransform, value);

    public void ClampYAxis(float value) => FirstPersonLook.SetYaw(Transform, value);

    public void Movement()
    {
        var h = Input.GetAxis("Horizontal");
        var v = Input.GetAxis("Vertical");
        var velocity = (Transform.Forward * (v * moveSpeed)) + (Transform.Right * (h * moveSpeed));
        characterController.SimpleMove(velocity);

        if (characterController.Velocity.Length() > 0.5f)
        {
            playerMoving = true;
            cameraAnimation.CrossFade(cameraMoveAnimName, 0.2f);
            cameraAnimation.SetSpeed(cameraMoveAnimName, moveSpeed * 0.25f);
        }
        else
        {
            playerMoving = false;
            cameraAnimation.CrossFade(cameraIdleAnimName, 0.25f);
        }

        isGrounded = characterController.IsGrounded;
    }

    public void Controll()
    {
        if (isGrounded)
        {
            if (legBreak)
            {
                legBreak = false;
                PlayerLegsBreak();
            }
        }
        else if (characterController.Velocity.Y <= -7f && !legBreak)
        {
            legBreak = true;
        }

        var t = Math.Clamp(Time.DeltaTime * lerpSpeed, 0f, 1f);
        var targetHeight = crouch ? crouchHeight : normalHeight;
        var height = characterController.Height + ((targetHeight - characterController.Height) * t);
        characterController.Height = height;
        characterController.Center = new Vector3(0f, (height - normalHeight) * 0.5f, 0f);

        var cam = cameraTransform.LocalPosition;
        var targetCam = crouch ? cameraCrouchOffset : cameraNormalOffset;
        cameraTransform.LocalPosition = new Vector3(cam.X, cam.Y + ((targetCam - cam.Y) * t), cam.Z);

        if (Input.GetButtonDown("Crouch") && isGrounded)
        {
            SetCrouch();
        }

        if (Input.GetButtonDown("Drop"))
        {
            gameplayManager.inventory.DropItem();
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
            moveSpeed = walkSpeed;
            Show(imageStand, true);
            Show(imageCrouch, false);
        }
    }

    public float CheckDistance()
    {
        var cc = characterController;
        var bottom = Transform.Position + cc.Center - new Vector3(0f, cc.Height / 2f, 0f);
        return PhysicsWorld.For(Host).SphereCast(bottom, cc.Radius, Transform.Up, out var hit, 10f, obstacleLayers)
            ? hit.Distance
            : 3f;
    }

    public void PlayerLegsBreak()
    {
        gameplayManager.ScreenBlood(1);
        lockedMovement = true;
        crouch = true;
        moveSpeed = crouchSpeed;
        Show(imageStand, false);
        Show(imageCrouch, true);
        characterController.Height = crouchHeight;
        cameraTransform.LocalPosition = new Vector3(0f, cameraCrouchOffset, 0f);
        if (legBreakSound != null)
        {
            AS.PlayOneShot(legBreakSound);
        }

        StartCoroutine(WaitLegsFix());
    }

    public IEnumerator WaitLegsFix()
    {
        yield return new WaitForSeconds(legsFixTime);
        lockedMovement = false;
        gameplayManager.ScreenBlood(0);
    }

    public void FootStepPlay()
    {
        // The first clip is never drawn; fewer than two clips means no footstep at all.
        if (footSteps.Length < 2)
        {
            return;
        }

        var index = Random.Range(1, footSteps.Length);
        AS.Volume = moveSpeed / 6f;
        AS.PlayOneShot(footSteps[index]);
    }

    public void CatchPlayer(int state, string camHitName)
    {
        switch (state)
        {
            case 1:
                gameplayManager.PlayerCaught();
                StopAllCoroutines();
                gameplayManager.inventory.DropItem();
                locked = true;
                characterController.Height = normalHeight;
                cameraTransform.LocalPosition = new Vector3(0f, cameraNormalOffset, 0f);
                Stand();
                break;
            case 2:
                cameraAnimation.Play(hitCameraAnimName);
                gameplayManager.StartCoroutine(gameplayManager.WaitKillAnim(3f));
                break;
            case 3:
                gameplayManager.PlayerCaught();
                cameraAnimation.Play(camHitName);
                gameplayManager.inventory.DropItem();
                locked = true;
                Stand();
                gameplayManager.StartCoroutine(gameplayManager.WaitKillAnim(4f));
                break;
        }
    }

    public void Hide(int state)
    {
        if (state == 1)
        {
            var enemy = gameplayManager.enemy;
            if (enemy != null && enemy.seePlayer)
            {
                enemy.SendHidePlace();
            }

            StopAllCoroutines();
            Show(imageExitHidePlace, true);
            lockedMovement = true;
            crouch = true;
            characterController.Height = crouchHeight;
            cameraTransform.LocalPosition = new Vector3(0f, cameraCrouchOffset, 0f);
        }
        else
        {
            Show(imageExitHidePlace, false);
            lockedMovement = false;
            characterController.Height = normalHeight;
            cameraTransform.LocalPosition = new Vector3(0f, cameraNormalOffset, 0f);
            Stand();
        }
    }

    public void HidePlaceExit()
    {
        if (hidePlace != null && Input.GetButtonDown("Unhide"))
        {
            hidePlace.ExitHidePlace();
        }
    }

    private void Stand()
    {
        crouch = false;
        moveSpeed = walkSpeed;
        Show(imageStand, true);
        Show(imageCrouch, false);
    }

    private static void Show(Image? image, bool visible)
    {
        if (image != null)
        {
            image.Enabled = visible;
        }
    }
}
