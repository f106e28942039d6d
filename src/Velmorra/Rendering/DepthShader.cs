using Raylib_cs;

namespace Velmorra.Rendering;

/// <summary>
/// The depth prepass: the world shader's own vertex stage and a fragment stage that does nothing,
/// so every pixel is shaded once afterwards, by the surface in front.
/// </summary>
internal sealed unsafe class DepthShader : IDisposable
{
    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.0);
        }
        """;

    public DepthShader()
    {
        Shader = Raylib.LoadShaderFromMemory(LitShader.VertexSource, FragmentSource);
        if (Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The depth shader did not compile.");
        }

        var material = Raylib.LoadMaterialDefault();
        material.Shader = Shader;
        Material = material;
    }

    public Shader Shader { get; }

    public Material Material { get; }

    public void Dispose()
    {
        Raylib.MemFree(Material.Maps);
        Raylib.UnloadShader(Shader);
    }
}
