/*
 * Stores an object's pose relative to its parent and works out world values on demand by walking
 * up the Parent chain, with nothing cached. World setters convert back through the parent and end
 * in the local setters, which bump Version. Moving a parent therefore moves its descendants
 * without changing their Version. Parent and _children are two sides of one link, and an object
 * without a parent is held in its scene's root list instead; SetParent and DetachForDestroy keep
 * these in step.
 */
using System.Numerics;

namespace Velmorra.Engine.Scenes;

/// <summary>Position, rotation and scale of an object, local to its parent, and the parent-child tree.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    /// <summary>
    /// A default Quaternion is all zeros, which is not a rotation, so identity has to be set
    /// explicitly.
    /// </summary>
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>Bumped on every change of this transform's own pose; renderers and physics use it to skip unchanged work.</summary>
    public int Version { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Version++;
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalized on each write, so repeated products from Rotate do not let the length
            // drift away from 1.
            _localRotation = Quaternion.Normalize(value);
            Version++;
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Version++;
        }
    }

    public Vector3 LocalEulerAngles
    {
        // Qualified with Scenes because this class's Rotation property hides the type of the same
        // name.
        get => Scenes.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Scenes.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// The parent stands on the left, so the local rotation acts first and the parent's after it.
    /// The setter solves the same product for the local part by multiplying with the parent's
    /// inverse from the left.
    /// </summary>
    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Scenes.Rotation.ToEuler(Rotation);
        set => Rotation = Scenes.Rotation.Euler(value);
    }

    /// <summary>Product of the scales up the tree (exact for unrotated or uniformly scaled parents).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Scenes.Rotation.Forward, Rotation);

    public Vector3 Right => Vector3.Transform(Scenes.Rotation.Right, Rotation);

    public Vector3 Up => Vector3.Transform(Scenes.Rotation.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the field, not the property, so that the pair bumps Version once, through
        // LocalRotation.
        _localPosition = position;
        LocalRotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, then rotate, then move, then hand the result to the parent. Unrotated at (10, 0,
        // 0) with scale 2, the local point (1, 0, 0) becomes (12, 0, 0).
        var p = _localPosition + Vector3.Transform(local * _localScale, _localRotation);
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint in reverse order: the ancestors first, then position, rotation and
        // scale. With the same numbers, 12 - 10 = 2 and 2 / 2 = 1. An axis with scale 0 comes back
        // as 0.
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        var unrotated = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return SafeDivide(unrotated, _localScale);
    }

    /// <summary>
    /// Applies rotation only, so neither position nor scale changes the length of the vector.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            // With row vectors the leftmost matrix acts first, so this order matches
            // TransformPoint.
            var local = Matrix4x4.CreateScale(_localScale)
                * Matrix4x4.CreateFromQuaternion(_localRotation)
                * Matrix4x4.CreateTranslation(_localPosition);
            return Parent == null ? local : local * Parent.LocalToWorldMatrix;
        }
    }

    /// <summary>Rotates by Euler angles in degrees about the object's own axes (or the world's).</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = Scenes.Rotation.Euler(eulerDegrees);
        if (relativeTo == Space.Self)
        {
            // A delta on the right turns about the object's own axes; on the left, as below, about
            // the world's.
            LocalRotation = _localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>
    /// The offset is in world units in both modes, because TransformDirection ignores scale: an
    /// offset of 1 moves an object of scale 2 by 1.
    /// </summary>
    public void Translate(Vector3 offset, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(offset) : offset;

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Scenes.Rotation.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is left
        // as it is.
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Scenes.Rotation.LookRotation(dir, worldUp);
        }
    }

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => Parent == null ? GameObject.Scene.IndexOfRoot(GameObject) : Parent._children.IndexOf(this);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first child with a matching name wins and there is no backtracking: for "a/b"
            // with two children "a", the result is null if only the second has a "b".
            foreach (var c in t._children)
            {
                if (c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            t = next;
        }

        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform itself, so a transform counts as its own child; SetParent
        // relies on that to refuse self-parenting.
        for (var t = this; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Re-parents; by default the world pose stays where it is.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        // A parent from this object's own subtree would close a loop, and the walks up the Parent
        // chain would not end.
        if (parent != null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"'{parent.GameObject.Name}' is below '{GameObject.Name}'; it cannot be its parent.");
        }

        // Read while the old parent is still linked, since these values are derived through it.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (Parent != null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            GameObject.Scene.RemoveRoot(GameObject);
        }

        // Must be set before the pose is restored below, because the world setters convert through
        // the current Parent.
        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (!ReferenceEquals(parent.GameObject.Scene, GameObject.Scene))
            {
                // The whole subtree moves to the parent's scene; the old scene's root list was
                // already updated above, while GameObject.Scene still pointed to it.
                SetSceneRecursive(parent.GameObject.Scene);
            }
        }
        else
        {
            GameObject.Scene.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of scale 2 gives local 3. An axis on which the parent's
            // scale is 0 becomes 0.
            LocalScale = SafeDivide(worldScale, parentScale);
        }

        // Needed even when the local pose is kept, as the same numbers can mean another world pose
        // under the new parent.
        Version++;
        GameObject.Host.Lifecycle.RefreshActive(GameObject);
    }

    /// <summary>
    /// Unlinks this object from above only; its children stay attached, and Version is not bumped.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else
        {
            GameObject.Scene.RemoveRoot(GameObject);
        }
    }

    internal void SetSceneRecursive(Scene scene)
    {
        GameObject.Scene = scene;
        foreach (var c in _children)
        {
            c.SetSceneRecursive(scene);
        }
    }

    /// <summary>
    /// Divides per axis and yields 0 for a zero divisor, which keeps infinity and NaN from a
    /// flattened axis out of the pose.
    /// </summary>
    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0 ? 0 : a.X / b.X,
        b.Y == 0 ? 0 : a.Y / b.Y,
        b.Z == 0 ? 0 : a.Z / b.Z);
}
