/*
 * Checks the geometry that PrimitiveMeshes.Build makes: winding, extent, centring, normals and
 * texture scale, and how MeshData.Append copes with a mirroring transform. Triangles are read as
 * three entries in a row of Indices, each pointing into Positions. Closed and open shapes have
 * separate data, because the winding test needs a middle that the faces look away from. Faces are
 * wound inwards in engine space, so the winding checks ask for a negative result.
 */
using System.Numerics;
using Velmorra.Engine.Content;
using Velmorra.Engine.Rendering;
using Velmorra.Rendering;

namespace Velmorra.Desktop.Tests.Rendering;

public class PrimitiveMeshTests
{
    /// <summary>
    /// The box, rounded box and wedge have three different sides, so a swapped axis shows up in the
    /// extent test.
    /// </summary>
    public static TheoryData<PrimitiveShape, Vector3> Shapes => new()
    {
        { PrimitiveShape.Box, new Vector3(2f, 3f, 0.1f) },
        { PrimitiveShape.Sphere, new Vector3(1f, 1f, 1f) },
        { PrimitiveShape.Cylinder, new Vector3(0.4f, 2f, 0.4f) },
        { PrimitiveShape.Capsule, new Vector3(0.6f, 1.8f, 0.6f) },
        { PrimitiveShape.RoundedBox, new Vector3(1.5f, 0.2f, 2f) },
        { PrimitiveShape.Wedge, new Vector3(1f, 0.5f, 2f) },
        { PrimitiveShape.Cone, new Vector3(0.3f, 0.6f, 0.3f) },
    };

    // Shapes that are open, hollow or hung in folds: only their extent is checked.
    public static TheoryData<PrimitiveShape, Vector3> OpenShapes => new()
    {
        { PrimitiveShape.Frame, new Vector3(0.8f, 1.2f, 0.05f) },
        { PrimitiveShape.Bottle, new Vector3(0.08f, 0.3f, 0.08f) },
        { PrimitiveShape.Vase, new Vector3(0.2f, 0.4f, 0.2f) },
        { PrimitiveShape.Tub, new Vector3(0.8f, 0.6f, 1.7f) },
        { PrimitiveShape.TurnedLeg, new Vector3(0.06f, 0.7f, 0.06f) },
        { PrimitiveShape.Gown, new Vector3(0.6f, 1.1f, 0.5f) },
        { PrimitiveShape.Bodice, new Vector3(0.36f, 0.6f, 0.22f) },
        { PrimitiveShape.Hair, new Vector3(0.3f, 0.8f, 0.28f) },
        { PrimitiveShape.Head, new Vector3(0.2f, 0.27f, 0.22f) },
        { PrimitiveShape.Hand, new Vector3(0.09f, 0.26f, 0.035f) },
    };

