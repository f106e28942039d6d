using System.Numerics;
using Raylib_cs;
using Velmorra.Engine.Rendering;

namespace Velmorra.Rendering;

/// <summary>One moving object's draw this frame, gathered once and used by both passes.</summary>
internal struct DynamicDraw
{
    public Mesh Mesh;

    /// <summary>Model matrix in raylib's layout.</summary>
    public Matrix4x4 World;

    public bool Mirrored;

    public TextureKind Texture;

    public Raylib_cs.Color Tint;

    public Vector3 Emission;

    public float Gloss;

    public Vector3 Rim;

    public Vector3 Centre;

    public float Radius;

    /// <summary>From the eye to the nearest point of its bounds.</summary>
    public float Distance;
}
