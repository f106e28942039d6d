using System.Numerics;
using Velmorra.Engine.Content;
using Velmorra.Engine.Rendering;
using Velmorra.Rendering;

namespace Velmorra.Desktop.Tests.Rendering;

public class PrimitiveMeshTests
{
    public static TheoryData<PrimitiveShape, Vector3> Shapes => new()
    {
        { PrimitiveShape.Box, new Vector3(2f, 3f, 0.1f) },
        { PrimitiveShape.Sphere, new Vector3(1f, 1f, 1f) },
        { PrimitiveShape.Cylinder, new Vector3(0.4f, 2f, 0.4f) },
        { PrimitiveShape.Capsule, new Vector3(0.6f, 1.8f, 0.6f) },
    };

    // The view mirrors x, which turns windings over: a face looks out when its engine-space winding
    // points inwards. A face wound the other way is culled and the object shows its inside.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_of_a_closed_shape_faces_out_after_the_mirror(PrimitiveShape shape, Vector3 size)
    {
        var mesh = PrimitiveMeshes.Build(shape, size, 1f, 16);

        Assert.True(mesh.TriangleCount > 0);
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
            var winding = Vector3.Cross(b - a, c - a);
            var outward = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(winding, outward) < 0f, $"{shape} triangle {i / 3} faces in");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_spans_its_size_centred_on_the_origin(PrimitiveShape shape, Vector3 size)
    {
        var (min, max) = PrimitiveMeshes.Build(shape, size, 1f, 24).Bounds();
        var tolerance = shape == PrimitiveShape.Box ? 1e-5f : 0.02f * size.Length();

        Assert.True(Vector3.Distance(max - min, shape == PrimitiveShape.Capsule ? new Vector3(0.6f, 1.8f, 0.6f) : size) < tolerance + 1e-4f);
        Assert.True(((min + max) * 0.5f).Length() < 1e-3f);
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
        Assert.Equal(6f, u, 3);
        Assert.Equal(3f, v, 3);
    }

    [Fact]
    public void Appending_with_a_mirroring_transform_keeps_faces_outward()
    {
        var box = PrimitiveMeshes.Build(PrimitiveShape.Box, Vector3.One, 1f);
        var merged = new MeshData();
        var offset = new Vector3(5f, 0f, 0f);
        merged.Append(box, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(offset), new Color(0.5f, 0.5f, 0.5f));

        for (var i = 0; i < merged.Indices.Count; i += 3)
        {
            var (a, b, c) = (merged.Positions[merged.Indices[i]], merged.Positions[merged.Indices[i + 1]], merged.Positions[merged.Indices[i + 2]]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), ((a + b + c) / 3f) - offset) < 0f);
        }

        Assert.All(merged.Colors, c => Assert.Equal(0.5f, c.R));
    }
}