    // The view mirrors x, which turns windings over: a face looks out when its engine-space winding
    // points inwards. A face wound the other way is culled and the object shows its inside.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_of_a_closed_shape_faces_out_after_the_mirror(PrimitiveShape shape, Vector3 size)
    {
        var mesh = PrimitiveMeshes.Build(shape, size, 1f, 16);

        Assert.True(mesh.TriangleCount > 0);
        // Out from the middle of the solid (a wedge's is not the middle of its box).
        var middle = mesh.Positions.Aggregate(Vector3.Zero, (sum, p) => sum + p) / mesh.VertexCount;
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
            // By the right-hand rule this points to the side from which a, b, c run anticlockwise;
            // only its direction matters here.
            var winding = Vector3.Cross(b - a, c - a);
            var outward = ((a + b + c) / 3f) - middle;
            // A triangle without area gives zero and fails too.
            Assert.True(Vector3.Dot(winding, outward) < 0f, $"{shape} triangle {i / 3} faces in");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_spans_its_size_centred_on_the_origin(PrimitiveShape shape, Vector3 size)
    {
        var (min, max) = PrimitiveMeshes.Build(shape, size, 1f, 24).Bounds();
        // A box reaches its size exactly, while rounded shapes are made of flat pieces and may
        // fall short. A unit sphere may be off by 0.02 x 1.73, about 0.035.
        var tolerance = shape == PrimitiveShape.Box ? 1e-5f : 0.02f * size.Length();

        // The capsule's size is written out again here, so a change to its row in Shapes has to be
        // made here as well.
        Assert.True(Vector3.Distance(max - min, shape == PrimitiveShape.Capsule ? new Vector3(0.6f, 1.8f, 0.6f) : size) < tolerance + 1e-4f);
        Assert.True(((min + max) * 0.5f).Length() < 1e-3f);
    }

    [Theory]
    [MemberData(nameof(OpenShapes))]
    public void An_open_shape_spans_its_size_centred_on_the_origin(PrimitiveShape shape, Vector3 size)
    {
        var mesh = PrimitiveMeshes.Build(shape, size, 1f, 16);
        var (min, max) = mesh.Bounds();

        Assert.True(mesh.TriangleCount > 0);
        Assert.True(Vector3.Distance(max - min, size) < 0.03f * size.Length(), $"{shape} spans {max - min}");
        Assert.True(((min + max) * 0.5f).Length() < 0.02f * size.Length());
        // A NaN in Y or Z makes the length NaN and the comparison false, so it fails as well.
        Assert.All(mesh.Normals, n => Assert.True(float.IsFinite(n.X) && MathF.Abs(n.Length() - 1f) < 1e-3f));
    }

    // A bath is a basin, not a block: straight down through its middle the first surface met is
    // the floor of the bowl, well below the rim.
    [Fact]
    public void A_tub_is_hollow()
    {
        var size = new Vector3(0.8f, 0.6f, 1.7f);
        var tub = PrimitiveMeshes.Build(PrimitiveShape.Tub, size, 1f, 16);

        // Starts at the lowest value, so a tub with no surface under its middle fails the range
        // check.
        var floor = float.MinValue;
        for (var i = 0; i < tub.Indices.Count; i += 3)
        {
            var (a, b, c) = (tub.Positions[tub.Indices[i]], tub.Positions[tub.Indices[i + 1]], tub.Positions[tub.Indices[i + 2]]);
            if (HitsDown(a, b, c, out var y))
            {
                // The highest hit is the first surface met from above.
                floor = MathF.Max(floor, y);
            }
        }

        // The tub is 0.6 high, so its rim is at 0.3 and its base at -0.3. The floor must lie at
        // -0.1 or lower; a solid block would give 0.3.
        Assert.InRange(floor, -0.3f, 0.3f - 0.4f);
    }

    /// <summary>
    /// Tells whether the line passes through the triangle and at what height; y means something
    /// only when the result is true.
    /// </summary>
    private static bool HitsDown(Vector3 a, Vector3 b, Vector3 c, out float y)
    {
        // Barycentric test of the vertical line through x = z = 0.
        y = 0f;
        // Twice the signed area of the triangle seen from above. Near zero the triangle stands
        // upright, and the divisions below would blow up.
        var d = ((b.Z - c.Z) * (a.X - c.X)) + ((c.X - b.X) * (a.Z - c.Z));
        if (MathF.Abs(d) < 1e-9f)
        {
            return false;
        }

        // u, v and w are the weights of a, b and c at the origin and add up to 1; the height is
        // the corners' heights mixed by them.
        var u = (((b.Z - c.Z) * -c.X) + ((c.X - b.X) * -c.Z)) / d;
        var v = (((c.Z - a.Z) * -c.X) + ((a.X - c.X) * -c.Z)) / d;
        var w = 1f - u - v;
        y = (u * a.Y) + (v * b.Y) + (w * c.Y);
        // Zero weights count as hits, so a line through a shared edge or corner is not lost
        // between triangles. Hitting two neighbours does no harm, as the caller takes the maximum.
        return u >= 0f && v >= 0f && w >= 0f;
    }

    [Fact]
    public void A_plane_faces_up_and_texture_coordinates_count_metres_times_tiling()
    {
        var plane = PrimitiveMeshes.Build(PrimitiveShape.Plane, new Vector3(4f, 0f, 2f), 1.5f);

        for (var i = 0; i < plane.Indices.Count; i += 3)
        {
            var (a, b, c) = (plane.Positions[plane.Indices[i]], plane.Positions[plane.Indices[i + 1]], plane.Positions[plane.Indices[i + 2]]);
            Assert.True(Vector3.Cross(b - a, c - a).Y < 0f);
        }

        var u = plane.TexCoords.Max(t => t.X) - plane.TexCoords.Min(t => t.X);
        var v = plane.TexCoords.Max(t => t.Y) - plane.TexCoords.Min(t => t.Y);
        // 4 m x 1.5 = 6 repeats across and 2 m x 1.5 = 3 along, compared to three decimals.
        Assert.Equal(6f, u, 3);
        Assert.Equal(3f, v, 3);
    }

    [Fact]
    public void Appending_with_a_mirroring_transform_keeps_faces_outward()
    {
        var box = PrimitiveMeshes.Build(PrimitiveShape.Box, Vector3.One, 1f);
        var merged = new MeshData();
        var offset = new Vector3(5f, 0f, 0f);
        // The scale applies first and the move second, so the box ends up centred on the offset.
        // Mirroring one axis turns the windings over, and Append has to turn them back.
        merged.Append(box, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(offset), new Color(0.5f, 0.5f, 0.5f));

        for (var i = 0; i < merged.Indices.Count; i += 3)
        {
            var (a, b, c) = (merged.Positions[merged.Indices[i]], merged.Positions[merged.Indices[i + 1]], merged.Positions[merged.Indices[i + 2]]);
            // Outward is measured from the moved centre, not from the origin.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), ((a + b + c) / 3f) - offset) < 0f);
        }

        Assert.All(merged.Colors, c => Assert.Equal(0.5f, c.R));
    }
}
