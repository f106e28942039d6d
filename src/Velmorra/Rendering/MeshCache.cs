using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmorra.Engine.Rendering;

namespace Velmorra.Rendering;

/// <summary>
/// Uploaded meshes of moving objects, one per shape, scaled size, tiling and detail. An object whose
/// scale is animated asks for a new size nearly every frame; once the cache has doubled since it was
/// last trimmed, the meshes nobody drew for a while are freed, so it stays bounded without ever
/// remaking the meshes a still scene keeps drawing.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before a trim may free it.</summary>
    public const int KeepFrames = 120;

    /// <summary>The cache is never trimmed below this many meshes.</summary>
    public const int MinTrimCount = 256;

    private readonly Dictionary<(PrimitiveShape, Vector3, float, int), Entry> _meshes = new();
    private readonly List<(PrimitiveShape, Vector3, float, int)> _stale = new();
    private readonly Func<MeshData, Mesh> _upload;
    private readonly Action<Mesh> _unload;
    private int _frame;
    private int _trimAt = MinTrimCount;

    public MeshCache()
        : this(static data => MeshUpload.Upload(data), Raylib.UnloadMesh)
    {
    }

    /// <summary>With its own upload and free (tests count them without a device).</summary>
    internal MeshCache(Func<MeshData, Mesh> upload, Action<Mesh> unload)
    {
        _upload = upload;
        _unload = unload;
    }

    public int Count => _meshes.Count;

    /// <summary>Starts a frame: what is asked for from now on counts as drawn in it.</summary>
    public void NextFrame() => _frame++;

    public Mesh Get(PrimitiveShape shape, Vector3 size, float tiling, int detail)
    {
        // Millimetres are enough; rounding keeps animated scales from filling the cache with near-copies.
        var rounded = new Vector3(MathF.Round(size.X, 3), MathF.Round(size.Y, 3), MathF.Round(size.Z, 3));
        var key = (shape, rounded, tiling, detail);
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_meshes, key);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref entry))
        {
            entry.LastFrame = _frame;
            return entry.Mesh;
        }

        var mesh = _upload(PrimitiveMeshes.Build(shape, rounded, tiling, detail));
        _meshes[key] = new Entry(mesh, _frame);
        if (_meshes.Count > _trimAt)
        {
            Trim();
        }

        return mesh;
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values)
        {
            _unload(e.Mesh);
        }

        _meshes.Clear();
    }

    private void Trim()
    {
        _stale.Clear();
        foreach (var (key, e) in _meshes)
        {
            if (_frame - e.LastFrame > KeepFrames)
            {
                _stale.Add(key);
            }
        }

        foreach (var key in _stale)
        {
            _unload(_meshes[key].Mesh);
            _meshes.Remove(key);
        }

        // The next trim waits until the cache doubles again: a scene that really draws this many pays nothing more.
        _trimAt = Math.Max(MinTrimCount, _meshes.Count * 2);
    }

    private struct Entry(Mesh mesh, int lastFrame)
    {
        public readonly Mesh Mesh = mesh;
        public int LastFrame = lastFrame;
    }
}
