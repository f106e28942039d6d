using System.Numerics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh to a destination and turns it to face the way it
/// walks. It moves the transform only: it does not collide with physics bodies. Disabled, it
/// neither moves nor accepts destinations; enabled again, it carries on from where it stands.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    // How far off the mesh a destination (or the agent itself) may lie and still be used.
    private const float DestinationReach = 5f;
    private const float CornerReached = 0.01f;

    private readonly NavMeshPath _path = new();
    private NavigationWorld? _world;
    private Vector3 _target;
    private bool _hasTarget;
    private int _corner;
    private float _speedNow;
    private bool _replan;

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Units per second gained (or lost when braking) each second.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops this far from its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slow down ahead of the destination so as to stop at it rather than overshoot.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Height of the object's origin above the mesh.</summary>
    public float BaseOffset { get; set; }

    public bool UpdateRotation { get; set; } = true;

    /// <summary>While true the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The current destination on the mesh (the requested point when none has been planned).</summary>
    public Vector3 Destination
    {
        get => _path.CornerList.Count > 0 ? _path.CornerList[^1] : _target;
        set => SetDestination(value);
    }

    /// <summary>Velocity of the last move in units per second.</summary>
    public Vector3 Velocity { get; private set; }

    public bool HasPath => _path.CornerList.Count > 0;

    /// <summary>Paths are planned at once; never pending.</summary>
    public bool PathPending => false;

    public NavMeshPathStatus PathStatus => _path.Status;

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return 0f;
            }

            var corners = _path.CornerList;
            var pos = Feet;
            var sum = 0f;
            var prev = pos;
            for (var i = Math.Min(_corner, corners.Count - 1); i < corners.Count; i++)
            {
                sum += Vector3.Distance(prev, corners[i]);
                prev = corners[i];
            }

            return sum;
        }
    }

    /// <summary>The corner the agent walks towards now.</summary>
    public Vector3 SteeringTarget => HasPath ? _path.CornerList[Math.Min(_corner, _path.CornerList.Count - 1)] : Feet;

    public IReadOnlyList<Vector3> PathCorners => _path.Corners;

    public bool IsOnNavMesh => IsActiveAndEnabled && World.Mesh.SamplePosition(Feet, out _, 0.5f);

    private NavigationWorld World => _world ??= NavigationWorld.For(Host);

    private Vector3 Feet => Transform.Position - new Vector3(0, BaseOffset, 0);

    /// <summary>Plans a path to the point (or the nearest mesh point to it). Refused while disabled.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || !float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            return false;
        }

        // Chasing sets the same point every frame; keep the path while the target barely moves.
        if (_hasTarget && HasPath && !_replan && Vector3.DistanceSquared(target, _target) < 1e-6f)
        {
            return true;
        }

        _target = target;
        _hasTarget = true;
        return Plan();
    }

    /// <summary>Forgets the destination and stands.</summary>
    public void ResetPath()
    {
        _hasTarget = false;

        // A re-plan still pending (from enabling, or a new mesh) must not bring the old destination back.
        _replan = false;
        _path.Clear();
        _corner = 0;
        _speedNow = 0f;
        Velocity = Vector3.Zero;
    }

    /// <summary>Places the agent at a point (snapped to the mesh) and forgets its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!World.Mesh.SamplePosition(position, out var hit, DestinationReach))
        {
            return false;
        }

        ResetPath();
        Transform.Position = hit.Position + new Vector3(0, BaseOffset, 0);
        return true;
    }

    protected internal override void OnEnable()
    {
        World.Register(this);

        // Resume from wherever the object was placed meanwhile.
        _speedNow = 0f;
        _replan = _hasTarget;
    }

    protected internal override void OnDisable()
    {
        _world?.Unregister(this);
        _speedNow = 0f;
        Velocity = Vector3.Zero;
    }

    internal void OnMeshChanged() => _replan = _hasTarget;

    internal void Advance(float dt)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (_replan)
        {
            _replan = false;
            Plan();
        }

        if (!(dt > 0f) || !HasPath || IsStopped)
        {
            _speedNow = 0f;
            Velocity = Vector3.Zero;
            return;
        }

        var corners = _path.CornerList;
        var start = Feet;
        var pos = start;
        var remaining = RemainingDistance;
        if (remaining <= StoppingDistance + 1e-4f)
        {
            _speedNow = 0f;
            Velocity = Vector3.Zero;
            return;
        }

        var wanted = Speed;
        if (AutoBraking)
        {
            wanted = MathF.Min(wanted, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * MathF.Max(remaining - StoppingDistance, 0f)));
        }

        _speedNow = _speedNow < wanted
            ? MathF.Min(wanted, _speedNow + (Acceleration * dt))
            : MathF.Max(wanted, _speedNow - (Acceleration * dt));
        var budget = MathF.Min(_speedNow * dt, MathF.Max(remaining - StoppingDistance, 0f));
        var heading = Vector3.Zero;
        while (budget > 1e-6f && _corner < corners.Count)
        {
            var to = corners[_corner] - pos;
            var flat = new Vector3(to.X, 0f, to.Z);
            var len = flat.Length();
            if (len <= CornerReached)
            {
                pos = new Vector3(corners[_corner].X, pos.Y, corners[_corner].Z);
                if (_corner == corners.Count - 1)
                {
                    break;
                }

                _corner++;
                continue;
            }

            heading = flat / len;
            var step = MathF.Min(budget, len);
            pos += heading * step;
            budget -= step;
        }

        var y = pos.Y;
        if (World.Mesh.SampleHeight(pos.X, pos.Z, start.Y, out var floor) && MathF.Abs(floor - start.Y) <= World.Settings.MaxClimb * 2f)
        {
            y = floor;
        }

        pos.Y = y;
        Transform.Position = pos + new Vector3(0, BaseOffset, 0);
        Velocity = (pos - start) / dt;
        if (UpdateRotation && heading.LengthSquared() > 0.5f)
        {
            var look = Rotation.LookRotation(heading, Vector3.UnitY);
            Transform.Rotation = Rotation.RotateTowards(Transform.Rotation, look, AngularSpeed * dt);
        }
    }

    private bool Plan()
    {
        _corner = 0;
        var mesh = World.Mesh;
        if (!mesh.Find(Feet, _target, DestinationReach, DestinationReach, _path))
        {
            return false;
        }

        // The first corner is where the agent stands.
        _corner = _path.CornerList.Count > 1 ? 1 : 0;
        return true;
    }
}
