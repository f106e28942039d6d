using System.Numerics;
using Raylib_cs;
using Velmorra.Engine.Rendering;

namespace Velmorra.Rendering;

/// <summary>Uploaded meshes of moving objects, one per shape, scaled size, tiling and detail.</summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<(PrimitiveShape, Vector3, float, int), Mesh> _meshes = new();

    public int Count => _meshes.Count;

    public Mesh Get(PrimitiveShape shape, Vector3 size, float tiling, int detail)
    {
        // Millimetres are enough; rounding keeps animated scales from filling the cache with near-copies.
        var rounded = new Vector3(MathF.Round(size.X, 3), MathF.Round(size.Y, 3), MathF.Round(size.Z, 3));
        var key = (shape, rounded, tiling, detail);
        if (!_meshes.TryGetValue(key, out var mesh))
        {
            mesh = MeshUpload.Upload(PrimitiveMeshes.Build(shape, rounded, tiling, detail));
            _meshes[key] = mesh;
        }

        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values)
        {
            Raylib.UnloadMesh(m);
        }

        _meshes.Clear();
    }
}
