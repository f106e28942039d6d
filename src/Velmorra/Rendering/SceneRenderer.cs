using System.Numerics;
using Raylib_cs;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Rendering;
using EngineColor = Velmorra.Engine.Content.Color;

namespace Velmorra.Rendering;

/// <summary>
/// Draws the scene's cameras into a render texture at the quality's render scale, then hands it to the
/// post pass. Static geometry comes merged; everything beyond the fog is skipped.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly LitShader _lit;
    private readonly PostProcess _post;
    private readonly TextureLibrary _textures;
    private readonly MeshCache _meshes = new();
    private readonly StaticBatcher _static = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<LightSample> _lights = new();
    private readonly List<(float Key, LightSample Light)> _lightCandidates = new();
    private readonly List<(float Distance, int Index)> _order = new();
    private readonly Comparison<(float, LightSample)> _byKey = static (a, b) => a.Item1.CompareTo(b.Item1);
    private readonly Comparison<(float, int)> _byDistance = static (a, b) => a.Item1.CompareTo(b.Item1);
    private RenderTexture2D _target;
    private bool _hasTarget;

    public SceneRenderer()
    {
        _lit = new LitShader();
        _post = new PostProcess();
        _textures = new TextureLibrary(_lit.Shader);
    }

    private FrameStats _stats;

    /// <summary>Draw calls of the last frame (world only).</summary>
    public int DrawCalls => _stats.DrawCalls;

    /// <summary>What the last frame drew.</summary>
    public FrameStats Stats => _stats;

    public int ViewWidth => _hasTarget ? _target.Texture.Width : 0;

    public int ViewHeight => _hasTarget ? _target.Texture.Height : 0;

    /// <summary>Draws every enabled camera of the host into the view texture.</summary>
    public void RenderWorld(EngineHost host, int screenWidth, int screenHeight, QualityProfile quality)
    {
        var width = Math.Max(1, (int)MathF.Round(screenWidth * quality.RenderScale));
        var height = Math.Max(1, (int)MathF.Round(screenHeight * quality.RenderScale));
        EnsureTarget(width, height);
        _stats.Clear();

        var registry = host.GetSystem<RenderRegistry>();
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (registry != null)
        {
            _static.Sync(registry, quality.MeshDetail);
            registry.GetDrawOrder(_cameras);
            var settings = registry.Settings;
            foreach (var camera in _cameras)
            {
                DrawCamera(host, registry, settings, camera, width, height, quality);
            }
        }

        Raylib.EndTextureMode();
    }

    /// <summary>The post pass: the view upscaled over the screen.</summary>
    public void Present(int screenWidth, int screenHeight, float time, QualityProfile quality)
    {
        if (_hasTarget)
        {
            _post.Draw(_target.Texture, screenWidth, screenHeight, time, quality);
        }
    }

    public void Dispose()
    {
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }

        _static.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _post.Dispose();
        _lit.Dispose();
    }

    private void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return;
        }

        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    private void DrawCamera(EngineHost host, RenderRegistry registry, RenderSettings? settings, Camera camera, int width, int height, QualityProfile quality)
    {
        var fogOn = settings?.Fog ?? true;
        var fogColor = fogOn ? settings?.FogColor ?? RenderSettings.DefaultFogColor : EngineColor.Black;
        var density = fogOn ? settings?.FogDensity ?? 0.12f : 0f;
        var ambient = settings?.AmbientLight ?? RenderSettings.DefaultAmbient;
        var visible = settings?.VisibleDistance ?? (MathF.Sqrt(MathF.Log(255f)) / 0.12f);

        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(ToDevice(fogOn ? fogColor : camera.BackgroundColor));
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToDevice(camera.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                ClearDepthOnly();
                break;
            case CameraClearFlags.Nothing:
                break;
        }

        var t = camera.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var up = t.Up;
        var aspect = width / (float)height;
        camera.Aspect = aspect;
        var near = MathF.Max(camera.NearClipPlane, 0.001f);
        var far = MathF.Max(MathF.Min(camera.FarClipPlane, visible), near + 0.01f);
        var frustum = new ViewFrustum(eye, forward, up, camera.FieldOfView, aspect, near, far);

        GatherLights(registry, host.Time.UnscaledTimeAsDouble, frustum, quality.MaxLights);
        _lit.SetView(eye, ToVector(ambient), ToVector(fogColor), density, fogOn ? (settings?.FogGlow ?? 0.5f) * density / 0.12f : 0f);
        _lit.SetLights(_lights);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ViewSpace.Projection(camera.FieldOfView, aspect, near, camera.FarClipPlane));
        Rlgl.SetMatrixModelView(ViewSpace.ViewMatrix(eye, forward, up));

        DrawStatic(camera, frustum, quality);
        DrawDynamic(registry, camera, frustum, quality);

        Raylib.EndMode3D();
    }

    private static void ClearDepthOnly()
    {
        // raylib has no depth-only clear: mask colour writes, clear, unmask.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private void GatherLights(RenderRegistry registry, double time, ViewFrustum frustum, int max)
    {
        _lightCandidates.Clear();
        foreach (var light in registry.Lights)
        {
            if (!light.IsActiveAndEnabled || light.Range <= 0f)
            {
                continue;
            }

            var intensity = light.IntensityAt(time);
            if (intensity <= 0f)
            {
                continue;
            }

            var lt = light.Transform;
            var pos = lt.Position;
            // A light whose reach does not touch what the camera can see adds nothing.
            if (!frustum.Sees(pos, light.Range))
            {
                continue;
            }

            var c = light.Color;
            var color = new Vector3(c.R, c.G, c.B) * intensity;
            float cosOuter = -2f, cosInner = -1f;
            if (light.Type == LightType.Spot)
            {
                var half = Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
                cosOuter = MathF.Cos(half);
                cosInner = MathF.Cos(half * (1f - Math.Clamp(light.SpotSoftness, 0.02f, 1f)));
            }

            var sample = new LightSample(pos, light.Range, color, lt.Forward, cosOuter, cosInner);
            _lightCandidates.Add((frustum.DistanceTo(pos) - light.Range, sample));
        }

        _lightCandidates.Sort(_byKey);
        _lights.Clear();
        for (var i = 0; i < _lightCandidates.Count && _lights.Count < max; i++)
        {
            _lights.Add(_lightCandidates[i].Light);
        }
    }

    private void DrawStatic(Camera camera, ViewFrustum frustum, QualityProfile quality)
    {
        var batches = _static.Batches;
        _order.Clear();
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (camera.DrawsLayer(b.Surface.Layer) && frustum.Sees(b.Centre, b.Radius))
            {
                _order.Add((frustum.DistanceTo(b.Centre) - b.Radius, i));
            }
        }

        // Near first: the depth test then rejects hidden pixels before shading them.
        _order.Sort(_byDistance);
        foreach (var (_, i) in _order)
        {
            var b = batches[i];
            var material = _textures.MaterialFor(b.Surface.Texture);
            unsafe
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
            }

            _lit.SetSurface(ToVector(b.Surface.Emission), b.Surface.Gloss, quality.Bump);
            Raylib.DrawMesh(b.Mesh, material, Matrix4x4.Identity);
            _stats.CountDraw(b.Mesh.TriangleCount, _lights.Count, lit: true);
        }
    }

    private void DrawDynamic(RenderRegistry registry, Camera camera, ViewFrustum frustum, QualityProfile quality)
    {
        var renderers = registry.Renderers;
        _order.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsStatic || !r.IsActiveAndEnabled || !camera.DrawsLayer(r.GameObject.Layer) || !IsDrawable(r))
            {
                continue;
            }

            var centre = r.Transform.Position;
            var radius = r.BoundingRadius;
            if (frustum.Sees(centre, radius))
            {
                _order.Add((frustum.DistanceTo(centre) - radius, i));
            }
        }

        _order.Sort(_byDistance);
        foreach (var (_, i) in _order)
        {
            var r = renderers[i];
            var t = r.Transform;
            var m = r.Material;
            var scale = t.LossyScale;
            var mesh = _meshes.Get(r.Shape, r.Size * Vector3.Abs(scale), m.Tiling, quality.MeshDetail);
            var world = Matrix4x4.CreateScale(Sign(scale.X), Sign(scale.Y), Sign(scale.Z))
                * Matrix4x4.CreateFromQuaternion(t.Rotation)
                * Matrix4x4.CreateTranslation(t.Position);
            var mirrored = scale.X * scale.Y * scale.Z < 0f;
            var material = _textures.MaterialFor(m.Texture);
            unsafe
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = ToDevice(m.Color);
            }

            _lit.SetSurface(ToVector(m.Emission), m.Gloss, quality.Bump);
            if (mirrored)
            {
                Rlgl.SetCullFace(0);
            }

            Raylib.DrawMesh(mesh, material, ViewSpace.ToDevice(world));
            if (mirrored)
            {
                Rlgl.SetCullFace(1);
            }

            _stats.CountDraw(mesh.TriangleCount, _lights.Count, lit: true);
        }
    }

    /// <summary>A pose or size that is not a number (a script's division by zero) is skipped, not drawn as garbage.</summary>
    internal static bool IsDrawable(MeshRenderer r)
    {
        var t = r.Transform;
        var size = r.Size * t.LossyScale;
        var p = t.Position;
        var q = t.Rotation;
        return float.IsFinite(size.X) && float.IsFinite(size.Y) && float.IsFinite(size.Z)
            && float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
            && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    }

    private static float Sign(float v) => v < 0f ? -1f : 1f;

    private static Vector3 ToVector(EngineColor c) => new(c.R, c.G, c.B);

    private static Raylib_cs.Color ToDevice(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
