/*
 * Turns a MeshData into a raylib Mesh in three steps: allocate one native array per attribute,
 * fill them from the managed lists, then hand the struct to UploadMesh. The arrays come from
 * raylib's own allocator because UnloadMesh later releases them with the matching free. The caller
 * owns the returned mesh and must unload it once.
 */
using Raylib_cs;

namespace Velmorra.Rendering;

/// <summary>Copies mesh data into raylib-owned memory (so UnloadMesh frees it) and uploads it.</summary>
internal static unsafe class MeshUpload
{
    /// <summary>16-bit indices: larger batches are split by the caller.</summary>
    public const int MaxVertices = 65535;

    /// <param name="positionsOnly">For the depth prepass: the other attributes are left as zeros.</param>
    public static Mesh Upload(MeshData data, bool positionsOnly = false)
    {
        // Tested before the first allocation, so a refused mesh leaves no native memory behind. At
        // the limit of 65535 vertices the highest index is 65534, which still fits a ushort.
        if (data.VertexCount > MaxVertices)
        {
            throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices, not {data.VertexCount}.", nameof(data));
        }

        var mesh = new Mesh
        {
            VertexCount = data.VertexCount,
            TriangleCount = data.TriangleCount,
        };
        var n = data.VertexCount;
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Count * sizeof(ushort)));
        if (positionsOnly)
        {
            // The arrays exist even here, so they are cleared rather than left to chance; the full
            // copy loop below then runs zero times.
            new Span<float>(mesh.Normals, n * 3).Clear();
            new Span<float>(mesh.TexCoords, n * 2).Clear();
            new Span<byte>(mesh.Colors, n * 4).Clear();
            for (var i = 0; i < n; i++)
            {
                var p = data.Positions[i];
                mesh.Vertices[(i * 3) + 0] = p.X;
                mesh.Vertices[(i * 3) + 1] = p.Y;
                mesh.Vertices[(i * 3) + 2] = p.Z;
            }
        }

        for (var i = 0; !positionsOnly && i < n; i++)
        {
            var p = data.Positions[i];
            var nn = data.Normals[i];
            var uv = data.TexCoords[i];
            var (r, g, b, a) = data.Colors[i].ToBytes();
            mesh.Vertices[(i * 3) + 0] = p.X;
            mesh.Vertices[(i * 3) + 1] = p.Y;
            mesh.Vertices[(i * 3) + 2] = p.Z;
            mesh.Normals[(i * 3) + 0] = nn.X;
            mesh.Normals[(i * 3) + 1] = nn.Y;
            mesh.Normals[(i * 3) + 2] = nn.Z;
            mesh.TexCoords[(i * 2) + 0] = uv.X;
            mesh.TexCoords[(i * 2) + 1] = uv.Y;
            mesh.Colors[(i * 4) + 0] = r;
            mesh.Colors[(i * 4) + 1] = g;
            mesh.Colors[(i * 4) + 2] = b;
            mesh.Colors[(i * 4) + 3] = a;
        }

        for (var i = 0; i < data.Indices.Count; i++)
        {
            // The narrowing cast loses nothing while the indices refer to vertices of this mesh,
            // given the vertex check at the top.
            mesh.Indices[i] = (ushort)data.Indices[i];
        }

        // Passed by ref because raylib writes its buffer ids into the struct; returning a copy
        // made earlier would lose them. False asks for static buffers.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
