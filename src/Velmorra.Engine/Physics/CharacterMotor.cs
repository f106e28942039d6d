using System.Numerics;

namespace Velmorra.Engine.Physics;

/// <summary>
/// Collide-and-slide for the character: lift by the step height, slide sideways, settle down
/// onto the ground; if that lands on ground too steep to stand on, the move is redone without
/// the lift. Sweeps keep a skin gap so the next sweep does not start in contact.
/// </summary>
internal sealed class CharacterMotor
{
    private const int MaxSlides = 4;
    private static readonly Vector3 Up = Vector3.UnitY;

    private readonly CharacterController _cc;
    private PhysicsQueries _q = null!;
    private float _radius;
    private float _half;
    private float _skin;
    private float _cosLimit;
    private int _layer;
    private Jitter2.Dynamics.RigidBody? _self;

    public CharacterMotor(CharacterController cc) => _cc = cc;

    public Vector3 Move(PhysicsQueries queries, Vector3 start, Vector3 motion, bool wasGrounded, out CollisionFlags flags, out bool grounded)
    {
        _q = queries;
        _radius = _cc.EffectiveRadius;
        _half = _cc.HalfLength;
        _skin = Math.Clamp(_cc.SkinWidth, 0.001f, _radius * 0.5f);
        _cosLimit = MathF.Cos(Math.Clamp(_cc.SlopeLimit, 0f, 89.9f) * Scenes.Rotation.Deg2Rad);
        _layer = _cc.GameObject.Layer;
        _self = _cc.Body?.Body;

        // Out of anything we overlap, and a skin away from it, so the sweeps below start free.
        var pos = start + _q.Depenetrate(_radius + _skin, _half, start, _self, _layer);
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var moving = horizontal.LengthSquared() > 1e-12f;
        var step = wasGrounded && moving ? MathF.Max(_cc.StepOffset, 0f) : 0f;

        var result = Attempt(pos, horizontal, motion.Y, step, wasGrounded, out flags, out grounded, out var steep);
        if (step > 0f && steep && result.Y > pos.Y + 1e-4f)
        {
            // The lift carried us onto something we may not stand on: walk it as a wall instead.
            result = Attempt(pos, horizontal, motion.Y, 0f, wasGrounded, out flags, out grounded, out _);
        }

        return result;
    }

    private Vector3 Attempt(Vector3 start, Vector3 horizontal, float vertical, float step, bool wasGrounded, out CollisionFlags flags, out bool grounded, out bool steep)
    {
        flags = CollisionFlags.None;
        grounded = false;
        steep = false;
        var p = start;

        var lift = step + MathF.Max(vertical, 0f);
        var lifted = 0f;
        if (lift > 0f)
        {
            lifted = Straight(ref p, Up, lift, out var hitCeiling);
            if (hitCeiling && vertical > 0f)
            {
                flags |= CollisionFlags.Above;
            }
        }

        p = Slide(p, horizontal, flatten: true, ref flags);

        // Undo the lift, fall, and (when we stood before) reach a little further to follow steps and slopes down.
        var stepBack = MathF.Min(lifted, step);
        var fall = stepBack + MathF.Max(-vertical, 0f);
        var snap = wasGrounded && vertical <= 0f ? MathF.Max(_cc.StepOffset, 0.05f) : 0f;
        if (vertical > 0f)
        {
            // Rising: only the step lift comes back down.
            fall = stepBack;
        }

        var reach = fall + snap;
        if (reach <= 0f)
        {
            return p;
        }

        if (_q.CapsuleSweep(_radius, _half, p, -Up, reach + _skin, _self, _layer, out var n, out var lambda, out var point))
        {
            var travel = MathF.Max(lambda - _skin, 0f);
            p -= Up * travel;
            // Lifted, we may only land on what lies within the step height of where the feet were.
            var footBefore = start.Y - _half - _radius;
            var tooHigh = step > 0f && point.Y > footBefore + step + 1e-3f;
            if (!tooHigh && Walkable(p, point, n))
            {
                grounded = true;
                flags |= CollisionFlags.Below;
            }
            else
            {
                steep = true;
                flags |= CollisionFlags.Sides;
                var rest = MathF.Max(fall - travel, 0f);
                p = Slide(p, -Up * rest, flatten: false, ref flags);
            }
        }
        else
        {
            p -= Up * fall;
        }

        return p;
    }

    /// <summary>Moves straight along a unit direction until something is met; returns the distance moved.</summary>
    private float Straight(ref Vector3 p, Vector3 dir, float distance, out bool hit)
    {
        hit = _q.CapsuleSweep(_radius, _half, p, dir, distance + _skin, _self, _layer, out _, out var lambda, out _);
        var travel = hit ? MathF.Max(lambda - _skin, 0f) : distance;
        travel = MathF.Min(travel, distance);
        p += dir * travel;
        return travel;
    }

    private Vector3 Slide(Vector3 p, Vector3 motion, bool flatten, ref CollisionFlags flags)
    {
        var wanted = motion;
        for (var i = 0; i < MaxSlides; i++)
        {
            var dist = motion.Length();
            if (dist < 1e-6f)
            {
                break;
            }

            var dir = motion / dist;
            if (!_q.CapsuleSweep(_radius, _half, p, dir, dist + _skin, _self, _layer, out var n, out var lambda, out _))
            {
                p += motion;
                break;
            }

            var travel = MathF.Min(MathF.Max(lambda - _skin, 0f), dist);
            p += dir * travel;
            if (n.LengthSquared() < 1e-8f)
            {
                // Started touching with no usable normal: stop here rather than push through.
                break;
            }

            flags |= n.Y >= _cosLimit ? CollisionFlags.Below : n.Y < -0.5f ? CollisionFlags.Above : CollisionFlags.Sides;
            var plane = n;
            if (flatten)
            {
                // Sideways moves treat everything as a wall, so slopes are climbed by the step lift, never by sliding up.
                plane = new Vector3(n.X, 0f, n.Z);
                if (plane.LengthSquared() < 1e-8f)
                {
                    break;
                }
            }

            plane = Vector3.Normalize(plane);
            var rest = dir * (dist - travel);
            rest -= plane * Vector3.Dot(rest, plane);
            if (flatten)
            {
                rest.Y = 0f;
            }

            // Never slide back against the wanted direction (that jitters in corners).
            if (Vector3.Dot(rest, wanted) <= 0f)
            {
                break;
            }

            motion = rest;
        }

        return p;
    }

    /// <summary>
    /// Ground under the capsule is walkable when it is no steeper than the limit. A capsule resting
    /// on a step's edge reports the edge's rounded normal, so a short ray just past the contact
    /// finds the real surface.
    /// </summary>
    private bool Walkable(Vector3 center, Vector3 contact, Vector3 normal)
    {
        if (normal.Y >= _cosLimit - 1e-4f)
        {
            return true;
        }

        // Just past the contact, away from the capsule's axis: over the step's top, or on the slope itself.
        var outward = new Vector3(contact.X - center.X, 0f, contact.Z - center.Z);
        var len = outward.Length();
        var nudge = len > 1e-6f ? outward / len * 0.02f : Vector3.Zero;
        var origin = contact + nudge + (Up * 0.05f);
        return _q.CharacterRay(origin, -Up, 0.1f, _self, _layer, out var surface) && surface.Y >= _cosLimit - 1e-4f;
    }
}
