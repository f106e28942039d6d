/*
 * Holds a camera's axes, depth range and half angles, worked out once in the constructor, so that
 * Sees can test a sphere with a few dot products. Callers must pass an up vector perpendicular to
 * forward, as it is normalised but not straightened.
 */
using System.Numerics;

namespace Velmorra.Rendering;

/// <summary>Sphere tests against a camera's view volume, cut short at the distance fog hides everything.</summary>
internal readonly struct ViewFrustum
{
    private readonly Vector3 _eye;
    private readonly Vector3 _forward;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly float _near;
    private readonly float _far;
    private readonly Vector2 _side; // cos, sin of the horizontal half angle
    private readonly Vector2 _top;  // cos, sin of the vertical half angle

    public ViewFrustum(Vector3 eye, Vector3 forward, Vector3 up, float fovDegrees, float aspect, float near, float far)
    {
        _eye = eye;
        _forward = Vector3.Normalize(forward);
        _up = Vector3.Normalize(up);
        _right = Vector3.Cross(_up, _forward);
        _near = near;
        _far = far;
        var halfV = fovDegrees * 0.5f * MathF.PI / 180f;
        // Aspect scales the tangent, not the angle: 60 degrees vertical at 16:9 gives about 91.5
        // horizontal.
        var halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        _top = new Vector2(MathF.Cos(halfV), MathF.Sin(halfV));
        _side = new Vector2(MathF.Cos(halfH), MathF.Sin(halfH));
    }

    public float Far => _far;

    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        var z = Vector3.Dot(d, _forward);
        if (z < _near - radius || z > _far + radius)
        {
            return false;
        }

        var x = Vector3.Dot(d, _right);
        var y = Vector3.Dot(d, _up);
        // Each left side is the signed distance outside a slanted plane, with Abs folding two
        // opposite planes into one. Spheres near a corner may pass although they are outside.
        return (MathF.Abs(x) * _side.X) - (z * _side.Y) <= radius
            && (MathF.Abs(y) * _top.X) - (z * _top.Y) <= radius;
    }

    public float DistanceTo(Vector3 point) => Vector3.Distance(point, _eye);
}
