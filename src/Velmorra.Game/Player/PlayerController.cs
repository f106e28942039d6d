using System.Collections;
using System.Numerics;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Timing;
using Velmorra.Engine.UI;
using Velmorra.Game.LevelFlow;

namespace Velmorra.Game.Player;

/// <summary>
/// The human in first person: walks with the stick, looks with the look field, crouches where
/// there is room, breaks its legs after a hard fall, plays footsteps, and reacts to a catch.
/// </summary>
public sealed class PlayerController : FirstPersonController
{
    public GameplayManager gameplayManager = null!;
    public Inventory inventory = null!;
    public float walkSpeed = 3f;
    public bool canBeCatchen;
    public bool playerMoving;
    public string hitCameraAnimName = string.Empty;
    public string cameraMoveAnimName = string.Empty;
    public float legsFixTime = 5f;
    public Image? imageExitHidePlace;
    public HidePlace? hidePlace;
    public AudioSource AS = null!;
    public AudioClip[] footSteps = [];
    public AudioClip? legBreakSound;
    public AudioClip? slappedByVelmorraSound;
    public bool legBreak;

    protected override float StandingSpeed => walkSpeed;

    protected override void Awake()
    {
        AS = GetComponent<AudioSource>()!;
        inventory = GetComponent<Inventory>()!;
        characterController = GetComponent<CharacterController>()!;
        clampX = 0f;
        moveSpeed = walkSpeed;
        ShowStance(crouched: false);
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

    /// <summary>The look accumulators start again from the view as it stands (respawn, entering a hiding place).</summary>
    public void RebaseLook() => FirstPersonLook.Rebase(ref clampX, ref clampY, clampXaxis, cameraTransform, Transform);

    public void Movement()
    {
        Walk();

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

        EaseStance();

        if (Input.GetButtonDown("Drop"))
        {
            gameplayManager.inventory.DropItem();
        }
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
                DropOutsideHidePlace();
                locked = true;
                Stand();
                gameplayManager.StartCoroutine(gameplayManager.WaitKillAnim(4f));
                break;
        }
    }

    // Caught in a bed or a chest: what he held would fall where the hand was, inside the furniture,
    // out of any reach (the study key under the master bed is the way out). It lands where he
    // would have come out instead.
    private void DropOutsideHidePlace()
    {
        var inventory = gameplayManager.inventory;
        var item = inventory.CurrentItem;
        inventory.DropItem();
        if (item != null && hidePlace != null)
        {
            item.Transform.Position = hidePlace.outPlace.Position;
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
            gameplayManager.inventory.ShowDropButtonWhileHidden(true);

            // No stance to change in there: the crouch button goes, icons and all (Stand brings it back).
            CrouchButton?.SetActive(false);
            lockedMovement = true;
            crouch = true;
            characterController.Height = crouchHeight;
            cameraTransform.LocalPosition = new Vector3(0f, cameraCrouchOffset, 0f);
        }
        else
        {
            Show(imageExitHidePlace, false);
            gameplayManager.inventory.ShowDropButtonWhileHidden(false);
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
        CrouchButton?.SetActive(true);
        Show(imageStand, true);
        Show(imageCrouch, false);
    }

    // The stance icons sit on the crouch button.
    private Velmorra.Engine.Scenes.GameObject? CrouchButton =>
        imageStand?.Transform.Parent?.GameObject is { } button && button.GetComponent<Input.ButtonControll>() is { Name: "Crouch" } ? button : null;
}
