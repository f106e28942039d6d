using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Physics;

/// <summary>
/// The host's physics: a Jitter world stepped at the fixed rate from scaled time (deterministic,
/// single-threaded), the bodies of every live collider, queries, and the trigger and collision
/// calls delivered on the main loop after the steps.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem, IDisposable
{
    // A stall must not turn into a burst of steps that stalls the next frame too.
    private const int MaxStepsPerFrame = 8;
    private const float DefaultFriction = 0.6f;

    private readonly EngineHost _host;
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _kinematic = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly List<Collider> _scratch = new();
    private readonly PhysicsQueries _queries;
    private readonly TriggerTracker _triggers;
    private readonly ContactReporter _contacts;
    private readonly PhysicsEvents _events;
    private double _accumulator;

    private PhysicsWorld(EngineHost host)
    {
        _host = host;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new LayerFilter(this),
        };
        _queries = new PhysicsQueries(this, _world);
        _triggers = new TriggerTracker(this);
        _contacts = new ContactReporter(this);
        _events = new PhysicsEvents(host.Log);
        LoadLayers(host);
    }

    /// <summary>Whether queries that do not say otherwise report trigger volumes. Off by default.</summary>
    public bool QueriesHitTriggers { get; set; }

    public Vector3 Gravity
    {
        get => _world.Gravity.ToN();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => _bodies.Count;

    internal World Jitter => _world;

    /// <summary>The host's physics world, made on first use.</summary>
    public static PhysicsWorld For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetOrAddSystem(static h => new PhysicsWorld(h));
    }

    /// <summary>Frees the Jitter world's native memory; the host does it when it is disposed.</summary>
    public void Dispose() => _world.Dispose();

    public void Tick(FramePhase phase)
    {
        if (phase == FramePhase.Physics)
        {
            Advance(_host.Time.DeltaTime);
        }
    }

    /// <summary>Accumulates scaled seconds and runs the fixed steps that are due, then the calls.</summary>
    public void Advance(float scaledSeconds)
    {
        SyncMoved();
        var dt = _host.Time.FixedDeltaTime;
        if (!(dt > 0f))
        {
            return;
        }

        _accumulator += MathF.Max(scaledSeconds, 0f);
        var steps = (int)Math.Floor((_accumulator + 1e-9) / dt);
        if (steps <= 0)
        {
            return;
        }

        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            _accumulator = steps * dt;
        }

        BeginKinematicDrive();
        for (var i = 0; i < steps; i++)
        {
            DriveKinematic((i + 1f) / steps, dt);
            _world.Step(dt, false);
            _accumulator -= dt;
            StepCount++;
        }

        WriteBackDynamic();
        _triggers.Update(_events);
        _contacts.Deliver(_events);
    }

    /// <summary>Brings every body to its transform at once (tools and tests; the frame loop drives kinematic bodies instead).</summary>
    public void SyncTransforms()
    {
        SyncMoved();
        foreach (var body in _kinematic)
        {
            body.Teleport();
        }
    }

    internal Collider? ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is Shape shape && _shapeOwners.TryGetValue(shape.ShapeId, out var c) ? c : null;

    internal Collider? ColliderOfShape(ulong shapeId) => _shapeOwners.TryGetValue(shapeId, out var c) ? c : null;

    private void SyncMoved()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var hash = PhysicsBody.ChainHash(body.Owner, null);
            if (hash != body.OwnerHash)
            {
                body.OwnerHash = hash;
                if (body.Kind == BodyKind.Static)
                {
                    body.WakeTouching();
                    body.Teleport();
                }
                else if (body.Kind == BodyKind.Dynamic)
                {
                    // Someone placed a simulated object (a respawn, a save being restored).
                    body.Teleport();
                    body.Body.SetActivationState(true);
                }

                if (!body.IsCharacter && RefreshAfterMove(body))
                {
                    // The collider list changed (re-parenting); the list is walked again next frame.
                    i = Math.Min(i, _bodies.Count) - 1;
                }
            }
            else if (body.Rigidbody != null)
            {
                for (var k = 0; k < body.Colliders.Count; k++)
                {
                    var c = body.Colliders[k];
                    if (ReferenceEquals(c.Transform, body.Owner))
                    {
                        continue;
                    }

                    var rel = PhysicsBody.ChainHash(c.Transform, body.Owner);
                    if (rel != c.RelativeHash)
                    {
                        c.RelativeHash = rel;
                        if (!ReferenceEquals(RegisteredOwner(c), body.Rigidbody))
                        {
                            Reregister(c);
                            break;
                        }

                        RefreshShape(c);
                    }
                }
            }
        }
    }

    /// <summary>True when a collider moved to another body.</summary>
    private bool RefreshAfterMove(PhysicsBody body)
    {
        _scratch.Clear();
        _scratch.AddRange(body.Colliders);
        var moved = false;
        foreach (var c in _scratch)
        {
            if (!c.IsTrigger && !ReferenceEquals(RegisteredOwner(c), body.Rigidbody))
            {
                Reregister(c);
                moved = true;
                continue;
            }

            RefreshShape(c);
        }

        _scratch.Clear();
        return moved;
    }

    private void BeginKinematicDrive()
    {
        foreach (var body in _kinematic)
        {
            if (body.BeginDrive())
            {
                body.Teleport();
                body.DriveFromPosition = body.Body.Position.ToN();
                body.DriveFromRotation = body.Body.Orientation.ToN();
                body.Body.Velocity = default;
                body.Body.AngularVelocity = default;
            }
        }
    }

    private void DriveKinematic(float fraction, float dt)
    {
        foreach (var body in _kinematic)
        {
            body.TargetPose(out var p, out var r);
            var position = Vector3.Lerp(body.DriveFromPosition, p, fraction);
            var rotation = Quaternion.Slerp(body.DriveFromRotation, r, fraction);
            body.DriveTowards(position, rotation, dt);
        }
    }

    private void WriteBackDynamic()
    {
        foreach (var body in _bodies)
        {
            if (body.Kind != BodyKind.Dynamic || !body.Body.IsActive)
            {
                continue;
            }

            body.Owner.SetPositionAndRotation(body.Body.Position.ToN(), body.Body.Orientation.ToN());
            body.OwnerHash = PhysicsBody.ChainHash(body.Owner, null);
        }
    }

    private static void LoadLayers(EngineHost host)
    {
        var path = host.Content.Find(PhysicsLayers.FileName);
        if (path == null)
        {
            return;
        }

        try
        {
            PhysicsLayers.Current = PhysicsLayers.Parse(System.Text.Encoding.UTF8.GetString(Persistence.BoundedFile.ReadAllBytes(path, Persistence.BoundedFile.ContentLimit)), path);
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            host.Log.Error($"Layer file '{path}' not used: {ex.Message} The built-in layers stay in force.");
        }
    }

    /// <summary>Drops pairs of layers that never collide, and trigger shapes, from contact generation.</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _owner;

        public LayerFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = _owner.ColliderOf(proxyA);
            var b = _owner.ColliderOf(proxyB);
            if (a == null || b == null)
            {
                return true;
            }

            if (a.IsTrigger || b.IsTrigger)
            {
                return false;
            }

            return PhysicsLayers.Current.Collide(a.GameObject.Layer, b.GameObject.Layer);
        }
    }
}
