using System.Numerics;
using Velmorra.Engine.Content;

namespace Velmorra.Rendering;

/// <summary>The room shapes: bevelled boards, frames, turned and hollow pieces. Each fills its size, centred.</summary>
internal static class FurnitureShapes
{
    public static void RoundedBox(MeshData m, Vector3 size, float tiling) =>
        ShapeKit.BevelBox(m, Vector3.Zero, size, 0.025f, tiling, Color.White);

    public static void Wedge(MeshData m, Vector3 size, float tiling)
    {
        var h = size * 0.5f;
        var c = Color.White;
        ShapeKit.Quad(m, new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z), -Vector3.UnitY, tiling, c);
        ShapeKit.Quad(m, new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z), -Vector3.UnitZ, tiling, c);
        ShapeKit.Quad(m, new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z), Vector3.Normalize(new Vector3(0, size.Z, size.Y)), tiling, c);
        for (var s = -1; s <= 1; s += 2)
        {
            ShapeKit.Triangle(m, new(s * h.X, -h.Y, -h.Z), new(s * h.X, h.Y, -h.Z), new(s * h.X, -h.Y, h.Z), new Vector3(s, 0, 0), tiling, c);
        }
    }

    public static void Frame(MeshData m, Vector3 size, float tiling)
    {
        var h = size * 0.5f;
        var border = MathF.Min(MathF.Min(size.X, size.Y) * 0.14f, 0.09f);
        var bevel = MathF.Min(border * 0.3f, size.Z * 0.4f);
        // Four mitred-looking bars: the sides run full height, top and bottom between them.
        ShapeKit.BevelBox(m, new Vector3(-h.X + (border * 0.5f), 0, 0), new Vector3(border, size.Y, size.Z), bevel, tiling, Color.White);
        ShapeKit.BevelBox(m, new Vector3(h.X - (border * 0.5f), 0, 0), new Vector3(border, size.Y, size.Z), bevel, tiling, Color.White);
        var inner = size.X - (2f * border) + (bevel * 2f);
        ShapeKit.BevelBox(m, new Vector3(0, h.Y - (border * 0.5f), 0), new Vector3(inner, border, size.Z * 0.92f), bevel, tiling, Color.White);
        ShapeKit.BevelBox(m, new Vector3(0, -h.Y + (border * 0.5f), 0), new Vector3(inner, border, size.Z * 0.92f), bevel, tiling, Color.White);
    }

    public static void Cone(MeshData m, Vector3 size, float tiling, int detail)
    {
        var hy = size.Y * 0.5f;
        Vector2[] profile = [new(0f, -hy), new(1f, -hy), new(0f, hy)];
        ShapeKit.Lathe(m, profile, new Vector2(size.X, size.Z) * 0.5f, Segments(detail, size), tiling, Color.White);
    }

    public static void Vase(MeshData m, Vector3 size, float tiling, int detail)
    {
        // (share of the radius, share of the height from the bottom): foot, belly, neck, lip, and down inside.
        (float R, float Y)[] shape = [(0f, 0f), (0.55f, 0f), (0.62f, 0.06f), (0.9f, 0.3f), (1f, 0.45f), (0.8f, 0.68f), (0.45f, 0.84f), (0.42f, 0.92f), (0.62f, 1f), (0.5f, 0.98f), (0.34f, 0.86f), (0.3f, 0.7f)];
        Turned(m, shape, size, tiling, detail);
    }

    public static void Bottle(MeshData m, Vector3 size, float tiling, int detail)
    {
        (float R, float Y)[] shape = [(0f, 0f), (0.95f, 0f), (1f, 0.04f), (1f, 0.58f), (0.9f, 0.68f), (0.42f, 0.8f), (0.36f, 0.97f), (0.42f, 0.98f), (0.4f, 1f), (0f, 1f)];
        Turned(m, shape, size, tiling, detail);
    }

    public static void TurnedLeg(MeshData m, Vector3 size, float tiling, int detail)
    {
        (float R, float Y)[] shape = [(0f, 0f), (0.55f, 0f), (0.7f, 0.05f), (0.5f, 0.12f), (0.62f, 0.3f), (0.75f, 0.45f), (0.55f, 0.6f), (0.48f, 0.72f), (0.85f, 0.8f), (1f, 0.84f), (1f, 1f), (0f, 1f)];
        Turned(m, shape, size, tiling, detail);
    }

    /// <summary>
    /// A basin: the outside from the flat bottom up and round the rolled rim, then down the inside to
    /// the floor of the bowl. Walls are about four centimetres thick whatever the size.
    /// </summary>
    public static void Tub(MeshData m, Vector3 size, float tiling, int detail)
    {
        var r = new Vector2(size.X, size.Z) * 0.5f;
        var hy = size.Y * 0.5f;
        var wall = MathF.Min(0.04f / MathF.Min(r.X, r.Y), 0.3f);
        var inner = 1f - wall;
        var depth = size.Y - MathF.Min(0.06f, size.Y * 0.3f);
        Vector2[] profile =
        [
            new(0f, -hy), new(0.78f, -hy), new(0.9f, -hy + (size.Y * 0.08f)), new(0.97f, -hy + (size.Y * 0.3f)), new(1f, hy - (size.Y * 0.06f)),
            new(1.01f, hy - (size.Y * 0.02f)), new(1f - (wall * 0.5f), hy), new(inner, hy - (size.Y * 0.03f)), new(inner - 0.02f, hy - (depth * 0.5f)),
            new(inner - 0.1f, hy - (depth * 0.9f)), new(inner - 0.25f, hy - depth), new(0f, hy - depth),
        ];
        ShapeKit.Lathe(m, profile, r, Segments(detail) * 2, tiling, Color.White);
    }

    internal static int Segments(int detail) => Math.Max(8, detail);

    /// <summary>
    /// Sides for a round piece of this size: a thin leg or a knob reads as round with few (its
    /// normals are smooth), and the many small turned parts of a room were most of its triangles.
    /// </summary>
    internal static int Segments(int detail, Vector3 size)
    {
        var radius = MathF.Max(size.X, size.Z) * 0.5f;
        var most = radius < 0.04f ? 8 : radius < 0.1f ? 12 : int.MaxValue;
        return Math.Min(Segments(detail), most);
    }

    private static void Turned(MeshData m, (float R, float Y)[] shape, Vector3 size, float tiling, int detail)
    {
        var profile = new Vector2[shape.Length];
        for (var i = 0; i < shape.Length; i++)
        {
            profile[i] = new Vector2(shape[i].R, (shape[i].Y - 0.5f) * size.Y);
        }

        ShapeKit.Lathe(m, profile, new Vector2(size.X, size.Z) * 0.5f, Segments(detail, size), tiling, Color.White);
    }
}
