using System.Numerics;
using Velmorra.Engine.Content;
using Velmorra.Engine.Rendering;

namespace Velmorra.Rendering;

/// <summary>
/// Velmorra's figure: gown, bodice, hair, head and hands, shaped here so she owes nothing to anyone's
/// model. Everything is stretched to fill its size exactly, so a scene's sizes stay the truth.
/// </summary>
internal static class FigureShapes
{
    private const int Teeth = 48;

    public static void Gown(MeshData m, Vector3 size, float tiling)
    {
        var first = (Vertex: m.VertexCount, Index: m.Indices.Count);
        var hy = size.Y * 0.5f;
        // From the hem up to the waist: wide at the floor, narrowing through the thighs.
        Vector2[] profile = [new(1f, -hy), new(0.95f, -hy + (size.Y * 0.12f)), new(0.82f, -hy + (size.Y * 0.38f)), new(0.64f, -hy + (size.Y * 0.68f)), new(0.52f, hy - (size.Y * 0.06f)), new(0.48f, hy)];
        var last = profile.Length - 1;
        ShapeKit.Lathe(m, profile, new Vector2(size.X, size.Z) * 0.5f, Teeth, tiling, Color.White, warp: (a, row, p) =>
        {
            var low = 1f - ((float)row / last);
            // Folds deepen towards the hem; the hem itself is torn into uneven tongues.
            var fold = 1f + (0.09f * low * MathF.Sin((9f * a) + 1.3f)) + (0.035f * low * MathF.Sin(17f * a));
            p = new Vector3(p.X * fold, p.Y, p.Z * fold);
            if (row == 0)
            {
                var tooth = ShapeKit.Hash(Column(a));
                p.Y += tooth * tooth * size.Y * 0.11f;
            }

            return p;
        });
        // Seen from a hiding place low down, the inside of the skirt shows: give it a face.
        ShapeKit.BackFaces(m, first.Vertex, first.Index);
        Fit(m, first.Vertex, size);
    }

    public static void Bodice(MeshData m, Vector3 size, float tiling, int detail)
    {
        var first = m.VertexCount;
        var hy = size.Y * 0.5f;
        Vector2[] profile =
        [
            new(0f, -hy), new(0.8f, -hy), new(0.64f, -hy + (size.Y * 0.28f)), new(0.8f, -hy + (size.Y * 0.58f)), new(0.96f, -hy + (size.Y * 0.78f)),
            new(0.9f, -hy + (size.Y * 0.88f)), new(0.6f, -hy + (size.Y * 0.95f)), new(0.3f, -hy + (size.Y * 0.97f)), new(0.27f, hy), new(0f, hy),
        ];
        ShapeKit.Lathe(m, profile, new Vector2(size.X, size.Z) * 0.5f, FurnitureShapes.Segments(detail) + 8, tiling, Color.White);
        Fit(m, first, size);
    }

    public static void Hair(MeshData m, Vector3 size, float tiling)
    {
        var first = (Vertex: m.VertexCount, Index: m.Indices.Count);
        var hy = size.Y * 0.5f;
        // Upwards from the tips to the crown; parted off-centre so one eye stays behind the strands.
        Vector2[] profile =
        [
            new(1.12f, -hy), new(1.06f, -hy + (size.Y * 0.3f)), new(0.98f, -hy + (size.Y * 0.6f)), new(0.95f, hy - (size.Y * 0.3f)),
            new(1f, hy - (size.Y * 0.2f)), new(0.92f, hy - (size.Y * 0.1f)), new(0.6f, hy - (size.Y * 0.025f)), new(0.05f, hy),
        ];
        var last = profile.Length - 1;
        ShapeKit.Lathe(m, profile, new Vector2(size.X, size.Z) * 0.5f, Teeth, tiling, Color.White, fromAngle: 0.3f, toAngle: MathF.Tau - 0.8f, warp: (a, row, p) =>
        {
            var low = 1f - ((float)row / last);
            var strand = 1f + (0.05f * MathF.Sin(31f * a)) + (0.03f * MathF.Sin(13f * a));
            p = new Vector3(p.X * strand, p.Y, (p.Z * strand) - (0.05f * low * size.Z));
            if (row == 0)
            {
                // Uneven lengths: the tips are what sells it as hair and not a hood.
                p.Y += ShapeKit.Hash(Column(a) + 101) * size.Y * 0.22f;
            }

            return p;
        });
        ShapeKit.BackFaces(m, first.Vertex, first.Index);
        Fit(m, first.Vertex, size);
    }

    public static void Head(MeshData m, Vector3 size)
    {
        const int rings = 22, segments = 30;
        var first = m.VertexCount;
        for (var i = 0; i <= rings; i++)
        {
            var lat = MathF.PI * i / rings;
            for (var j = 0; j <= segments; j++)
            {
                var lon = (MathF.Tau * j / segments) - MathF.PI;
                var unit = new Vector3(MathF.Sin(lat) * MathF.Sin(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Cos(lon));
                var (radius, shade) = Face(lat - (MathF.PI * 0.5f), lon);
                // A long jaw: the lower half drawn out and narrowed to the chin.
                var p = unit * radius;
                if (p.Y < 0f)
                {
                    p = new Vector3(p.X * (1f + (p.Y * 0.25f)), p.Y * 1.18f, p.Z);
                }

                var tone = 1f - shade;
                m.AddVertex(p, Vector3.Normalize(unit), Vector2.Zero, new Color(tone, tone, tone * 1.04f));
            }
        }

        var stride = segments + 1;
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = first + (i * stride) + j;
                var outward = m.Normals[a] + m.Normals[a + 1] + m.Normals[a + stride] + m.Normals[a + stride + 1];
                ShapeKit.AddIfArea(m, a, a + 1, a + stride, outward);
                ShapeKit.AddIfArea(m, a + 1, a + stride + 1, a + stride, outward);
            }
        }

