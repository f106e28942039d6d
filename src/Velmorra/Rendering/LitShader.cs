using System.Numerics;
using Raylib_cs;

namespace Velmorra.Rendering;

/// <summary>
/// The world shader: textured surfaces lit by a handful of point and spot lights, ambient light and
/// exponential-squared fog into darkness. Positions and normals are in engine world space.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxLights = 16;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        #define MAX_LIGHTS 16
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 emission;
        uniform float gloss;
        uniform float scatter;
        uniform float bump;
        uniform int lightCount;
        uniform vec4 lightPosRange[MAX_LIGHTS];
        uniform vec4 lightColorInner[MAX_LIGHTS];
        uniform vec4 lightDirOuter[MAX_LIGHTS];
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec3 albedo = texel.rgb * colDiffuse.rgb * fragColor.rgb;
            vec3 n = normalize(fragNormal);
            // Bumps from the texture's brightness (no normal maps): grain, grout and cracks catch the lamp light.
            float height = dot(texel.rgb, vec3(0.333));
            vec3 dpdx = dFdx(fragPosition);
            vec3 dpdy = dFdy(fragPosition);
            vec3 r1 = cross(dpdy, n);
            vec3 r2 = cross(n, dpdx);
            float det = dot(dpdx, r1);
            vec3 grad = sign(det) * (dFdx(height) * r1 + dFdy(height) * r2);
            n = normalize(abs(det) * n - bump * grad);
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            vec3 diffuse = ambient;
            vec3 spec = vec3(0.0);
            float shininess = 8.0 + gloss * 56.0;
            vec3 ray = -v;
            vec3 haze = vec3(0.0);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 l = lightPosRange[i].xyz - fragPosition;
                float d = length(l);
                l /= max(d, 1e-4);
                float r = d / lightPosRange[i].w;
                float window = clamp(1.0 - r * r * r * r, 0.0, 1.0);
                float att = window * window / (1.0 + 0.6 * d * d);
                float cone = smoothstep(lightDirOuter[i].w, lightColorInner[i].w, dot(-l, lightDirOuter[i].xyz));
                // Slightly wrapped diffuse: no shadow maps, so soften the terminator instead.
                float ndl = clamp((dot(n, l) + 0.15) / 1.15, 0.0, 1.0);
                vec3 c = lightColorInner[i].rgb * (att * cone);
                diffuse += c * ndl;
                vec3 h = normalize(l + v);
                spec += c * pow(max(dot(n, h), 0.0), shininess) * gloss * ndl;
                // Light caught by the fog along the line of sight: halos around lamps.
                vec3 toLight = lightPosRange[i].xyz - viewPos;
                float along = clamp(dot(toLight, ray), 0.0, dist);
                vec3 closest = toLight - ray * along;
                float miss = dot(closest, closest);
                float beam = smoothstep(lightDirOuter[i].w, lightColorInner[i].w, dot(normalize(viewPos + ray * along - lightPosRange[i].xyz + vec3(1e-4)), lightDirOuter[i].xyz));
                haze += lightColorInner[i].rgb * beam / (1.0 + miss * 6.0) * min(along, 2.0) * 0.5;
            }
            vec3 color = albedo * diffuse + spec + emission;
            float fd = fogDensity * dist;
            float fog = exp(-fd * fd);
            finalColor = vec4(mix(fogColor, color, fog) + haze * scatter * (1.0 - fog * 0.5), 1.0);
        }
        """;

    private readonly int _viewPos;
    private readonly int _ambient;
    private readonly int _fogColor;
    private readonly int _fogDensity;
    private readonly int _emission;
    private readonly int _gloss;
    private readonly int _scatter;
    private readonly int _bump;
    private readonly int _lightCount;
    private readonly int _lightPosRange;
    private readonly int _lightColorInner;
    private readonly int _lightDirOuter;
    private readonly Vector4[] _posRange = new Vector4[MaxLights];
    private readonly Vector4[] _colorInner = new Vector4[MaxLights];
    private readonly Vector4[] _dirOuter = new Vector4[MaxLights];

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The world shader did not compile.");
        }

        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _gloss = Raylib.GetShaderLocation(Shader, "gloss");
        _scatter = Raylib.GetShaderLocation(Shader, "scatter");
        _bump = Raylib.GetShaderLocation(Shader, "bump");
        _lightCount = Raylib.GetShaderLocation(Shader, "lightCount");
        _lightPosRange = Raylib.GetShaderLocation(Shader, "lightPosRange");
        _lightColorInner = Raylib.GetShaderLocation(Shader, "lightColorInner");
        _lightDirOuter = Raylib.GetShaderLocation(Shader, "lightDirOuter");
    }

    public Shader Shader { get; }

    public void SetView(Vector3 eye, Vector3 ambient, Vector3 fogColor, float fogDensity, float scatter)
    {
        Raylib.SetShaderValue(Shader, _scatter, scatter, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _viewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDensity, fogDensity, ShaderUniformDataType.Float);
    }

    public void SetLights(IReadOnlyList<LightSample> lights)
    {
        var n = Math.Min(lights.Count, MaxLights);
        for (var i = 0; i < n; i++)
        {
            var l = lights[i];
            _posRange[i] = new Vector4(l.Position, MathF.Max(l.Range, 0.01f));
            _colorInner[i] = new Vector4(l.Color, l.CosInner);
            _dirOuter[i] = new Vector4(l.Direction, l.CosOuter);
        }

        Raylib.SetShaderValue(Shader, _lightCount, n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            Raylib.SetShaderValueV(Shader, _lightPosRange, _posRange, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(Shader, _lightColorInner, _colorInner, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(Shader, _lightDirOuter, _dirOuter, ShaderUniformDataType.Vec4, n);
        }
    }

    public void SetSurface(Vector3 emission, float gloss, float bump)
    {
        Raylib.SetShaderValue(Shader, _bump, bump, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _gloss, gloss, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
