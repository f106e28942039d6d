/*
 * Builds a fixed 3D test room on the GPU once and then redraws it frame by frame as a constant
 * workload. The constructor makes the shader, textures and materials, then Build fills a flat list
 * of draws, each naming a mesh, a material index and a transform. DrawFrame replays that list into
 * an off-screen target and hands the result to the post pass. The picture depends only on the
 * frame number, screen size and quality passed in, not on a clock. An open raylib window is needed
 * from construction through Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Velmorra.Rendering;

namespace Velmorra.Devices.Benchmark;

/// <summary>
/// A plain room that never changes with the game: about 100 draws and 15,000 triangles, nine 512-pixel
/// textures, one light and fog, drawn into a render texture at the quality's scale and through the
/// game's post pass. Dividing a level's frame cost by this one's makes figures from different
/// machines comparable.
/// </summary>
internal sealed unsafe class ReferenceScene : IDisposable
{
    /// <summary>
    /// Also the number of materials. Build uses fixed indices: 0 floor, 1 ceiling, 2 and 3 walls, 4
    /// to 8 clutter, so a smaller count would put draws out of range.
    /// </summary>
    public const int TextureCount = 9;
    public const int TextureSize = 512;

    private const float Room = 8f;
    private const float RoomHeight = 3f;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Light falls off as 1 / (1 + 0.15 d²), which is 0.625 at distance 2. Fog keeps exp(-(0.12
    /// d)²) of the surface colour, about 0.40 at distance 8, and blends the rest to near black.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 lightPos;
        out vec4 finalColor;
        void main()
        {
            vec3 albedo = texture(texture0, fragTexCoord).rgb * colDiffuse.rgb;
            vec3 n = normalize(fragNormal);
            vec3 l = lightPos - fragPosition;
            float d = length(l);
            l /= d;
            vec3 v = normalize(viewPos - fragPosition);
            float att = 1.0 / (1.0 + 0.15 * d * d);
            float ndl = max(dot(n, l), 0.0);
            float spec = pow(max(dot(n, normalize(l + v)), 0.0), 24.0) * 0.3;
            vec3 color = albedo * (vec3(0.08) + vec3(1.0, 0.85, 0.7) * ndl * att) + vec3(spec * att);
            float fd = 0.12 * length(viewPos - fragPosition);
            finalColor = vec4(mix(vec3(0.02, 0.02, 0.03), color, exp(-fd * fd)), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _viewPos;
    private readonly int _lightPos;
    private readonly Texture2D[] _textures = new Texture2D[TextureCount];
    private readonly Material[] _materials = new Material[TextureCount];
    private readonly List<(Mesh Mesh, int Material, Matrix4x4 Transform)> _draws = new();
    /// <summary>
    /// Each mesh once, for unloading. The entries in _draws are struct copies sharing the same
    /// buffers, so unloading through them would free a buffer many times.
    /// </summary>
    private readonly List<Mesh> _meshes = new();
    private readonly PostProcess _post = new();
    private readonly ViewTarget _target = new();

    public ReferenceScene()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _lightPos = Raylib.GetShaderLocation(_shader, "lightPos");
        // The light never moves, so its position is set once here; the eye position is set every
        // frame.
        Raylib.SetShaderValue(_shader, _lightPos, new Vector3(0f, RoomHeight - 0.4f, 0f), ShaderUniformDataType.Vec3);
        for (var i = 0; i < TextureCount; i++)
        {
            // Textures 0, 3 and 6 are noise with offsets and scale taken from i. The others are
            // checks of 32 pixels (i % 3 = 1) or 64 pixels (i % 3 = 2).
            var image = i % 3 == 0
                ? Raylib.GenImagePerlinNoise(TextureSize, TextureSize, i * 97, i * 31, 4f + i)
                : Raylib.GenImageChecked(TextureSize, TextureSize, 16 << (i % 3), 16 << (i % 3), Shade(i, 0.55f), Shade(i, 0.3f));
            _textures[i] = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            // Mipmaps come before the trilinear filter, which needs them, and before the material
            // takes its copy of the texture struct, since this call updates the mipmap count in
            // it.
            Raylib.GenTextureMipmaps(ref _textures[i]);
            Raylib.SetTextureFilter(_textures[i], TextureFilter.Trilinear);
            _materials[i] = Raylib.LoadMaterialDefault();
            _materials[i].Shader = _shader;
            _materials[i].Maps[(int)MaterialMapIndex.Albedo].Texture = _textures[i];
        }

        Build();
    }

    public int DrawCount => _draws.Count;

    public int TriangleCount { get; private set; }

    /// <summary>Draws frame <paramref name="frame"/> of a slow turn about the room, post pass included.</summary>
    public void DrawFrame(int frame, int screenWidth, int screenHeight, QualityProfile quality)
    {
        var target = _target.For(screenWidth, screenHeight, quality.RenderScale);
        // A quarter turn per 600 frames: frame 300 gives 45 degrees and an eye near (2.12, 1.6,
        // 2.12). The radius of 3 stays inside walls that stand 4 from the centre.
        var angle = frame / 600f * MathF.PI * 0.5f;
        var eye = new Vector3(MathF.Cos(angle) * 3f, 1.6f, MathF.Sin(angle) * 3f);
        var camera = new Camera3D(eye, new Vector3(0f, 1f, 0f), Vector3.UnitY, 60f, CameraProjection.Perspective);

        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        Raylib.BeginMode3D(camera);
        Raylib.SetShaderValue(_shader, _viewPos, eye, ShaderUniformDataType.Vec3);
        foreach (var (mesh, material, transform) in _draws)
        {
            Raylib.DrawMesh(mesh, _materials[material], transform);
        }

        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        // The post pass samples the target, so texture mode has to be closed first; its time also
        // comes from the frame number, at 60 per second.
        _post.Draw(target.Texture, screenWidth, screenHeight, frame / 60f, quality);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        _target.Dispose();
        foreach (var m in _meshes)
        {
            Raylib.UnloadMesh(m);
        }

        for (var i = 0; i < TextureCount; i++)
        {
            Raylib.UnloadTexture(_textures[i]);
            // Only the map array is freed here. UnloadMaterial would also release the texture and
            // the shader, and the shader is shared by all the materials.
            Raylib.MemFree(_materials[i].Maps);
        }

        _post.Dispose();
        Raylib.UnloadShader(_shader);
    }

    private static Color Shade(int i, float level)
    {
        var hue = i * 40f;
        var c = Raylib.ColorFromHSV(hue, 0.25f, level);
        return c;
    }

    private void Build()
    {
        // The room: floor, ceiling and four walls, each a subdivided plane.
        var plane = Keep(Raylib.GenMeshPlane(Room, Room, 10, 10));
        var wall = Keep(Raylib.GenMeshPlane(Room, RoomHeight, 10, 10));
        var h = Room * 0.5f;
        Add(plane, 0, Matrix4x4.Identity);
        // Turned half over so that its face points down into the room; backface culling would hide
        // it otherwise. Products apply left to right: rotate, then move.
        Add(plane, 1, Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0f, RoomHeight, 0f));
        for (var side = 0; side < 4; side++)
        {
            // A plane faces +y: stand it up facing into the room, then turn it to its side.
            var stand = Matrix4x4.CreateRotationX(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(0f, RoomHeight * 0.5f, -h);
            Add(wall, 2 + (side % 2), stand * Matrix4x4.CreateRotationY(side * MathF.PI * 0.5f));
        }

        // Furniture-like clutter on a grid: spheres, boxes and columns, 94 draws.
        var sphere = Keep(Raylib.GenMeshSphere(0.22f, 10, 10));
        var box = Keep(Raylib.GenMeshCube(0.5f, 0.5f, 0.5f));
        var column = Keep(Raylib.GenMeshCylinder(0.12f, 1.2f, 12));
        var k = 0;
        // The six room draws count towards the 100, so the grid stops early, after k = 93 at x =
        // 9, z = 3.
        for (var x = 0; x < 10 && _draws.Count < 100; x++)
        {
            for (var z = 0; z < 10 && _draws.Count < 100; z++, k++)
            {
                var at = new Vector3(-3.4f + (x * 0.75f), 0f, -3.4f + (z * 0.75f));
                // Shape repeats every 3 and material every 5, so each shape meets all five clutter
                // materials. For example, k = 7 is a box with material 6.
                switch (k % 3)
                {
                    case 0:
                        Add(sphere, 4 + (k % 5), Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.6f + (0.3f * (k % 4)), 0f)));
                        break;
                    case 1:
                        // The box is centred on its origin and needs lifting by half its height to
                        // stand on the floor; the column's mesh already starts at y = 0.
                        Add(box, 4 + (k % 5), Matrix4x4.CreateRotationY(k * 0.37f) * Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.25f, 0f)));
                        break;
                    default:
                        Add(column, 4 + (k % 5), Matrix4x4.CreateTranslation(at));
                        break;
                }
            }
        }
    }

    private Mesh Keep(Mesh mesh)
    {
        _meshes.Add(mesh);
        return mesh;
    }

    /// <summary>
    /// Triangles are counted per draw, not per mesh, so a box adds its 12 each time it is placed.
    /// </summary>
    private void Add(Mesh mesh, int material, Matrix4x4 transform)
    {
        // raylib takes matrices column-major.
        _draws.Add((mesh, material, Matrix4x4.Transpose(transform)));
        TriangleCount += mesh.TriangleCount;
    }
}