        Fit(m, first, size);
    }

    public static void Hand(MeshData m, Vector3 size, float tiling)
    {
        var first = m.VertexCount;
        var palm = new Vector3(size.X * 0.8f, size.Y * 0.34f, size.Z * 0.75f);
        var palmCentre = new Vector3(0, (size.Y * 0.5f) - (palm.Y * 0.5f), 0);
        ShapeKit.BevelBox(m, palmCentre, palm, palm.Z * 0.3f, tiling, Color.White);
        var thick = size.X * 0.16f;
        float[] lengths = [0.92f, 1f, 0.95f, 0.74f];
        var reach = size.Y - palm.Y;
        for (var f = 0; f < 4; f++)
        {
            var x = (-palm.X * 0.5f) + (thick * 0.55f) + (f * (palm.X - (thick * 1.1f)) / 3f);
            var length = reach * lengths[f];
            var root = new Vector3(x, palmCentre.Y - (palm.Y * 0.5f) + (thick * 0.3f), 0);
            // Two joints, each bent a little towards the palm: long and half-closed, never relaxed.
            var upper = length * 0.55f;
            Finger(m, root, upper, thick, 12f, tiling);
            var knuckle = root + new Vector3(0, -upper * MathF.Cos(12f * MathF.PI / 180f), upper * MathF.Sin(12f * MathF.PI / 180f));
            Finger(m, knuckle, length - upper, thick * 0.82f, 34f, tiling);
        }

        // The thumb, out from the palm's edge and down.
        var thumbRoot = new Vector3(palm.X * 0.5f, palmCentre.Y - (palm.Y * 0.2f), palm.Z * 0.1f);
        var thumb = Matrix4x4.CreateTranslation(0, -reach * 0.22f, 0) * Matrix4x4.CreateRotationZ(0.55f) * Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateTranslation(thumbRoot);
        m.Append(PrimitiveMeshes.Build(PrimitiveShape.Capsule, new Vector3(thick * 1.1f, reach * 0.44f, thick * 1.1f), tiling, 8), thumb, Color.White);
        Fit(m, first, size);
    }

    /// <summary>Stretches the vertices from <paramref name="first"/> on to fill <paramref name="size"/> exactly, centred.</summary>
    internal static void Fit(MeshData m, int first, Vector3 size)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = first; i < m.VertexCount; i++)
        {
            min = Vector3.Min(min, m.Positions[i]);
            max = Vector3.Max(max, m.Positions[i]);
        }

        var span = Vector3.Max(max - min, new Vector3(1e-5f));
        var scale = size / span;
        var centre = (min + max) * 0.5f;
        for (var i = first; i < m.VertexCount; i++)
        {
            m.Positions[i] = (m.Positions[i] - centre) * scale;
            m.Normals[i] = Vector3.Normalize(m.Normals[i] / scale);
        }
    }

    private static void Finger(MeshData m, Vector3 root, float length, float thick, float bendDegrees, float tiling)
    {
        var bone = PrimitiveMeshes.Build(PrimitiveShape.Capsule, new Vector3(thick, length + thick, thick), tiling, 8);
        var pose = Matrix4x4.CreateTranslation(0, -length * 0.5f, 0) * Matrix4x4.CreateRotationX(bendDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(root);
        m.Append(bone, pose, Color.White);
    }

    /// <summary>The face, as a radius and a darkness over the sphere: sunken eyes, a long mouth, a nose ridge.</summary>
    private static (float Radius, float Shade) Face(float lat, float lon)
    {
        float Blob(float cLat, float cLon, float wLat, float wLon)
        {
            var dy = (lat - cLat) / wLat;
            var dx = (lon - cLon) / wLon;
            return MathF.Exp(-((dx * dx) + (dy * dy)));
        }

        var eyes = MathF.Max(Blob(-0.08f, -0.38f, 0.16f, 0.22f), Blob(-0.08f, 0.38f, 0.16f, 0.22f));
        var mouth = Blob(0.5f, 0f, 0.06f, 0.3f);
        var nose = Blob(0.18f, 0f, 0.2f, 0.09f);
        var cheeks = MathF.Max(Blob(0.32f, -0.62f, 0.16f, 0.2f), Blob(0.32f, 0.62f, 0.16f, 0.2f));
        var radius = 1f - (0.16f * eyes) - (0.05f * mouth) - (0.06f * cheeks) + (0.09f * nose);
        var shade = Math.Clamp((eyes * 1.5f) + (mouth * 0.9f) + (cheeks * 0.35f), 0f, 0.97f);
        return (radius, shade);
    }

    private static int Column(float angle) => ((int)MathF.Round(angle / MathF.Tau * Teeth) % Teeth + Teeth) % Teeth;
}
