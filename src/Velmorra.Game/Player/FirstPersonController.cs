using System.Numerics;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.Input;

namespace Velmorra.Game.Player;

/// <summary>
/// What the human and the ghost in first person have alike: the look with the look field, the
/// walk with the stick, and crouching where there is room, with the scene-set parts these use.
/// </summary>
public abstract class FirstPersonController : Behaviour
{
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

    /// <summary>The speed when standing (the human's walk, the ghost's drift).</summary>
    protected abstract float StandingSpeed { get; }

    public void CameraRotation()
    {
        var degrees = FirstPersonLook.FrameDegrees(touchField, Input, mouseSensetivity, Time.DeltaTime);
        FirstPersonLook.Step(ref clampX, ref clampY, degrees, clampXaxis, clampByY, clampYaxis, cameraTransform, Transform);
    }

    public void ClampXAxis(float value) => FirstPersonLook.SetPitch(cameraTransform, value);

    public void ClampYAxis(float value) => FirstPersonLook.SetYaw(Transform, value);

    public void SetCrouch()
    {
        if (!crouch)
        {
            crouch = true;
            moveSpeed = crouchSpeed;
            ShowStance(crouched: true);
        }
        else if (CheckDistance() > normalHeight)
        {
            crouch = false;
            moveSpeed = StandingSpeed;
            ShowStance(crouched: false);
        }
    }

    /// <summary>How far up from the feet there is room (3 when nothing is within 10 m).</summary>
    public float CheckDistance()
    {
        var cc = characterController;
        var bottom = Transform.Position + cc.Center - new Vector3(0f, cc.Height / 2f, 0f);
        return PhysicsWorld.For(Host).SphereCast(bottom, cc.Radius, Transform.Up, out var hit, 10f, obstacleLayers)
            ? hit.Distance
            : 3f;
    }

    /// <summary>The stick's walk, forward and sideways at the move speed, with gravity.</summary>
    protected void Walk()
    {
        var h = Input.GetAxis("Horizontal");
        var v = Input.GetAxis("Vertical");
        var velocity = (Transform.Forward * (v * moveSpeed)) + (Transform.Right * (h * moveSpeed));
        characterController.SimpleMove(velocity);
    }

    /// <summary>The body's height and the eye ease toward the stance; the crouch button toggles it on the ground.</summary>
    protected void EaseStance()
    {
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
    }

    /// <summary>The stand and crouch buttons show the stance the body is in.</summary>
    protected void ShowStance(bool crouched)
    {
        Show(imageStand, !crouched);
        Show(imageCrouch, crouched);
    }

    protected static void Show(Image? image, bool visible)
    {
        if (image != null)
        {
            image.Enabled = visible;
        }
    }
}
