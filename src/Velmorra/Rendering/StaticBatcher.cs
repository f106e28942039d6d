using System.Numerics;
using Raylib_cs;
using Color = Velmorra.Engine.Content.Color;
using Velmorra.Engine.Rendering;

namespace Velmorra.Rendering;

/// <summary>
/// Merges static mesh renderers into few meshes. Colour batches hold one surface kind in one small
/// cell of the level (faces are cut to the cell), so each draw gets only the lights that reach its
/// cell; depth batches hold the big pieces of a layer in a large cell, positions only, for the prepass.
/// Rebuilds when any static renderer appears, goes, moves, hides or changes its material.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    /// <summary>Edge of a depth cell in metres (x and z): the prepass pays per draw, not per light.</summary>
    public const float DepthCellSize = 8f;

    /// <summary>Metres both larger sides of a piece must reach for it to go into the depth prepass.</summary>
    public const float OccluderSize = 0.8f;

    /// <summary>Metres a level box grows by, over its whole extent, to close its joins.</summary>
    public const float JoinOverlap = 0.004f;

    private readonly List<Batch> _batches = new();
    private readonly List<DepthBatch> _depthBatches = new();
    private readonly List<Snapshot> _seen = new();
    private int _registryVersion = -1;
    private int _detail = -1;
    private float _cellSize = -1f;

    public IReadOnlyList<Batch> Batches => _batches;

    public IReadOnlyList<DepthBatch> DepthBatches => _depthBatches;

    public int Rebuilds { get; private set; }

    /// <summary>Brings the batches up to date with the scene; cheap when nothing changed.</summary>
    /// <param name="cellSize">Edge of a colour cell in metres: smaller cells take fewer lights a draw but cost more draws.</param>
    public void Sync(RenderRegistry registry, int detail, float cellSize)
    {
        if (registry.RendererVersion == _registryVersion && detail == _detail && cellSize == _cellSize && !Changed(registry))
        {
            return;
        }

        Rebuild(registry, detail, cellSize);
    }

    public void Dispose() => Clear();

    private bool Changed(RenderRegistry registry)
    {
        var k = 0;
        var renderers = registry.Renderers;
        // Indexed, not foreach: the list comes as an interface, whose enumerator would be a new object each frame.
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsStatic)
            {
                continue;
            }

            if (k >= _seen.Count || !ReferenceEquals(_seen[k].Renderer, r) || _seen[k] != Snapshot.Of(r))
            {
                return true;
            }

            k++;
        }

        return k != _seen.Count;
    }

    private static (int, int, int) Cell(Vector3 p, float size) =>
        ((int)MathF.Floor(p.X / size), (int)MathF.Floor(p.Y / size), (int)MathF.Floor(p.Z / size));

    private static MeshData Target<TKey>(Dictionary<TKey, List<MeshData>> groups, TKey key)
        where TKey : notnull
    {
        if (!groups.TryGetValue(key, out var list))
        {
            list = new List<MeshData> { new() };
            groups[key] = list;
        }

        if (list[^1].VertexCount + 3 > MeshUpload.MaxVertices)
        {
            list.Add(new MeshData());
        }

        return list[^1];
    }

    private void Rebuild(RenderRegistry registry, int detail, float cellSize)
    {
        Clear();
        _registryVersion = registry.RendererVersion;
        _detail = detail;
        _cellSize = cellSize;
        Rebuilds++;
        var groups = new Dictionary<(SurfaceKey, (int, int, int)), List<MeshData>>();
        var depthGroups = new Dictionary<(int Layer, int X, int Z), List<MeshData>>();
        var world = new MeshData();
        foreach (var r in registry.Renderers)
        {
            if (!r.IsStatic)
            {
                continue;
            }

            _seen.Add(Snapshot.Of(r));
            if (!r.IsActiveAndEnabled || !SceneRenderer.IsDrawable(r))
            {
                continue;
            }

            var t = r.Transform;
            var m = r.Material;
            var scale = t.LossyScale;
            var local = PrimitiveMeshes.Build(r.Shape, Closed(r.Shape, r.Size * scale), m.Tiling, detail, cellSize);
            var transform = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            if (scale.X * scale.Y * scale.Z < 0f)
            {
                transform = Matrix4x4.CreateScale(MathF.Sign(scale.X), MathF.Sign(scale.Y), MathF.Sign(scale.Z)) * transform;
            }

            // A gloss from 0 to 1 rides in the vertex alpha (the shader scales its own by it), so
            // pieces that differ only in gloss share a draw.
            var glossInVertex = m.Gloss is >= 0f and <= 1f;
            world.Clear();
            world.Append(local, transform, m.Color with { A = glossInVertex ? m.Gloss : 1f });
            var surface = new SurfaceKey(r.GameObject.Layer, m.Texture, m.Emission, glossInVertex ? 1f : m.Gloss);
            var occludes = Occludes(r.Size * scale);
            // Each triangle goes to the cell of its centre, the same corners to both kinds of batch:
            // the prepass and the colour pass must meet on exactly the same depths.
            for (var i = 0; i < world.TriangleCount; i++)
            {
                var centre = world.Centroid(i);
                Target(groups, (surface, Cell(centre, cellSize))).AppendTriangle(world, i);
                if (occludes)
                {
                    var coarse = Cell(centre, DepthCellSize);
                    Target(depthGroups, (surface.Layer, coarse.Item1, coarse.Item3)).AppendTriangle(world, i);
                }
            }
        }

        // Sorted by material, so the colour pass changes state as rarely as it can.
        var order = 0;
        foreach (var ((surface, _), list) in groups.OrderBy(g => (int)g.Key.Item1.Texture).ThenBy(g => g.Key.Item1.Gloss).ThenBy(g => g.Key.Item1.Emission.R + g.Key.Item1.Emission.G + g.Key.Item1.Emission.B))
        {
            foreach (var data in list.Where(d => d.VertexCount > 0))
            {
                var (min, max) = data.Bounds();
                _batches.Add(new Batch(MeshUpload.Upload(data), surface, order++, min, max));
            }
        }

        foreach (var ((layer, _, _), list) in depthGroups)
        {
            foreach (var data in list.Where(d => d.VertexCount > 0))
            {
                var (min, max) = data.Bounds();
                _depthBatches.Add(new DepthBatch(MeshUpload.Upload(data, positionsOnly: true), layer, min, max));
            }
        }
    }

    private void Clear()
    {
        foreach (var b in _batches)
        {
            Raylib.UnloadMesh(b.Mesh);
        }

        foreach (var b in _depthBatches)
        {
            Raylib.UnloadMesh(b.Mesh);
        }

        _batches.Clear();
        _depthBatches.Clear();
        _seen.Clear();
    }

    /// <summary>A colour draw: one surface in one cell; <paramref name="Order"/> counts up by material.</summary>
    internal sealed record Batch(Mesh Mesh, SurfaceKey Surface, int Order, Vector3 Min, Vector3 Max)
    {
        public Vector3 Centre { get; } = (Min + Max) * 0.5f;

        public float Radius { get; } = (Max - Min).Length() * 0.5f;
    }

    /// <summary>A prepass draw: everything of one layer in a large cell.</summary>
    internal sealed record DepthBatch(Mesh Mesh, int Layer, Vector3 Min, Vector3 Max)
    {
        public Vector3 Centre { get; } = (Min + Max) * 0.5f;

        public float Radius { get; } = (Max - Min).Length() * 0.5f;
    }

    private readonly record struct Snapshot(
        MeshRenderer Renderer,
        bool Visible,
        Vector3 Position,
        Quaternion Rotation,
        Vector3 Scale,
        PrimitiveShape Shape,
        Vector3 Size,
        Color Color,
        TextureKind Texture,
        float Tiling,
        Color Emission,
        float Gloss,
        int Layer)
    {
        public static Snapshot Of(MeshRenderer r)
        {
            var t = r.Transform;
            var m = r.Material;
            return new Snapshot(r, r.IsActiveAndEnabled, t.Position, t.Rotation, t.LossyScale, r.Shape, r.Size, m.Color, m.Texture, m.Tiling, m.Emission, m.Gloss, r.GameObject.Layer);
        }
    }

    /// <summary>
    /// Whether a piece goes into the depth prepass: walls, floors, doors and the big boards of furniture
    /// hide enough to be worth drawing twice; the many small parts (legs, knobs, books, bevels) were most
    /// of the prepass's triangles and hide little, so they write their own depth in the colour pass.
    /// </summary>
    internal static bool Occludes(Vector3 size)
    {
        var a = Vector3.Abs(size);
        var largest = MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        var smallest = MathF.Min(a.X, MathF.Min(a.Y, a.Z));
        var middle = a.X + a.Y + a.Z - largest - smallest;
        return middle >= OccluderSize;
    }

    /// <summary>
    /// Level boxes grown by a few millimetres: walls, floors and frames that only touch leave
    /// hairline cracks at their joins once rasterised, and the lit surface behind shows through.
    /// </summary>
    internal static Vector3 Closed(PrimitiveShape shape, Vector3 size) =>
        shape == PrimitiveShape.Box ? Vector3.Abs(size) + new Vector3(JoinOverlap) : size;

}
