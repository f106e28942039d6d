/*
 * Builds the GL program that lights the world and feeds its uniforms. The constructor compiles
 * both stages and looks up each uniform's location once, so it needs an open GL context. SetView
 * then sends what holds for a whole view and forgets the remembered surface; after that, SetLights
 * and SetSurface prepare each draw before its mesh is sent. Uniform values stay in the program
 * between draws, which is what lets SetSurface skip repeats. SetLights keeps no such memory and
 * sends its counts on every call.
 */
using System.Numerics;
using Raylib_cs;

namespace Velmorra.Rendering;

/// <summary>
/// The world shader: textured surfaces lit by the spot and point lights bound to each draw (each kind
/// in its own loop), ambient light, exponential-squared fog into darkness, and the lamps' halos in
/// the fog from a list of their own. Positions and normals are in engine world space.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>Lights of one kind a draw can take (the plain path binds the whole view's).</summary>
    public const int MaxLights = 16;

    /// <summary>How far from the line of sight a lamp's halo reaches; beyond it the halo is exactly nothing.</summary>
    public const float HazeReach = 4f;

    /// <summary>Both world passes share this vertex stage: invariant, so the depth prepass and the colour pass land on the same depths.</summary>
    public const string VertexSource = """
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
        invariant gl_Position;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// HAZE_REACH is a token the constructor replaces, so this text does not compile as it stands.
    /// MAX_LIGHTS is written out here and has to be kept equal to MaxLights by hand. falloff ends
    /// at exactly zero at the range: for range 4 and distance 2 the window is 1 - 0.0625 = 0.9375,
    /// and 0.879 / 3.4 leaves about 0.26 of the light. Halos are added after the fog mix, so fog
    /// does not hide them: their factor rises from 0.25 * scatter in clear air to 0.5 * scatter in
    /// full fog.
    /// </summary>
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
        uniform vec3 rim;
        uniform int spotCount;
        uniform vec4 spotPosRange[MAX_LIGHTS];
        uniform vec4 spotColorInner[MAX_LIGHTS];
        uniform vec4 spotDirOuter[MAX_LIGHTS];
        uniform int pointCount;
        uniform vec4 pointPosRange[MAX_LIGHTS];
        uniform vec4 pointColor[MAX_LIGHTS];
        uniform int hazeSpotCount;
        uniform int hazeCount;
        uniform vec4 hazePos[MAX_LIGHTS];
        uniform vec4 hazeColorInner[MAX_LIGHTS];
        uniform vec4 hazeDirOuter[MAX_LIGHTS];
        const float hazeReach2 = HAZE_REACH * HAZE_REACH;
        out vec4 finalColor;

        // The light's reach: a smooth window to exactly nothing at its range, softened near the lamp.
        float falloff(float d, float range)
        {
            float r = d / range;
            float window = clamp(1.0 - r * r * r * r, 0.0, 1.0);
            return window * window / (1.0 + 0.6 * d * d);
        }

        // Schlick's stand-in for pow(x, k): no exp and log per light.
        float highlight(float x, float k)
        {
            return x / (k - k * x + x);
        }

        // How much of a lamp's glow the line of sight picks up on its way to the surface.
        float halo(vec3 lamp, vec3 ray, float dist, out vec3 closest)
        {
            vec3 toLight = lamp - viewPos;
            float along = clamp(dot(toLight, ray), 0.0, dist);
            closest = toLight - ray * along;
            float miss = dot(closest, closest);
            float q = miss / hazeReach2;
            float reach = clamp(1.0 - q * q, 0.0, 1.0);
            return reach * reach / (1.0 + miss * 6.0) * min(along, 2.0);
        }

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec3 albedo = texel.rgb * colDiffuse.rgb * fragColor.rgb;
            vec3 n = normalize(fragNormal);
            // Bumps from the texture's brightness (no normal maps): grain, grout and cracks catch the lamp light.
            float height = dot(texel.rgb, vec3(0.333));
            // Where a pixel spans more than a texel or two (far away, or grazing), the bumps and
            // sharp highlights only alias into shimmer: fade them out, broaden the highlight.
            vec2 texels = max(abs(dFdx(fragTexCoord)), abs(dFdy(fragTexCoord))) * 512.0;
            float detail = 1.0 - smoothstep(0.75, 2.5, max(texels.x, texels.y));
            vec3 dpdx = dFdx(fragPosition);
            vec3 dpdy = dFdy(fragPosition);
            vec3 r1 = cross(dpdy, n);
            vec3 r2 = cross(n, dpdx);
            float det = dot(dpdx, r1);
            vec3 grad = sign(det) * (dFdx(height) * r1 + dFdy(height) * r2);
            n = normalize(abs(det) * n - (bump * detail) * grad);
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            vec3 diffuse = ambient;
            vec3 spec = vec3(0.0);
            // Level geometry carries its gloss in the vertex alpha (its uniform is 1); moving objects the other way round.
            float shine = gloss * fragColor.a;
            float shininess = (8.0 + shine * 56.0) * mix(0.3, 1.0, detail);
            for (int i = 0; i < spotCount; i++)
            {
                vec3 l = spotPosRange[i].xyz - fragPosition;
                float d = length(l);
                l /= max(d, 1e-4);
                float cone = smoothstep(spotDirOuter[i].w, spotColorInner[i].w, dot(-l, spotDirOuter[i].xyz));
                vec3 c = spotColorInner[i].rgb * (falloff(d, spotPosRange[i].w) * cone);
                // Slightly wrapped diffuse: no shadow maps, so soften the terminator instead.
                float ndl = clamp((dot(n, l) + 0.15) / 1.15, 0.0, 1.0);
                diffuse += c * ndl;
                spec += c * (highlight(max(dot(n, normalize(l + v)), 0.0), shininess) * ndl);
            }

            for (int i = 0; i < pointCount; i++)
            {
                vec3 l = pointPosRange[i].xyz - fragPosition;
                float d = length(l);
                l /= max(d, 1e-4);
                vec3 c = pointColor[i].rgb * falloff(d, pointPosRange[i].w);
                float ndl = clamp((dot(n, l) + 0.15) / 1.15, 0.0, 1.0);
                diffuse += c * ndl;
                spec += c * (highlight(max(dot(n, normalize(l + v)), 0.0), shininess) * ndl);
            }

            // Light caught by the fog along the line of sight: halos around lamps, fading out at their reach.
            vec3 ray = -v;
            vec3 haze = vec3(0.0);
            for (int i = 0; i < hazeSpotCount; i++)
            {
                vec3 closest;
                float glow = halo(hazePos[i].xyz, ray, dist, closest);
                float beam = smoothstep(hazeDirOuter[i].w, hazeColorInner[i].w, dot(normalize(vec3(1e-4) - closest), hazeDirOuter[i].xyz));
                haze += hazeColorInner[i].rgb * (glow * beam);
            }

            for (int i = hazeSpotCount; i < hazeCount; i++)
            {
                vec3 closest;
                haze += hazeColorInner[i].rgb * halo(hazePos[i].xyz, ray, dist, closest);
            }

            float edge = 1.0 - max(dot(normalize(fragNormal), v), 0.0);
            vec3 color = albedo * diffuse + spec * (shine * mix(0.5, 1.0, detail)) + emission + rim * fragColor.rgb * (edge * edge * edge);
            float fd = fogDensity * dist;
            float fog = exp(-fd * fd);
            finalColor = vec4(mix(fogColor, color, fog) + haze * (0.5 * scatter * (1.0 - fog * 0.5)), 1.0);
        }
        """;

    /// <summary>
    /// Locations belong to this one compiled program; they are looked up in the constructor because
    /// a lookup by name on each draw would be wasted work.
    /// </summary>
    private readonly int _viewPos;
    private readonly int _ambient;
    private readonly int _fogColor;
    /// <summary>
    /// Multiplied by the distance, then squared in the exponent: density 0.1 at distance 10 makes
    /// fd 1, so exp(-1), about 37%, of the surface colour is left and the rest is fog colour.
    /// </summary>
    private readonly int _fogDensity;
    private readonly int _emission;
    /// <summary>
    /// Multiplied by the vertex alpha to get the shine, which sets both the strength and the
    /// tightness of highlights. A shine of 0.5 makes the exponent 8 + 28 = 36 up close, and 0.3 of
    /// that, 10.8, where the detail has faded out.
    /// </summary>
    private readonly int _gloss;
    private readonly int _scatter;
    /// <summary>
    /// Scales the slope taken from the texture's brightness; at 0 that term drops out and the
    /// surface keeps its interpolated mesh normal.
    /// </summary>
    private readonly int _bump;
    /// <summary>
    /// Tinted by the vertex colour but not by the texture, and weighted by the cube of the edge
    /// term: a normal 60 degrees off the eye has a dot of 0.5, so an eighth of the rim colour is
    /// added.
    /// </summary>
    private readonly int _rim;
    /// <summary>
    /// Spot lights are packed in three vec4 arrays sharing one index: position with range in w,
    /// colour with the inner cone cosine in w, direction with the outer cosine in w. The direction
    /// points away from the lamp. The outer cosine must be the smaller one, as smoothstep is
    /// undefined otherwise: with 0.8 outer and 0.9 inner, a point at 0.85 gets half the light.
    /// </summary>
    private readonly int _spotCount;
    private readonly int _spotPosRange;
    private readonly int _spotColorInner;
    private readonly int _spotDirOuter;
    /// <summary>
    /// Point lights need no cone, so two arrays do: position with range in w, and colour, whose w
    /// the shader does not read.
    /// </summary>
    private readonly int _pointCount;
    private readonly int _pointPosRange;
    private readonly int _pointColor;
    /// <summary>
    /// Both kinds of lamp share the haze arrays, spots first. With a spot count of 2 and a total of
    /// 5, entries 0 and 1 are drawn as beams and 2 to 4 as round glows, so hazeSpotCount must not
    /// exceed hazeCount.
    /// </summary>
    private readonly int _hazeSpotCount;
    private readonly int _hazeCount;
    private readonly int _hazePos;
    private readonly int _hazeColorInner;
    private readonly int _hazeDirOuter;
    /// <summary>
    /// The values SetSurface last sent, or null when nothing may be assumed about them and the next
    /// call has to send all four.
    /// </summary>
    private (Vector3 Emission, float Gloss, float Bump, Vector3 Rim)? _surface;

    public LitShader()
    {
        // The invariant culture matters: a decimal comma would turn 4.0 into "4,0" and break the
        // GLSL. The ordinal match is case-sensitive, so the constant hazeReach2 is left alone.
        var fragment = FragmentSource.Replace("HAZE_REACH", HazeReach.ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // raylib finds the vertex attributes and mvp, matModel, matNormal, colDiffuse and texture0
        // by these default names and fills them itself when drawing a mesh, so they are not looked
        // up below. Renaming one in the GLSL cuts that link.
        Shader = Raylib.LoadShaderFromMemory(VertexSource, fragment);
        // raylib does not throw when a shader fails to compile or link; it hands back its default
        // shader, so a matching id is the sign of failure.
        if (Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The world shader did not compile.");
        }

        _viewPos = Location("viewPos");
        _ambient = Location("ambient");
        _fogColor = Location("fogColor");
        _fogDensity = Location("fogDensity");
        _emission = Location("emission");
        _gloss = Location("gloss");
        _scatter = Location("scatter");
        _bump = Location("bump");
        _rim = Location("rim");
        _spotCount = Location("spotCount");
        _spotPosRange = Location("spotPosRange");
        _spotColorInner = Location("spotColorInner");
        _spotDirOuter = Location("spotDirOuter");
        _pointCount = Location("pointCount");
        _pointPosRange = Location("pointPosRange");
        _pointColor = Location("pointColor");
        _hazeSpotCount = Location("hazeSpotCount");
        _hazeCount = Location("hazeCount");
        _hazePos = Location("hazePos");
        _hazeColorInner = Location("hazeColorInner");
        _hazeDirOuter = Location("hazeDirOuter");
    }

    /// <summary>
    /// Copies of this struct hold the same GL program id, so none of them may be drawn with after
    /// Dispose.
    /// </summary>
    public Shader Shader { get; }

    /// <summary>
    /// Call once per view, before its first SetSurface.
    /// </summary>
    public void SetView(Vector3 eye, Vector3 ambient, Vector3 fogColor, float fogDensity, float scatter)
    {
        Raylib.SetShaderValue(Shader, _scatter, scatter, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _viewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDensity, fogDensity, ShaderUniformDataType.Float);
        // Makes the first surface of the view go out in full, even if it equals the last one of
        // the view before.
        _surface = null;
    }

    /// <summary>Binds a draw's lights; the list's arrays are read up to its counts.</summary>
    public void SetLights(DrawLights lights)
    {
        // The count is sent even when it is zero, since it is what stops the shader's loop; array
        // entries left from an earlier draw then go unread. Counts above MaxLights would overrun
        // the shader's arrays.
        Raylib.SetShaderValue(Shader, _spotCount, lights.SpotCount, ShaderUniformDataType.Int);
        if (lights.SpotCount > 0)
        {
            Raylib.SetShaderValueV(Shader, _spotPosRange, lights.SpotPosRange, ShaderUniformDataType.Vec4, lights.SpotCount);
            Raylib.SetShaderValueV(Shader, _spotColorInner, lights.SpotColorInner, ShaderUniformDataType.Vec4, lights.SpotCount);
            Raylib.SetShaderValueV(Shader, _spotDirOuter, lights.SpotDirOuter, ShaderUniformDataType.Vec4, lights.SpotCount);
        }

        Raylib.SetShaderValue(Shader, _pointCount, lights.PointCount, ShaderUniformDataType.Int);
        if (lights.PointCount > 0)
        {
            Raylib.SetShaderValueV(Shader, _pointPosRange, lights.PointPosRange, ShaderUniformDataType.Vec4, lights.PointCount);
            Raylib.SetShaderValueV(Shader, _pointColor, lights.PointColor, ShaderUniformDataType.Vec4, lights.PointCount);
        }

        Raylib.SetShaderValue(Shader, _hazeSpotCount, lights.HazeSpotCount, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _hazeCount, lights.HazeCount, ShaderUniformDataType.Int);
        // All three arrays go out at the full haze count, so HazeDirOuter needs an entry for point
        // lamps too, though the shader reads it only for spots.
        if (lights.HazeCount > 0)
        {
            Raylib.SetShaderValueV(Shader, _hazePos, lights.HazePos, ShaderUniformDataType.Vec4, lights.HazeCount);
            Raylib.SetShaderValueV(Shader, _hazeColorInner, lights.HazeColorInner, ShaderUniformDataType.Vec4, lights.HazeCount);
            Raylib.SetShaderValueV(Shader, _hazeDirOuter, lights.HazeDirOuter, ShaderUniformDataType.Vec4, lights.HazeCount);
        }
    }

    /// <summary>The surface's uniforms; unchanged ones are not sent again (draws come sorted by material).</summary>
    public void SetSurface(Vector3 emission, float gloss, float bump, Vector3 rim)
    {
        // The four values are compared exactly and as a set: a change in the rim alone resends
        // them all. A null memory fails the pattern, so it always leads to a send.
        if (_surface is { } s && s.Emission == emission && s.Gloss == gloss && s.Bump == bump && s.Rim == rim)
        {
            return;
        }

        _surface = (emission, gloss, bump, rim);
        Raylib.SetShaderValue(Shader, _rim, rim, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _bump, bump, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _gloss, gloss, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Needs the GL context, so it has to run before the window is closed.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);

    /// <summary>
    /// A name the linked program does not use yields -1, and raylib ignores values set there. A
    /// misspelt name, or a uniform the GLSL compiler dropped as unused, therefore raises no error.
    /// </summary>
    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);
}
