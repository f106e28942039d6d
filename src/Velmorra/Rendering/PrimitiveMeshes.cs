/*
 * Builds a fresh MeshData for a shape, without touching the device. Build makes the size usable
 * and passes the mesh to one builder; boxes, planes, spheres, cylinders and capsules are made
 * here, the others by FurnitureShapes and FigureShapes. Flat faces ask Pieces whether to be one
 * quad or a grid joined by Quads, while round shapes lay rows of vertices from the top down and
 * join them with Grid. Vertices must exist before their triangles, because AddTriangle reads
 * positions to choose the winding. Helpers append, so indices count from the mesh's current vertex
 * count.
 */
using System.Numerics;
using Velmorra.Engine.Content;
using Velmorra.Engine.Rendering;

namespace Velmorra.Rendering;

/// <summary>
/// Builds the generated primitives centred on the origin. Texture coordinates are in metres of surface
/// times the tiling, so a long wall repeats its texture instead of stretching it.
/// </summary>
internal static class PrimitiveMeshes
{
    /// <summary>
    /// Below this detail (Low) boards are plain boxes: at its render scale a chamfer of a few
    /// centimetres is about a pixel, and its 32 extra triangles a board were most of Low's triangles.
    /// </summary>
    public const int ChamferDetail = 12;

    /// <param name="maxFace">Flat faces longer than this (metres) are cut into a grid of smaller quads, so
    /// level geometry can be shared out into cells; the picture is the same.</param>
    public static MeshData Build(PrimitiveShape shape, Vector3 size, float tiling, int detail = 16, float maxFace = float.PositiveInfinity)
    {
        var mesh = new MeshData();
        // Negative sizes are mirrored and tiny ones raised to a tenth of a millimetre: (-2, 0, 1)
        // becomes (2, 0.0001, 1). The round shapes divide by their radii for the normals, so a
        // zero here would give NaN.
        size = Vector3.Max(Vector3.Abs(size), new Vector3(1e-4f));
        switch (shape)
        {
            case PrimitiveShape.Box:
                AddBox(mesh, size, tiling, maxFace);
                break;
            case PrimitiveShape.Plane:
                AddPlane(mesh, size, tiling, maxFace);
                break;
            case PrimitiveShape.Sphere:
                AddSphere(mesh, size, tiling, detail);
                break;
            case PrimitiveShape.Cylinder:
                AddCylinder(mesh, size, tiling, detail);
                break;
            case PrimitiveShape.Capsule:
                AddCapsule(mesh, size, tiling, detail);
                break;
            // The guarded case has to stand before the plain RoundedBox case to be reached. At
            // detail 8 the board is a box and respects maxFace; from 12 up it is chamfered and
            // maxFace has no effect.
            case PrimitiveShape.RoundedBox when detail < ChamferDetail:
                AddBox(mesh, size, tiling, maxFace);
                break;
            case PrimitiveShape.RoundedBox:
                FurnitureShapes.RoundedBox(mesh, size, tiling);
                break;
            case PrimitiveShape.Wedge:
                FurnitureShapes.Wedge(mesh, size, tiling);
                break;
            case PrimitiveShape.Frame:
                FurnitureShapes.Frame(mesh, size, tiling);
                break;
            case PrimitiveShape.Cone:
                FurnitureShapes.Cone(mesh, size, tiling, detail);
                break;
            case PrimitiveShape.Vase:
                FurnitureShapes.Vase(mesh, size, tiling, detail);
                break;
            case PrimitiveShape.Bottle:
                FurnitureShapes.Bottle(mesh, size, tiling, detail);
                break;
            case PrimitiveShape.Tub:
                FurnitureShapes.Tub(mesh, size, tiling, detail);
                break;
            case PrimitiveShape.TurnedLeg:
                FurnitureShapes.TurnedLeg(mesh, size, tiling, detail);
                break;
            case PrimitiveShape.Gown:
                FigureShapes.Gown(mesh, size, tiling);
                break;
            case PrimitiveShape.Bodice:
                FigureShapes.Bodice(mesh, size, tiling, detail);
                break;
            case PrimitiveShape.Hair:
                FigureShapes.Hair(mesh, size, tiling);
                break;
            case PrimitiveShape.Head:
                FigureShapes.Head(mesh, size);
                break;
            case PrimitiveShape.Hand:
                FigureShapes.Hand(mesh, size, tiling);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape, null);
        }

