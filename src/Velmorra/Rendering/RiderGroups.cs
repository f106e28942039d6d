using System.Numerics;
using Raylib_cs;
using Velmorra.Engine.Rendering;
using Transform = Velmorra.Engine.Scenes.Transform;
using Color = Velmorra.Engine.Content.Color;

namespace Velmorra.Rendering;

/// <summary>
/// Moving pieces that ride on one parent without moving on it (a puzzle block's picture, the boards
/// of a box, a tool's parts) drawn as one mesh per surface, posed by the parent: a draw call costs
/// far more than its few triangles. A group whose pieces keep changing on their parent is left to
/// draw piece by piece.
/// </summary>
internal sealed class RiderGroups : IDisposable
{
    /// <summary>Frames a group may go unseen before its mesh is freed.</summary>
    public const int KeepFrames = 120;

    /// <summary>A group remade again within this many frames has pieces that move on their parent.</summary>
    public const int RestlessFrames = 30;

    private readonly Dictionary<(Transform Parent, Surface Surface), Group> _groups = new();
    private readonly HashSet<(Transform, Surface)> _restless = new();
    private readonly List<(Transform, Surface)> _gone = new();
    private readonly List<MeshRenderer> _singles = new(256);
    private readonly List<Group> _drawn = new(64);
    private readonly MeshData _scratch = new();
    private readonly Func<MeshData, Mesh> _upload;
    private readonly Action<Mesh> _unload;
    private int _frame;

    public RiderGroups()
        : this(static data => MeshUpload.Upload(data), Raylib.UnloadMesh)
    {
    }

    /// <summary>With its own upload and free (tests count them without a device).</summary>
    internal RiderGroups(Func<MeshData, Mesh> upload, Action<Mesh> unload)
    {
        _upload = upload;
        _unload = unload;
    }

    /// <summary>Those of this frame's pieces that drew alone (no group, or a group of one).</summary>
    public IReadOnlyList<MeshRenderer> Singles => _singles;

    /// <summary>This frame's groups of two or more, each with its mesh up to date.</summary>
    public IReadOnlyList<Group> Drawn => _drawn;

    public int Count => _groups.Count;

    /// <summary>Sorts this frame's drawable moving pieces into groups and singles.</summary>
    public void Gather(IReadOnlyList<MeshRenderer> pieces, int detail)
    {
        _frame++;
        _singles.Clear();
        _drawn.Clear();
        for (var i = 0; i < pieces.Count; i++)
        {
            var r = pieces[i];
            var parent = r.Transform.Parent;
            var key = parent == null ? default : (parent, Surface.Of(r));
            if (parent == null || !Rides(parent) || _restless.Contains(key))
            {
                _singles.Add(r);
                continue;
            }

            if (!_groups.TryGetValue(key, out var g))
            {
                g = new Group(parent);
                _groups[key] = g;
            }

            if (g.SeenFrame != _frame)
            {
                g.SeenFrame = _frame;
                g.Members.Clear();
            }

            g.Members.Add(r);
        }

        foreach (var (key, g) in _groups)
        {
            if (g.SeenFrame != _frame)
            {
                if (_frame - g.SeenFrame > KeepFrames)
                {
                    _gone.Add(key);
                }

                continue;
            }

            if (g.Members.Count < 2)
            {
                _singles.Add(g.Members[0]);
                continue;
            }

            if (!g.Matches(detail))
            {
                if (g.Built && _frame - g.BuiltFrame <= RestlessFrames)
                {
                    // Pieces that move on their parent: a new mesh nearly every frame would cost more than the draws.
                    _restless.Add(key);
                    Free(g);
                    _singles.AddRange(g.Members);
                    continue;
                }

                Build(g, detail);
            }

            _drawn.Add(g);
        }

        foreach (var key in _gone)
        {
            Free(_groups[key]);
            _groups.Remove(key);
        }

        _gone.Clear();
    }

    public void Dispose()
    {
        foreach (var g in _groups.Values)
        {
            Free(g);
        }

        _groups.Clear();
    }

