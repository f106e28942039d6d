using System.Numerics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Animation;

/// <summary>The animator's look-at pass: handlers set weights and a point each frame; the head turns towards it within limits.</summary>
public sealed partial class Animator
{
    private readonly List<ILookAtHandler> _lookAtHandlers = new(1);
    private Transform? _head;
    private Quaternion _headBase = Quaternion.Identity;
    private int _headVersionAfterWrite = -1;
    private float _lookWeight;
    private float _lookBodyWeight;
    private float _lookHeadWeight;
    private float _lookEyesWeight;
    private float _lookClampWeight;
    private Vector3 _lookPosition;

    /// <summary>The head to aim, as a path of child names (scene setting); <see cref="Head"/> wins when set.</summary>
    public string? HeadPath { get; set; }

    public Transform? Head { get; set; }

    /// <summary>Furthest the head turns left or right of its animated pose, in degrees.</summary>
    public float LookAtMaxYaw { get; set; } = 70f;

    /// <summary>Furthest the head tilts up or down of its animated pose, in degrees.</summary>
    public float LookAtMaxPitch { get; set; } = 40f;

    public float LookAtWeight => _lookWeight;

    public Vector3 LookAtPosition => _lookPosition;

    public float LookAtBodyWeight => _lookBodyWeight;

    public float LookAtHeadWeight => _lookHeadWeight;

    public float LookAtEyesWeight => _lookEyesWeight;

    public float LookAtClampWeight => _lookClampWeight;

    /// <summary>
    /// Weights for this frame's look-at (each 0..1): overall, body, head, eyes and clamp. Only the
    /// overall and head weights move anything here (our figures have no separate eyes or spine);
    /// the limits always hold. Call it from <see cref="ILookAtHandler.OnLookAtPass"/>.
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        _lookWeight = Math.Clamp(weight, 0f, 1f);
        _lookBodyWeight = Math.Clamp(bodyWeight, 0f, 1f);
        _lookHeadWeight = Math.Clamp(headWeight, 0f, 1f);
        _lookEyesWeight = Math.Clamp(eyesWeight, 0f, 1f);
        _lookClampWeight = Math.Clamp(clampWeight, 0f, 1f);
    }

    public void SetLookAtPosition(Vector3 worldPosition) => _lookPosition = worldPosition;

    internal void LookAtPass()
    {
        // Weights last one frame: a handler that stops setting them lets the head go back.
        _lookWeight = 0f;
        _lookAtHandlers.Clear();
        GameObject.GetComponents(_lookAtHandlers);
        foreach (var handler in _lookAtHandlers)
        {
            try
            {
                handler.OnLookAtPass(this);
            }
            catch (Exception ex)
            {
                Host.Log.Error($"{handler}: look-at pass failed: {ex.GetType().Name}: {ex.Message}");
            }
        }

        _lookAtHandlers.Clear();
        ApplyLookAt();
    }

    private void ApplyLookAt()
    {
        var head = ResolveHead();
        if (head == null)
        {
            return;
        }

        if (head.Version != _headVersionAfterWrite)
        {
            // Animation or game code set the head since our last write: that is the pose to aim from.
            _headBase = head.LocalRotation;
        }

        var result = _headBase;
        var w = _lookWeight * _lookHeadWeight;
        if (w > 0f)
        {
            var parent = head.Parent?.Rotation ?? Quaternion.Identity;
            var baseWorld = parent * _headBase;
            var dir = _lookPosition - head.Position;
            if (dir.LengthSquared() > 1e-10f)
            {
                var local = Vector3.Transform(dir, Quaternion.Inverse(baseWorld));
                var yaw = MathF.Atan2(local.X, local.Z) * Rotation.Rad2Deg;
                var pitch = MathF.Atan2(-local.Y, MathF.Sqrt((local.X * local.X) + (local.Z * local.Z))) * Rotation.Rad2Deg;
                yaw = Math.Clamp(yaw, -LookAtMaxYaw, LookAtMaxYaw) * w;
                pitch = Math.Clamp(pitch, -LookAtMaxPitch, LookAtMaxPitch) * w;
                result = _headBase * Rotation.Euler(pitch, yaw, 0f);
            }
        }

        if (MathF.Abs(Quaternion.Dot(head.LocalRotation, result)) < 0.9999999f)
        {
            head.LocalRotation = result;
        }

        _headVersionAfterWrite = head.Version;
    }

    private Transform? ResolveHead()
    {
        if (Head != null)
        {
            return Head;
        }

        if (_head == null && !string.IsNullOrEmpty(HeadPath))
        {
            _head = Transform.Find(HeadPath);
            if (_head == null)
            {
                Report($"Animator '{GameObject.Name}': no head '{HeadPath}' below it.");
                HeadPath = null;
            }
        }

        return _head;
    }
}