        return mesh;
    }

    /// <summary>
    /// Six separate faces with their own corners, 24 vertices when uncut, because a corner shared
    /// by three faces could hold just one normal and the edges would shade as if rounded.
    /// </summary>
    private static void AddBox(MeshData m, Vector3 size, float tiling, float maxFace)
    {
        var h = size * 0.5f;
        // Each face: normal, the face's u and v directions (half extents along them).
        Face(m, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h, tiling, maxFace);
        Face(m, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h, tiling, maxFace);
        Face(m, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, tiling, maxFace);
        Face(m, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, tiling, maxFace);
        Face(m, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, tiling, maxFace);
        Face(m, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, tiling, maxFace);
    }

    /// <summary>
    /// Number of equal pieces a side is cut into so that none exceeds maxFace: 10 m with a limit of
    /// 4 gives ceil(2.5) = 3. An infinite, NaN, zero or negative limit means no cut. The cap of 64
    /// wins over the limit, so 1000 m at a limit of 1 gives pieces of about 15.6 m.
    /// </summary>
    private static int Pieces(float length, float maxFace) =>
        float.IsFinite(maxFace) && maxFace > 0f ? Math.Clamp((int)MathF.Ceiling(length / maxFace), 1, 64) : 1;

    /// <summary>
    /// u and v must be positive unit axes, since their dot product with half is taken as a half
    /// extent; n may point either way. For the -x face of a 4 x 3 x 2 box the centre is (-2, 0, 0),
    /// hu is (0, 0, 1), hv is (0, 1.5, 0), and the texture spans 2 by 3 metres times the tiling.
    /// </summary>
    private static void Face(MeshData m, Vector3 n, Vector3 u, Vector3 v, Vector3 half, float tiling, float maxFace)
    {
        var nu = Pieces(Vector3.Dot(u, half) * 2f, maxFace);
        var nv = Pieces(Vector3.Dot(v, half) * 2f, maxFace);
        if (nu > 1 || nv > 1)
        {
            GridFace(m, n, u, v, half, tiling, nu, nv);
            return;
        }

        var centre = n * Vector3.Dot(Vector3.Abs(n), half);
        var hu = u * Vector3.Dot(u, half);
        var hv = v * Vector3.Dot(v, half);
        var lu = Vector3.Dot(u, half) * 2f * tiling;
        var lv = Vector3.Dot(v, half) * 2f * tiling;
        // Offsetting by the face centre keeps textures of neighbouring boxes from lining up exactly.
        var off = new Vector2(Vector3.Dot(centre, u + v), Vector3.Dot(centre, v)) * tiling * 0.37f;
        // The second texture coordinate runs against v: the -v edge gets lv and the +v edge 0,
        // which puts the top of the image at the top of a side wall.
        var a = m.AddVertex(centre - hu - hv, n, off + new Vector2(0, lv), Color.White);
        var b = m.AddVertex(centre + hu - hv, n, off + new Vector2(lu, lv), Color.White);
        var c = m.AddVertex(centre + hu + hv, n, off + new Vector2(lu, 0), Color.White);
        var d = m.AddVertex(centre - hu + hv, n, off + new Vector2(0, 0), Color.White);
        // Both triangles share the diagonal a-c. The order of the corners does not matter here, as
        // AddTriangle swaps two of them when needed to face along n.
        m.AddTriangle(a, b, c, n);
        m.AddTriangle(a, c, d, n);
    }

    /// <summary>A face as nu x nv quads; corners, normals and texture coordinates as the single quad's.</summary>
    private static void GridFace(MeshData m, Vector3 n, Vector3 u, Vector3 v, Vector3 half, float tiling, int nu, int nv)
    {
        // These values must stay equal to those in Face, or a wall would change its texture when
        // it is cut.
        var centre = n * Vector3.Dot(Vector3.Abs(n), half);
        var hu = u * Vector3.Dot(u, half);
        var hv = v * Vector3.Dot(v, half);
        var lu = Vector3.Dot(u, half) * 2f * tiling;
        var lv = Vector3.Dot(v, half) * 2f * tiling;
        var off = new Vector2(Vector3.Dot(centre, u + v), Vector3.Dot(centre, v)) * tiling * 0.37f;
        var first = m.VertexCount;
        for (var j = 0; j <= nv; j++)
        {
            var t = j / (float)nv;
            for (var i = 0; i <= nu; i++)
            {
                var s = i / (float)nu;
                // Maps s and t from 0..1 to -1..1 across the half extents, so s = 0 lies on the -u
                // edge, 0.5 in the middle and 1 on the +u edge. The vertices at the ends repeat
                // the single quad's corners.
                m.AddVertex(centre + (hu * ((2f * s) - 1f)) + (hv * ((2f * t) - 1f)), n, off + new Vector2(lu * s, lv * (1f - t)), Color.White);
            }
        }

        Quads(m, first, nu, nv, n);
    }

    /// <summary>Two triangles for each cell of a grid of (nu + 1) x (nv + 1) vertices laid row by row from <paramref name="first"/>.</summary>
    private static void Quads(MeshData m, int first, int nu, int nv, Vector3 n)
    {
        for (var j = 0; j < nv; j++)
        {
            for (var i = 0; i < nu; i++)
            {
                // Corners run around the cell as a, b, c, d, with c opposite a. For nu = 3 a row
                // holds 4 vertices, so with first = 0 the cell at i = 1, j = 1 uses a = 5, b = 6,
                // c = 10, d = 9.
                var a = first + (j * (nu + 1)) + i;
                var b = a + 1;
                var d = a + nu + 1;
                var c = d + 1;
                m.AddTriangle(a, b, c, n);
                m.AddTriangle(a, c, d, n);
            }
        }
    }

    /// <summary>
    /// A single sheet at y = 0 that faces up; size.Y plays no part, and nothing is built for the
    /// underside.
    /// </summary>
    private static void AddPlane(MeshData m, Vector3 size, float tiling, float maxFace)
    {
        var nx = Pieces(size.X, maxFace);
        var nz = Pieces(size.Z, maxFace);
        if (nx > 1 || nz > 1)
        {
            GridPlane(m, size, tiling, nx, nz);
            return;
        }

        var hx = size.X * 0.5f;
        var hz = size.Z * 0.5f;
        var n = Vector3.UnitY;
        var a = m.AddVertex(new Vector3(-hx, 0, -hz), n, new Vector2(0, 0), Color.White);
        var b = m.AddVertex(new Vector3(hx, 0, -hz), n, new Vector2(size.X * tiling, 0), Color.White);
        var c = m.AddVertex(new Vector3(hx, 0, hz), n, new Vector2(size.X * tiling, size.Z * tiling), Color.White);
        var d = m.AddVertex(new Vector3(-hx, 0, hz), n, new Vector2(0, size.Z * tiling), Color.White);
        m.AddTriangle(a, b, c, n);
        m.AddTriangle(a, c, d, n);
    }

    private static void GridPlane(MeshData m, Vector3 size, float tiling, int nx, int nz)
    {
        var n = Vector3.UnitY;
        var first = m.VertexCount;
        for (var j = 0; j <= nz; j++)
        {
            var z = size.Z * ((j / (float)nz) - 0.5f);
            for (var i = 0; i <= nx; i++)
            {
                var x = size.X * ((i / (float)nx) - 0.5f);
                // Shifting x and z by half the size makes the texture start at 0 in the -x, -z
                // corner and end at size times tiling, as on the uncut plane.
                m.AddVertex(new Vector3(x, 0, z), n, new Vector2((x + (size.X * 0.5f)) * tiling, (z + (size.Z * 0.5f)) * tiling), Color.White);
            }
        }

        Quads(m, first, nx, nz, n);
    }

    /// <summary>
    /// An ellipsoid when the three sizes differ: points of a unit sphere are scaled by the radii.
    /// </summary>
    private static void AddSphere(MeshData m, Vector3 size, float tiling, int detail)
    {
        var segments = FurnitureShapes.Segments(detail, size);
        // Three rings for four segments, but at least 6: 16 segments give 12 rings.
        var rings = Math.Max(6, segments * 3 / 4);
        var r = size * 0.5f;
        // Exact for a circle, where it equals 2 pi r, and an approximation for an ellipse; it sets
        // the texture scale, not the shape.
        var circumference = MathF.PI * (r.X + r.Z);
        var height = MathF.PI * r.Y;
        var first = m.VertexCount;
        for (var i = 0; i <= rings; i++)
        {
            var lat = MathF.PI * i / rings;
            // Runs one past the last segment, so the seam has two vertices at the same place: one
            // with texture coordinate 0, the other with the full circumference. Sharing them would
            // squeeze the whole texture backwards into the last column.
            for (var j = 0; j <= segments; j++)
            {
                var lon = 2f * MathF.PI * j / segments;
                var unit = new Vector3(MathF.Sin(lat) * MathF.Sin(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Cos(lon));
                var p = unit * r;
                // Dividing by the radii, not multiplying, keeps the normal at right angles to a
                // stretched surface. With radii (2, 1, 1) the unit direction (0.707, 0.707, 0)
                // gives about (0.447, 0.894, 0), leaning towards the flatter side.
                var n = Vector3.Normalize(unit / r);
                m.AddVertex(p, n, new Vector2(circumference * j / segments, height * i / rings) * tiling, Color.White);
            }
        }

        Grid(m, first, rings, segments);
    }

    private static void AddCylinder(MeshData m, Vector3 size, float tiling, int detail)
    {
        var segments = FurnitureShapes.Segments(detail, size);
        var rx = size.X * 0.5f;
        var rz = size.Z * 0.5f;
        var hy = size.Y * 0.5f;
        var circumference = MathF.PI * (rx + rz);
        var first = m.VertexCount;
        for (var i = 0; i <= 1; i++)
        {
            var y = i == 0 ? hy : -hy;
            for (var j = 0; j <= segments; j++)
            {
                var a = 2f * MathF.PI * j / segments;
                var p = new Vector3(MathF.Sin(a) * rx, y, MathF.Cos(a) * rz);
                // The normal of an ellipse is its position divided by the squared radii; for a
                // round cylinder this is simply the direction away from the axis.
                var n = Vector3.Normalize(new Vector3(p.X / (rx * rx), 0, p.Z / (rz * rz)));
                m.AddVertex(p, n, new Vector2(circumference * j / segments, (hy - y)) * tiling, Color.White);
            }
        }

        Grid(m, first, 1, segments);
        // The caps add their own rim vertices, because the side's rim has sideways normals and a
        // cap needs straight ones for a sharp edge.
        Cap(m, segments, rx, rz, hy, Vector3.UnitY, tiling);
        Cap(m, segments, rx, rz, -hy, -Vector3.UnitY, tiling);
    }

    private static void AddCapsule(MeshData m, Vector3 size, float tiling, int detail)
    {
        var segments = Math.Max(8, detail);
        var half = Math.Max(4, detail / 4);
        // The smaller of the two widths sets the radius, so the cross-section stays round even if
        // X and Z differ.
        var r = MathF.Min(size.X, size.Z) * 0.5f;
        // Half the length of the straight part. A 1 x 2 x 1 capsule has radius 0.5 and body 0.5;
        // when the height is no more than the diameter, body is 0 and the result is a sphere of
        // radius r, even if that is taller than size.Y.
        var body = MathF.Max(0f, (size.Y * 0.5f) - r);
        var circumference = 2f * MathF.PI * r;
        // Two hemispheres of half steps plus one step for the body. Detail 16 gives half = 4 and 9
        // steps, so 10 rows of vertices.
        var rows = (half * 2) + 1;
        var first = m.VertexCount;
        var v = 0f;
        var prevY = body + r;
        for (var i = 0; i <= rows; i++)
        {
            // Top hemisphere rows, then the straight body (one row step), then the bottom hemisphere.
            float lat, centreY;
            if (i <= half)
            {
                lat = MathF.PI * 0.5f * i / half;
                centreY = body;
            }
            else
            {
                // With half = 4, row 4 is the equator at +body and row 5 the equator again at
                // -body, so the step between them is the straight wall; row 9 reaches the bottom
                // pole. If body is 0 those two rows coincide and Grid drops the flat quads between
                // them.
                lat = MathF.PI * 0.5f * (1f + ((float)(i - half - 1) / half));
                centreY = -body;
            }

            var y = centreY + (MathF.Cos(lat) * r);
            // Adds the drop in height since the last row, not the length along the curve, so the
            // texture is stretched near the poles. The first row adds 0 because prevY starts at
            // the top.
            v += MathF.Abs(prevY - y);
            prevY = y;
            for (var j = 0; j <= segments; j++)
            {
                var lon = 2f * MathF.PI * j / segments;
                var dir = new Vector3(MathF.Sin(lat) * MathF.Sin(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Cos(lon));
                var p = new Vector3(dir.X * r, y, dir.Z * r);
                m.AddVertex(p, dir, new Vector2(circumference * j / segments, v) * tiling, Color.White);
            }
        }

        Grid(m, first, rows, segments);
    }

    /// <summary>Quads between consecutive rows of (segments + 1) vertices; outward is away from the y axis.</summary>
    private static void Grid(MeshData m, int first, int rows, int segments)
    {
        var stride = segments + 1;
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = first + (i * stride) + j;
                var b = a + 1;
                var c = a + stride;
                var d = c + 1;
                // The sum is not normalised, since AddTriangle uses just the sign of its dot
                // product. It needs the rows' normals to be pointing outwards already.
                var outward = m.Normals[a] + m.Normals[b] + m.Normals[c] + m.Normals[d];
                // At a pole a whole row falls on one point, so one triangle of each quad there has
                // no area: a, b, c at the top and b, d, c at the bottom. The two are tested
                // separately to keep the other one.
                if (!Degenerate(m, a, b, c))
                {
                    m.AddTriangle(a, b, c, outward);
                }

                if (!Degenerate(m, b, d, c))
                {
                    m.AddTriangle(b, d, c, outward);
                }
            }
        }
    }

    /// <summary>
    /// The cross product's length is twice the area, so this rejects triangles below about 5e-8
    /// square metres. A small threshold is used instead of zero because the sine of pi is not
    /// exactly 0 in floats.
    /// </summary>
    private static bool Degenerate(MeshData m, int a, int b, int c) =>
        Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]).LengthSquared() < 1e-14f;

    /// <summary>
    /// A fan around a centre vertex. Texture coordinates are metres from the corner of the cap's
    /// bounding rectangle, so the centre lies at (rx, rz) and the image is laid flat, not wound
    /// around.
    /// </summary>
    private static void Cap(MeshData m, int segments, float rx, float rz, float y, Vector3 n, float tiling)
    {
        var centre = m.AddVertex(new Vector3(0, y, 0), n, new Vector2(rx, rz) * tiling, Color.White);
        var ring = m.VertexCount;
        for (var j = 0; j <= segments; j++)
        {
            var a = 2f * MathF.PI * j / segments;
            var p = new Vector3(MathF.Sin(a) * rx, y, MathF.Cos(a) * rz);
            m.AddVertex(p, n, new Vector2(p.X + rx, p.Z + rz) * tiling, Color.White);
        }

        for (var j = 0; j < segments; j++)
        {
            // The rim repeats its first point at the end, so ring + j + 1 is valid for the last
            // triangle without wrapping. Top and bottom use the same order; n decides the winding.
            m.AddTriangle(centre, ring + j, ring + j + 1, n);
        }
    }
}