    /// <summary>A parent whose pieces can share its pose: not mirrored and equally scaled on every axis (else sizes skew).</summary>
    private static bool Rides(Transform parent)
    {
        var s = parent.LossyScale;
        return s.X > 0f && MathF.Abs(s.X - s.Y) < 1e-4f * s.X && MathF.Abs(s.X - s.Z) < 1e-4f * s.X;
    }

    private static float Sign(float v) => v < 0f ? -1f : 1f;

    private void Free(Group g)
    {
        if (g.Built)
        {
            _unload(g.Mesh);
            g.Built = false;
        }
    }

    private void Build(Group g, int detail)
    {
        Free(g);
        var mesh = _scratch;
        mesh.Clear();
        var inverse = Quaternion.Inverse(g.Parent.Rotation);
        var origin = g.Parent.Position;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in g.Members)
        {
            var t = r.Transform;
            var scale = t.LossyScale;
            var m = r.Material;
            var at = Vector3.Transform(t.Position - origin, inverse);
            var pose = Matrix4x4.CreateScale(Sign(scale.X), Sign(scale.Y), Sign(scale.Z))
                * Matrix4x4.CreateFromQuaternion(inverse * t.Rotation)
                * Matrix4x4.CreateTranslation(at);
            mesh.Append(PrimitiveMeshes.Build(r.Shape, r.Size * Vector3.Abs(scale), m.Tiling, detail), pose, m.Color with { A = 1f });
            var reach = new Vector3(r.BoundingRadius);
            min = Vector3.Min(min, at - reach);
            max = Vector3.Max(max, at + reach);
        }

        g.Mesh = _upload(mesh);
        g.Built = true;
        g.BuiltFrame = _frame;
        g.LocalCentre = (min + max) * 0.5f;
        g.Radius = (max - min).Length() * 0.5f;
        g.Remember(detail);
    }

    /// <summary>What a group's pieces must share besides their parent: everything that is not baked into the vertices.</summary>
    internal readonly record struct Surface(int Layer, TextureKind Texture, Color Emission, float Gloss, Color Rim)
    {
        public static Surface Of(MeshRenderer r)
        {
            var m = r.Material;
            return new Surface(r.GameObject.Layer, m.Texture, m.Emission, m.Gloss, m.Rim);
        }
    }

    internal sealed class Group(Transform parent)
    {
        private readonly List<Piece> _built = new();
        private int _detail = -1;
        private Vector3 _parentScale;

        public Transform Parent { get; } = parent;

        public List<MeshRenderer> Members { get; } = new();

        public int SeenFrame { get; set; } = -1;

        public bool Built { get; set; }

        public int BuiltFrame { get; set; }

        public Mesh Mesh { get; set; }

        /// <summary>The bounds' centre in the parent's frame (unscaled) and their radius in metres.</summary>
        public Vector3 LocalCentre { get; set; }

        public float Radius { get; set; }

        public Surface Surface => Surface.Of(Members[0]);

        public bool Matches(int detail)
        {
            if (!Built || detail != _detail || Parent.LossyScale != _parentScale || _built.Count != Members.Count)
            {
                return false;
            }

            for (var i = 0; i < Members.Count; i++)
            {
                if (_built[i] != Piece.Of(Members[i]))
                {
                    return false;
                }
            }

            return true;
        }

        public void Remember(int detail)
        {
            _detail = detail;
            _parentScale = Parent.LossyScale;
            _built.Clear();
            foreach (var r in Members)
            {
                _built.Add(Piece.Of(r));
            }
        }
    }

    /// <summary>A piece as its parent carries it; any change remakes the group's mesh.</summary>
    private readonly record struct Piece(MeshRenderer Renderer, Vector3 Position, Quaternion Rotation, Vector3 Scale, PrimitiveShape Shape, Vector3 Size, Color Color, float Tiling)
    {
        public static Piece Of(MeshRenderer r)
        {
            var t = r.Transform;
            return new Piece(r, t.LocalPosition, t.LocalRotation, t.LocalScale, r.Shape, r.Size, r.Material.Color, r.Material.Tiling);
        }
    }
}
