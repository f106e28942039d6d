using System.Numerics;
using Raylib_cs;
using Color = Velmorra.Engine.Content.Color;
using Velmorra.Engine.Rendering;

namespace Velmorra.Rendering;

/// <summary>
/// Merges static mesh renderers into few meshes: one per surface kind and per cell of the level, so a
/// house costs a handful of draw calls and whole cells beyond the fog are skipped. Rebuilds when any
/// static renderer appears, goes, moves, hides or changes its material.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    /// <summary>Edge of a cell in metres (x and z); rooms are a few metres, fog hides beyond ten or so.</summary>
    public const float CellSize = 8f;

    private readonly List<Batch> _batches = new();
    private readonly List<Snapshot> _seen = new();
    private int _registryVersion = -1;
    private int _detail = -1;

    public IReadOnlyList<Batch> Batches => _batches;

    public int Rebuilds { get; private set; }

    /// <summary>Brings the batches up to date with the scene; cheap when nothing changed.</summary>
    public void Sync(RenderRegistry registry, int detail)
    {
        if (registry.RendererVersion == _registryVersion && detail == _detail && !Changed(registry))
        {
            return;
        }

        Rebuild(registry, detail);
    }

    public void Dispose() => Clear();

    private bool Changed(RenderRegistry registry)
    {
        var k = 0;
        foreach (var r in registry.Renderers)
        {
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

    private void Rebuild(RenderRegistry registry, int detail)
    {
        Clear();
        _registryVersion = registry.RendererVersion;
        _detail = detail;
        Rebuilds++;
        var groups = new Dictionary<(SurfaceKey, int, int), List<MeshData>>();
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
            var local = PrimitiveMeshes.Build(r.Shape, r.Size * scale, m.Tiling, detail);
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            if (scale.X * scale.Y * scale.Z < 0f)
            {
                world = Matrix4x4.CreateScale(MathF.Sign(scale.X), MathF.Sign(scale.Y), MathF.Sign(scale.Z)) * world;
            }

            var p = t.Position;
            var cell = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
            var key = (new SurfaceKey(r.GameObject.Layer, m.Texture, m.Emission, m.Gloss), cell.Item1, cell.Item2);
            if (!groups.TryGetValue(key, out var list))
            {
                list = new List<MeshData> { new() };
                groups[key] = list;
            }

            if (list[^1].VertexCount + local.VertexCount > MeshUpload.MaxVertices)
            {
                list.Add(new MeshData());
            }

            list[^1].Append(local, world, m.Color);
        }

        foreach (var ((surface, _, _), list) in groups)
        {
            foreach (var data in list)
            {
                if (data.VertexCount == 0)
                {
                    continue;
                }

                var (min, max) = data.Bounds();
                _batches.Add(new Batch(MeshUpload.Upload(data), surface, (min + max) * 0.5f, (max - min).Length() * 0.5f));
            }
        }
    }

    private void Clear()
    {
        foreach (var b in _batches)
        {
            Raylib.UnloadMesh(b.Mesh);
        }

        _batches.Clear();
        _seen.Clear();
    }

    internal sealed record Batch(Mesh Mesh, SurfaceKey Surface, Vector3 Centre, float Radius);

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
}
