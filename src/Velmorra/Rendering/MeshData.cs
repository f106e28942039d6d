using System.Numerics;
using Velmorra.Engine.Content;

namespace Velmorra.Rendering;

/// <summary>
/// Triangles in engine space (+x right, +y up, +z forward), before upload. Every triangle is wound so
/// that it faces out once the view mirrors x into the right-handed space of the device.
/// </summary>
internal sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> TexCoords = new();
    public readonly List<Color> Colors = new();
    public readonly List<int> Indices = new();

    public int VertexCount => Positions.Count;

    public void Clear()
    {
        Positions.Clear();
        Normals.Clear();
        TexCoords.Clear();
        Colors.Clear();
        Indices.Clear();
    }

    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        Positions.Add(position);
        Normals.Add(normal);
        TexCoords.Add(uv);
        Colors.Add(color);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle facing along <paramref name="outward"/>, whatever order the corners come in.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        var pa = Positions[a];
        var cross = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        // Mirroring x turns the winding over, so a face looks out when its engine-space winding points in.
        if (Vector3.Dot(cross, outward) > 0f)
        {
            (b, c) = (c, b);
        }

        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Appends another mesh transformed by a matrix (normals by its rotation part), tinted.</summary>
    public void Append(MeshData other, Matrix4x4 transform, Color tint)
    {
        var baseIndex = Positions.Count;
        var normalMatrix = transform;
        normalMatrix.Translation = Vector3.Zero;
        for (var i = 0; i < other.Positions.Count; i++)
        {
            Positions.Add(Vector3.Transform(other.Positions[i], transform));
            Normals.Add(Vector3.Normalize(Vector3.TransformNormal(other.Normals[i], normalMatrix)));
            TexCoords.Add(other.TexCoords[i]);
            Colors.Add(other.Colors[i] * tint);
        }

        // Mirroring the transform (a negative scale) turns faces inside out; keep them facing out.
        var flip = transform.GetDeterminant() < 0f;
        for (var i = 0; i < other.Indices.Count; i += 3)
        {
            Indices.Add(baseIndex + other.Indices[i]);
            Indices.Add(baseIndex + (flip ? other.Indices[i + 2] : other.Indices[i + 1]));
            Indices.Add(baseIndex + (flip ? other.Indices[i + 1] : other.Indices[i + 2]));
        }
    }

    /// <summary>Copies triangle <paramref name="triangle"/> of another mesh as it is, corners in the same order.</summary>
    public void AppendTriangle(MeshData other, int triangle)
    {
        for (var k = 0; k < 3; k++)
        {
            var i = other.Indices[(triangle * 3) + k];
            Indices.Add(Positions.Count);
            Positions.Add(other.Positions[i]);
            Normals.Add(other.Normals[i]);
            TexCoords.Add(other.TexCoords[i]);
            Colors.Add(other.Colors[i]);
        }
    }

    /// <summary>The centre of triangle <paramref name="triangle"/>.</summary>
    public Vector3 Centroid(int triangle) =>
        (Positions[Indices[triangle * 3]] + Positions[Indices[(triangle * 3) + 1]] + Positions[Indices[(triangle * 3) + 2]]) / 3f;

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Count == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }
}
