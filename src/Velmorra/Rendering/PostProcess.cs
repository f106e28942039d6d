/*
 * Compiles two fragment shaders once and runs them in turn on each Draw. Draw sets the grain
 * uniforms, calls Smooth to render the view through the FXAA shader into a texture of the same
 * size, then stretches that texture over the window through the grain shader. The two passes share
 * that texture, whose alpha carries brightness instead of opacity. It is created on the first Draw
 * and replaced when the view changes size. Draw must run with the window as the target, because
 * ending the inner texture mode returns drawing to the default framebuffer.
 */
using System.Numerics;
using Raylib_cs;

namespace Velmorra.Rendering;

/// <summary>
/// Finishes the 3D view in two passes: at the view's own size FXAA, a slight grade (cool shadows,
/// warm lamp light, a little contrast) and the vignette; then the stretch over the window with film grain.
/// </summary>
internal sealed class PostProcess : IDisposable
{
    // FXAA at the view's own size, before the stretch: a few texture reads a view pixel, not a
    // screen pixel, so it costs least where the view is smallest.
    private const string FxaaSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 sourceTexel;
        uniform float aspect;
        uniform float vignette;
        uniform float grading;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        // FXAA on the small view as it is stretched: edges found in the view's own texels, then
        // blended along them, so geometry edges stop crawling when the upscale magnifies them.
        // The five reads of every pixel land on texel centres: fetched whole, not filtered (a
        // software rasteriser pays four reads for each filtered one).
        vec3 antialiased(vec2 uv)
        {
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = ivec2(uv * vec2(size));
            ivec2 c = clamp(p, ivec2(1), size - 2);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lm = luma(m);
            float nw = luma(texelFetch(texture0, c + ivec2(-1, -1), 0).rgb);
            float ne = luma(texelFetch(texture0, c + ivec2(1, -1), 0).rgb);
            float sw = luma(texelFetch(texture0, c + ivec2(-1, 1), 0).rgb);
            float se = luma(texelFetch(texture0, c + ivec2(1, 1), 0).rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.02, hi * 0.125))
            {
                return m;
            }

            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-6.0), vec2(6.0)) * sourceTexel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            return (lb < lo || lb > hi) ? a : b;
        }
        void main()
        {
            vec3 c = antialiased(fragTexCoord);
            float l = luma(c);
            // The grade and the vignette are smooth, so the view's pixels are enough for them: the
            // stretch to the window then only reads and adds grain.
            vec3 graded = mix(vec3(l), c, 0.82);
            graded *= vec3(1.06, 1.0, 0.9);
            graded += vec3(0.0, 0.006, 0.014) * (1.0 - smoothstep(0.0, 0.25, l));
            graded = mix(graded, graded * graded * (3.0 - 2.0 * graded), 0.35);
            c = mix(c, graded, grading);
            vec2 uv = fragTexCoord - 0.5;
            uv.x *= aspect;
            float vig = smoothstep(1.05, 0.28, length(uv));
            c *= mix(1.0, vig, vignette);
            // The brightness before the grade rides along for the grain.
            finalColor = vec4(c, l);
        }
        """;

    /// <summary>
    /// The noise is hashed from gl_FragCoord, so the grain has the size of window pixels however
    /// small the view is. It is weighted by the alpha from the first pass: brightness 0 gives the
    /// full weight 1.0, brightness 1 gives 0.55, so dark areas look grainier. The output alpha is
    /// set back to 1 before tinting, since the incoming one is not a coverage and would make dark
    /// areas see-through.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float time;
        uniform float grain;
        out vec4 finalColor;
        float hash(vec2 p)
        {
            p = fract(p * vec2(443.897, 441.423));
            p += dot(p, p.yx + 19.19);
            return fract((p.x + p.y) * p.x);
        }
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            vec3 c = t.rgb;
            if (grain > 0.0)
            {
                float n = hash(gl_FragCoord.xy + fract(time * 7.13) * vec2(131.7, 71.3)) - 0.5;
                c += n * grain * (0.55 + 0.45 * (1.0 - t.a));
            }

            finalColor = vec4(c, 1.0) * colDiffuse;
        }
        """;

    /// <summary>
    /// Uniform locations in the grain shader, looked up once because they stay fixed for a linked
    /// program.
    /// </summary>
    private readonly int _time;
    private readonly int _grain;
    /// <summary>
    /// Uniform locations in the FXAA shader; a location is meaningful just for the program it was
    /// asked from, so these must not be used with Shader.
    /// </summary>
    private readonly int _aspect;
    private readonly int _vignette;
    private readonly int _grading;
    private readonly int _sourceTexel;
    private readonly Shader _fxaa;
    /// <summary>
    /// Target of the first pass and source of the second, owned here and kept between frames.
    /// </summary>
    private RenderTexture2D _smoothed;
    /// <summary>
    /// Tells whether _smoothed holds a real texture; before the first Draw it is a default struct
    /// that must not be unloaded.
    /// </summary>
    private bool _hasSmoothed;

    public PostProcess()
    {
        // A null vertex source selects raylib's default vertex shader, which supplies fragTexCoord
        // and fragColor.
        Shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        // On a compile failure raylib logs and returns its default shader instead of throwing, so
        // comparing ids is how the failure is noticed.
        if (Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The post-processing shader did not compile.");
        }

        _time = Raylib.GetShaderLocation(Shader, "time");
        _grain = Raylib.GetShaderLocation(Shader, "grain");
        _fxaa = Raylib.LoadShaderFromMemory(null, FxaaSource);
        if (_fxaa.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The anti-aliasing shader did not compile.");
        }

        _sourceTexel = Raylib.GetShaderLocation(_fxaa, "sourceTexel");
        _aspect = Raylib.GetShaderLocation(_fxaa, "aspect");
        _vignette = Raylib.GetShaderLocation(_fxaa, "vignette");
        _grading = Raylib.GetShaderLocation(_fxaa, "grading");
    }

    public Shader Shader { get; }

    /// <summary>Draws the view (stored upside down, as render textures are) over the whole screen area.</summary>
    public void Draw(Texture2D view, int screenWidth, int screenHeight, float time, QualityProfile quality)
    {
        // Wraps the clock every 1000 seconds, so 3725.5 becomes 725.5. The shader uses time just
        // to shift the noise, so the jump at the wrap merely picks another pattern.
        Raylib.SetShaderValue(Shader, _time, time % 1000f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _grain, quality.Grain, ShaderUniformDataType.Float);
        // The first pass must finish before BeginShaderMode below, since its own EndShaderMode
        // puts the default shader back. The aspect is the window's, not the view's, so the
        // vignette has the right shape after the stretch: 1920 x 1080 gives about 1.78. A height
        // of 0 counts as 1 to avoid dividing by zero.
        var smoothed = Smooth(view, screenWidth / (float)Math.Max(1, screenHeight), quality);
        Raylib.BeginShaderMode(Shader);
        // The negative height makes raylib flip the source, which turns the upside-down render
        // texture upright. The view's size serves here because the smoothed texture has the same
        // one.
        var src = new Rectangle(0, 0, view.Width, -view.Height);
        var dst = new Rectangle(0, 0, screenWidth, screenHeight);
        Raylib.DrawTexturePro(smoothed, src, dst, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_hasSmoothed)
        {
            Raylib.UnloadRenderTexture(_smoothed);
        }

        Raylib.UnloadShader(_fxaa);
        Raylib.UnloadShader(Shader);
    }

    /// <summary>
    /// The view anti-aliased, graded and vignetted into a texture of its own size (stored the same way
    /// up as the view), its alpha the brightness before the grade.
    /// </summary>
    private Texture2D Smooth(Texture2D view, float aspect, QualityProfile quality)
    {
        // Reallocates when the size differs in either direction, for instance after a change of
        // render scale; otherwise the same texture is overwritten.
        if (!_hasSmoothed || _smoothed.Texture.Width != view.Width || _smoothed.Texture.Height != view.Height)
        {
            if (_hasSmoothed)
            {
                Raylib.UnloadRenderTexture(_smoothed);
            }

            _smoothed = Raylib.LoadRenderTexture(view.Width, view.Height);
            // The second pass reads between texels while stretching, so it needs filtering to
            // avoid hard blocks.
            Raylib.SetTextureFilter(_smoothed.Texture, TextureFilter.Bilinear);
            _hasSmoothed = true;
        }

        // The step of one texel in texture coordinates, which turns the shader's blend direction
        // from texels into an offset: a 320 x 200 view gives (0.003125, 0.005).
        Raylib.SetShaderValue(_fxaa, _sourceTexel, new Vector2(1f / Math.Max(1, view.Width), 1f / Math.Max(1, view.Height)), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_fxaa, _aspect, aspect, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_fxaa, _vignette, quality.Vignette, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_fxaa, _grading, quality.Grading ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.BeginTextureMode(_smoothed);
        Raylib.BeginShaderMode(_fxaa);
        // Written, not blended: the alpha carries the brightness, not a coverage.
        Rlgl.DisableColorBlend();
        // Drawing into a render texture stores the picture upside down, and the negative source
        // height flips it once more, so the result lies the same way up as the view and Draw can
        // flip it as usual.
        Raylib.DrawTexturePro(view, new Rectangle(0, 0, view.Width, -view.Height), new Rectangle(0, 0, view.Width, view.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        // Ending the shader mode flushes the queued quad, so it must come before blending is
        // enabled again; otherwise the quad would be blended using its brightness as alpha.
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        // Still owned by this object: the handle is good until the next size change or Dispose.
        return _smoothed.Texture;
    }
}
