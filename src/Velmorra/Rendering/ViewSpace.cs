using System.Numerics;
using Raylib_cs;

namespace Velmorra.Rendering;

/// <summary>
/// The bridge between the engine's axes (+x right, +y up, +z forward: left-handed) and OpenGL's
/// right-handed space. Meshes, lights and the shader stay in engine space; only the view mirrors x,
/// so +x lands on the right of the screen and a positive yaw turns the view right.
/// </summary>
internal static class ViewSpace
{
    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>World-to-view in raylib's matrix layout, with the mirror folded in.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 eye, Vector3 forward, Vector3 up)
    {
        var look = Raymath.MatrixLookAt(Mirror(eye), Mirror(eye + forward), Mirror(up));
        return Raymath.MatrixMultiply(Raymath.MatrixScale(-1f, 1f, 1f), look);
    }

    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far) =>
        Raymath.MatrixPerspective(fieldOfViewDegrees * MathF.PI / 180f, aspect, near, far);

    /// <summary>An engine (System.Numerics row-vector) matrix in raylib's column-major layout.</summary>
    public static Matrix4x4 ToDevice(Matrix4x4 engine) => Matrix4x4.Transpose(engine);
}
