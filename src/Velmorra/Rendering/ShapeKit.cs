using System.Numerics;
using Velmorra.Engine.Content;

namespace Velmorra.Rendering;

/// <summary>
/// The building blocks of the room and figure meshes: bevelled boxes, lathed profiles and extruded
/// outlines, all written into a <see cref="MeshData"/> in metres.
/// </summary>
internal static class ShapeKit
{
    /// <summary>Moves a lathed vertex: (angle, row, position) to the new position.</summary>
    public delegate Vector3 Warp(float angle, int row, Vector3 position);

    /// <summary>Texture coordinates projected along the normal's main axis, in metres times the tiling.</summary>
    public static Vector2 PlanarUv(Vector3 p, Vector3 n, float tiling)
    {
        var a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z)
        {
            return new Vector2(p.Z, -p.Y) * tiling;
        }

        return a.Y >= a.Z ? new Vector2(p.X, p.Z) * tiling : new Vector2(p.X, -p.Y) * tiling;
    }

    /// <summary>A flat quad (corners in order round its edge) facing along <paramref name="n"/>.</summary>
    public static void Quad(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, float tiling, Color color)
    {
        var ia = m.AddVertex(a, n, PlanarUv(a, n, tiling), color);
        var ib = m.AddVertex(b, n, PlanarUv(b, n, tiling), color);
        var ic = m.AddVertex(c, n, PlanarUv(c, n, tiling), color);
        var id = m.AddVertex(d, n, PlanarUv(d, n, tiling), color);
        m.AddTriangle(ia, ib, ic, n);
        m.AddTriangle(ia, ic, id, n);
    }

    public static void Triangle(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 n, float tiling, Color color)
    {
        var ia = m.AddVertex(a, n, PlanarUv(a, n, tiling), color);
        var ib = m.AddVertex(b, n, PlanarUv(b, n, tiling), color);
        var ic = m.AddVertex(c, n, PlanarUv(c, n, tiling), color);
        m.AddTriangle(ia, ib, ic, n);
    }

    /// <summary>
    /// A box centred on <paramref name="centre"/> with its twelve edges cut at 45 degrees: the cut catches
    /// the lamp light, which is what tells a board from a block.
    /// </summary>
    public static void BevelBox(MeshData m, Vector3 centre, Vector3 size, float bevel, float tiling, Color color)
    {
        var h = size * 0.5f;
        var b = MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.45f);
        var inner = h - new Vector3(b);
        Vector3 P(float x, float y, float z) => centre + new Vector3(x, y, z);

        // Faces: inset rectangles.
        for (var s = -1; s <= 1; s += 2)
        {
            Quad(m, P(s * h.X, -inner.Y, -inner.Z), P(s * h.X, inner.Y, -inner.Z), P(s * h.X, inner.Y, inner.Z), P(s * h.X, -inner.Y, inner.Z), new Vector3(s, 0, 0), tiling, color);
            Quad(m, P(-inner.X, s * h.Y, -inner.Z), P(inner.X, s * h.Y, -inner.Z), P(inner.X, s * h.Y, inner.Z), P(-inner.X, s * h.Y, inner.Z), new Vector3(0, s, 0), tiling, color);
            Quad(m, P(-inner.X, -inner.Y, s * h.Z), P(inner.X, -inner.Y, s * h.Z), P(inner.X, inner.Y, s * h.Z), P(-inner.X, inner.Y, s * h.Z), new Vector3(0, 0, s), tiling, color);
        }

        // Edges: strips between two faces; corners: one triangle each.
        for (var sa = -1; sa <= 1; sa += 2)
        {
            for (var sb = -1; sb <= 1; sb += 2)
            {
                // Edges along x (between the y and z faces), along y (x and z), along z (x and y).
                Quad(m, P(-inner.X, sa * h.Y, sb * inner.Z), P(inner.X, sa * h.Y, sb * inner.Z), P(inner.X, sa * inner.Y, sb * h.Z), P(-inner.X, sa * inner.Y, sb * h.Z), Vector3.Normalize(new Vector3(0, sa, sb)), tiling, color);
                Quad(m, P(sa * h.X, -inner.Y, sb * inner.Z), P(sa * h.X, inner.Y, sb * inner.Z), P(sa * inner.X, inner.Y, sb * h.Z), P(sa * inner.X, -inner.Y, sb * h.Z), Vector3.Normalize(new Vector3(sa, 0, sb)), tiling, color);
                Quad(m, P(sa * h.X, sb * inner.Y, -inner.Z), P(sa * h.X, sb * inner.Y, inner.Z), P(sa * inner.X, sb * h.Y, inner.Z), P(sa * inner.X, sb * h.Y, -inner.Z), Vector3.Normalize(new Vector3(sa, sb, 0)), tiling, color);
                for (var sc = -1; sc <= 1; sc += 2)
                {
                    Triangle(m, P(sa * h.X, sb * inner.Y, sc * inner.Z), P(sa * inner.X, sb * h.Y, sc * inner.Z), P(sa * inner.X, sb * inner.Y, sc * h.Z), Vector3.Normalize(new Vector3(sa, sb, sc)), tiling, color);
                }
            }
        }
    }

    /// <summary>
    /// Turns a profile of (radius, height) points round the y axis: the radius is a share of
    /// <paramref name="radiusScale"/> (metres in x and z), the height in metres. The profile's direction sets the facing: walking up
    /// the outside faces out, walking down an inside faces the axis. Angles run from +z towards +x.
    /// </summary>
    public static void Lathe(MeshData m, IReadOnlyList<Vector2> profile, Vector2 radiusScale, int segments, float tiling, Color color,
        float fromAngle = 0f, float toAngle = MathF.Tau, Warp? warp = null, Func<float, int, Color>? paint = null)
    {
        var first = m.VertexCount;
        var rows = profile.Count;
        var length = new float[rows];
        for (var i = 1; i < rows; i++)
        {
            length[i] = length[i - 1] + Vector2.Distance(profile[i], profile[i - 1]);
        }

        var meanRadius = (radiusScale.X + radiusScale.Y) * 0.5f;
        for (var i = 0; i < rows; i++)
        {
            var prev = profile[Math.Max(0, i - 1)];
            var next = profile[Math.Min(rows - 1, i + 1)];
            var dir = next - prev;
            // The profile's outward side: the tangent turned a quarter clockwise.
            var n2 = dir.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(dir.Y, -dir.X)) : Vector2.UnitY;
            for (var j = 0; j <= segments; j++)
            {
                var a = fromAngle + ((toAngle - fromAngle) * j / segments);
                var (sin, cos) = MathF.SinCos(a);
                var p = new Vector3(sin * profile[i].X * radiusScale.X, profile[i].Y, cos * profile[i].X * radiusScale.Y);
                if (warp != null)
                {
                    p = warp(a, i, p);
                }

                var n = Vector3.Normalize(new Vector3(sin * n2.X / radiusScale.X, n2.Y, cos * n2.X / radiusScale.Y));
                var uv = new Vector2(a * meanRadius * MathF.Max(profile[i].X, 0.05f), length[i]) * tiling;
                m.AddVertex(p, n, uv, paint?.Invoke(a, i) ?? color);
            }
        }

        var stride = segments + 1;
        for (var i = 0; i < rows - 1; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = first + (i * stride) + j;
                var b = a + 1;
                var c = a + stride;
                var d = c + 1;
                var outward = m.Normals[a] + m.Normals[b] + m.Normals[c] + m.Normals[d];
                AddIfArea(m, a, b, c, outward);
                AddIfArea(m, b, d, c, outward);
            }
        }
    }

    /// <summary>Repeats the triangles added since <paramref name="firstVertex"/> facing the other way (cloth, hair, thin shells).</summary>
    public static void BackFaces(MeshData m, int firstVertex, int firstIndex)
    {
        var offset = m.VertexCount - firstVertex;
        var count = m.VertexCount;
        for (var i = firstVertex; i < count; i++)
        {
            m.AddVertex(m.Positions[i], -m.Normals[i], m.TexCoords[i], m.Colors[i]);
        }

        var indices = m.Indices.Count;
        for (var i = firstIndex; i < indices; i += 3)
        {
            // Swapping two corners turns the face over; the normals above already point the new way.
            m.Indices.Add(m.Indices[i] + offset);
            m.Indices.Add(m.Indices[i + 2] + offset);
            m.Indices.Add(m.Indices[i + 1] + offset);
        }
    }

    /// <summary>A convex outline in x and y (any winding) extruded <paramref name="depth"/> along z, capped.</summary>
    public static void Extrude(MeshData m, IReadOnlyList<Vector2> outline, float depth, float tiling, Color color)
    {
        var hz = depth * 0.5f;
        var centre = Vector2.Zero;
        foreach (var p in outline)
        {
            centre += p;
        }

        centre /= outline.Count;
        for (var i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            var edge = b - a;
            var n2 = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            if (Vector2.Dot(n2, ((a + b) * 0.5f) - centre) < 0f)
            {
                n2 = -n2;
            }

            var n = new Vector3(n2, 0f);
            Quad(m, new Vector3(a, -hz), new Vector3(b, -hz), new Vector3(b, hz), new Vector3(a, hz), n, tiling, color);
            Triangle(m, new Vector3(centre, hz), new Vector3(a, hz), new Vector3(b, hz), Vector3.UnitZ, tiling, color);
            Triangle(m, new Vector3(centre, -hz), new Vector3(a, -hz), new Vector3(b, -hz), -Vector3.UnitZ, tiling, color);
        }
    }

    /// <summary>A smooth noise in 0..1 from an integer (ragged hems, strand lengths): the same every build.</summary>
    public static float Hash(int i)
    {
        var x = (uint)i * 747796405u + 2891336453u;
        x = ((x >> (int)((x >> 28) + 4u)) ^ x) * 277803737u;
        return ((x >> 22) ^ x) / (float)uint.MaxValue;
    }

    internal static void AddIfArea(MeshData m, int a, int b, int c, Vector3 outward)
    {
        if (Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]).LengthSquared() > 1e-14f)
        {
            m.AddTriangle(a, b, c, outward);
        }
    }
}
