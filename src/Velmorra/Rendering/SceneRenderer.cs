/*
 * Turns the registered cameras and mesh renderers into raylib draw calls, one camera after another
 * into one shared texture. RenderWorld syncs the static batches, fetches the cameras and runs
 * DrawCamera for each, which collects static and moving draws into sorted index lists, clears,
 * gathers lights, sets the matrices and then draws the lists. Those lists are fields reused from
 * camera to camera, so each collecting step empties them first and their contents hold for one
 * camera. Present comes after RenderWorld, since it reads the texture that call filled.
 */
using System.Numerics;
using Raylib_cs;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Rendering;
using EngineColor = Velmorra.Engine.Content.Color;

namespace Velmorra.Rendering;

/// <summary>
/// Draws the scene's cameras into a render texture at the quality's render scale, then hands it to the
/// post pass. The fast path lays down the big occluders' depth first (so most pixels are shaded once), binds to each draw
/// only the lights that reach it and draws by material; the plain path shades every light of the view
/// on every pixel and is kept to check the fast one against.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly LitShader _lit;
    private readonly DepthShader _depth;
    private readonly PostProcess _post;
    private readonly TextureLibrary _textures;
    private readonly MeshCache _meshes = new();
    private readonly RiderGroups _riders = new();
    private readonly List<MeshRenderer> _pieces = new(512);
    private readonly StaticBatcher _static = new();
    // Sized for a large level up front: growing a list mid-flight is an allocation in the frame.
    private readonly List<Camera> _cameras = new(8);
    private readonly ViewLights _viewLights = new();
    private readonly DrawLights _drawLights = new();
    /// <summary>
    /// Index points into _static.Batches, so an entry is good until the next Sync.
    /// </summary>
    private readonly List<(float Key, int Index)> _statics = new(1024);
    private readonly List<(float Key, int Index)> _depthOrder = new(256);
    private readonly List<DynamicDraw> _dynamics = new(512);
    /// <summary>
    /// Index points into _dynamics: sorting these small pairs leaves the large DynamicDraw values
    /// where they are.
    /// </summary>
    private readonly List<(float Key, int Index)> _dynamicOrder = new(512);
    /// <summary>
    /// List.Sort is not stable, so equal keys fall back to the index; otherwise draws with the same
    /// key could swap places between frames.
    /// </summary>
    private readonly Comparison<(float Key, int Index)> _byKey = static (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Index.CompareTo(b.Index);
    private readonly ViewTarget _target = new();
    private FrameStats _stats;

    public SceneRenderer()
    {
        _lit = new LitShader();
        _depth = new DepthShader();
        _post = new PostProcess();
        // Takes the lit shader, so _lit has to exist first; Dispose releases the two in the
        // opposite order.
        _textures = new TextureLibrary(_lit.Shader);
    }

    /// <summary>Fast unless asked otherwise; the plain path is the yardstick.</summary>
    public RenderPath Path { get; set; } = RenderPath.Fast;

    /// <summary>Draw calls of the last frame (world only, both passes).</summary>
    public int DrawCalls => _stats.DrawCalls;

    /// <summary>What the last frame drew.</summary>
    public FrameStats Stats => _stats;

    public int ViewWidth => _target.Width;

    public int ViewHeight => _target.Height;

    /// <summary>Draws every enabled camera of the host into the view texture.</summary>
    public void RenderWorld(EngineHost host, int screenWidth, int screenHeight, QualityProfile quality)
    {
        var target = _target.For(screenWidth, screenHeight, quality.RenderScale);
        // The size is read back from the texture, so the aspect ratio matches the pixels really
        // drawn, not the screen's size times the scale.
        var width = target.Texture.Width;
        var height = target.Texture.Height;
        _stats.Clear();
        _meshes.NextFrame();
        _textures.UseAnisotropy(quality.Anisotropy);

        var registry = host.GetSystem<RenderRegistry>();
        Raylib.BeginTextureMode(target);
        if (registry != null)
        {
            // Once a frame and before any camera is drawn: CollectStatic, DepthPrepass and
            // DrawStatic all index into the batches this leaves.
            _static.Sync(registry, quality.MeshDetail, quality.LightCell);
            registry.GetDrawOrder(_cameras);
        }
        else
        {
            // Drops the last frame's cameras. It also keeps the loop below from running, which is
            // what makes its registry! sound.
            _cameras.Clear();
        }

        // The first camera's own clear covers the whole texture; a second one would be wasted.
        if (_cameras.Count == 0 || _cameras[0].ClearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }

        for (var i = 0; i < _cameras.Count; i++)
        {
            DrawCamera(host, registry!, _cameras[i], width, height, quality);
        }

        Raylib.EndTextureMode();
    }

    /// <summary>The post pass: the view upscaled over the screen (it covers all of it: no clear needed first).</summary>
    public void Present(int screenWidth, int screenHeight, float time, QualityProfile quality)
    {
        // Until RenderWorld has run there is no texture to show, and the call does nothing.
        if (_target.Made)
        {
            _post.Draw(_target.Texture.Texture, screenWidth, screenHeight, time, quality);
        }
    }

    public void Dispose()
    {
        _target.Dispose();
        _static.Dispose();
        _meshes.Dispose();
        _riders.Dispose();
        _textures.Dispose();
        _post.Dispose();
        _depth.Dispose();
        _lit.Dispose();
    }

    /// <summary>A pose or size that is not a number (a script's division by zero) is skipped, not drawn as garbage.</summary>
    internal static bool IsDrawable(MeshRenderer r)
    {
        var t = r.Transform;
        // A NaN or an infinity in either factor survives the product, and an infinite scale times
        // a zero size gives NaN, so checking the product covers both. A size of zero is finite and
        // passes.
        var size = r.Size * t.LossyScale;
        var p = t.Position;
        var q = t.Rotation;
        return float.IsFinite(size.X) && float.IsFinite(size.Y) && float.IsFinite(size.Z)
            && float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
            && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    }

    private void DrawCamera(EngineHost host, RenderRegistry registry, Camera camera, int width, int height, QualityProfile quality)
    {
        var settings = registry.Settings;
        // Without settings in the scene fog counts as on, with the defaults below. With fog off,
        // colour, density and scatter all become black or zero, so the shader needs no separate
        // switch.
        var fogOn = settings?.Fog ?? true;
        var fogColor = fogOn ? settings?.FogColor ?? RenderSettings.DefaultFogColor : EngineColor.Black;
        var density = fogOn ? settings?.FogDensity ?? 0.12f : 0f;
        var ambient = settings?.AmbientLight ?? RenderSettings.DefaultAmbient;
        // The fallback is the distance where exp(-(0.12 d)²) falls to 1/255, one step of an 8-bit
        // channel: sqrt(ln 255) / 0.12 is about 19.6. Its 0.12 must stay equal to the fallback
        // density above.
        var visible = settings?.VisibleDistance ?? (MathF.Sqrt(MathF.Log(255f)) / 0.12f);
        // Glow is scaled by density relative to the default 0.12: a glow of 0.5 stays 0.5 at
        // density 0.12 and halves to 0.25 at 0.06.
        var scatter = fogOn ? (settings?.FogGlow ?? 0.5f) * density / 0.12f : 0f;

        var t = camera.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var up = t.Up;
        var aspect = width / (float)height;
        camera.Aspect = aspect;
        var near = MathF.Max(camera.NearClipPlane, 0.001f);
        // The far plane used for culling stops at the visible distance, but is kept at least 0.01
        // beyond near so the frustum has depth even when the camera's planes meet or cross.
        var far = MathF.Max(MathF.Min(camera.FarClipPlane, visible), near + 0.01f);
        var frustum = new ViewFrustum(eye, forward, up, camera.FieldOfView, aspect, near, far);
        var plain = Path == RenderPath.Plain;

        // Collecting comes before the clear, because the early return below needs to know whether
        // there is anything to draw.
        CollectStatic(camera, frustum, plain);
        CollectDynamic(registry, camera, frustum, quality, plain);
        // A camera over the others with nothing of its layers in sight (the held item's, hands empty) costs nothing.
        if (_statics.Count == 0 && _dynamics.Count == 0 && camera.ClearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing)
        {
            return;
        }

        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                // With fog on the background takes the fog's colour, so distant surfaces fade into
                // it without a visible edge.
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

        // Must precede BindAll and BindFor, which both choose from the lights gathered here.
        _viewLights.Gather(registry, host.Time.UnscaledTimeAsDouble, frustum, quality.MaxLights);
        _lit.SetView(eye, ToVector(ambient), ToVector(fogColor), density, scatter);

        // BeginMode3D is called for its depth test and for the matrix state that EndMode3D puts
        // back. Its camera is a placeholder: the next two calls replace both matrices, so they
        // must come after it.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ViewSpace.Projection(camera.FieldOfView, aspect, near, camera.FarClipPlane));
        Rlgl.SetMatrixModelView(ViewSpace.ViewMatrix(eye, forward, up));

        if (plain)
        {
            // The plain path binds once for the whole camera; the draw loops then skip BindFor and
            // leave this set in place.
            _drawLights.BindAll(_viewLights, haze: scatter > 0f);
            _lit.SetLights(_drawLights);
        }
        else
        {
            // The big occluders only; the rest writes its own depth as it is coloured (the test is
            // less-or-equal, so the prepass's own faces still pass on their equal depths).
            DepthPrepass(camera, frustum);
        }

        DrawStatic(eye, quality, plain, scatter > 0f);
        DrawDynamic(eye, quality, plain, scatter > 0f);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Pending batched shapes are flushed first, while colour writes are still on; flushed later
    /// they would lose their colour. ClearScreenBuffers clears colour and depth together, so the
    /// mask is what preserves the picture of the cameras before.
    /// </summary>
    private static void ClearDepthOnly()
    {
        // raylib has no depth-only clear: mask colour writes, clear, unmask.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private void CollectStatic(Camera camera, ViewFrustum frustum, bool plain)
    {
        var batches = _static.Batches;
        _statics.Clear();
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (camera.DrawsLayer(b.Surface.Layer) && (plain || frustum.Sees(b.Centre, b.Radius)))
            {
                // The plain path draws near first (the depth test then spares some shading); the fast one by material.
                _statics.Add((plain ? frustum.DistanceTo(b.Centre) - b.Radius : b.Order, i));
            }
        }

        _statics.Sort(_byKey);
    }

    private void CollectDynamic(RenderRegistry registry, Camera camera, ViewFrustum frustum, QualityProfile quality, bool plain)
    {
        var renderers = registry.Renderers;
        _dynamics.Clear();
        _dynamicOrder.Clear();
        _pieces.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsStatic && r.IsActiveAndEnabled && camera.DrawsLayer(r.GameObject.Layer) && IsDrawable(r))
            {
                _pieces.Add(r);
            }
        }

        // Grouping sees the pieces before frustum culling. If it saw just those in view, a group's
        // members would change as the camera turns, and each change remakes its mesh.
        _riders.Gather(_pieces, quality.MeshDetail);
        var singles = _riders.Singles;
        for (var i = 0; i < singles.Count; i++)
        {
            AddSingle(singles[i], frustum, quality, plain);
        }

        var groups = _riders.Drawn;
        for (var i = 0; i < groups.Count; i++)
        {
            AddGroup(groups[i], frustum, plain);
        }

        _dynamicOrder.Sort(_byKey);
    }

    private void AddSingle(MeshRenderer r, ViewFrustum frustum, QualityProfile quality, bool plain)
    {
        var t = r.Transform;
        var centre = t.Position;
        var radius = r.BoundingRadius;
        if (!plain && !frustum.Sees(centre, radius))
        {
            return;
        }

        var m = r.Material;
        var scale = t.LossyScale;
        // The absolute scale is already in the mesh's size, so the matrix carries the signs alone.
        // A size of (1, 2, 1) scaled by (-2, 1, 1) gives a 2 by 2 by 1 mesh, mirrored on X.
        var world = Matrix4x4.CreateScale(Sign(scale.X), Sign(scale.Y), Sign(scale.Z))
            * Matrix4x4.CreateFromQuaternion(t.Rotation)
            * Matrix4x4.CreateTranslation(t.Position);
        // Mirrored is true for an odd number of negative axes: (-1, 1, 1) turns the winding over,
        // while (-1, -1, 1) is just a half turn and does not.
        Add(new DynamicDraw
        {
            Mesh = _meshes.Get(r.Shape, r.Size * Vector3.Abs(scale), m.Tiling, quality.MeshDetail),
            World = ViewSpace.ToDevice(world),
            Mirrored = scale.X * scale.Y * scale.Z < 0f,
            Texture = m.Texture,
            Tint = ToDevice(m.Color),
            Emission = ToVector(m.Emission),
            Gloss = m.Gloss,
            Rim = ToVector(m.Rim),
            Centre = centre,
            Radius = radius,
            Distance = frustum.DistanceTo(centre) - radius,
        }, plain);
    }

    private void AddGroup(RiderGroups.Group g, ViewFrustum frustum, bool plain)
    {
        var parent = g.Parent;
        var rotation = parent.Rotation;
        // LocalCentre was measured with the parent's scale already applied, so rotation and
        // position suffice; scaling it again would shift the bounds off the mesh.
        var centre = parent.Position + Vector3.Transform(g.LocalCentre, rotation);
        if (!plain && !frustum.Sees(centre, g.Radius))
        {
            return;
        }

        // Read from the group's first member, which stands for the rest because the surface is
        // part of the key they were grouped by.
        var surface = g.Surface;
        Add(new DynamicDraw
        {
            Mesh = g.Mesh,
            World = ViewSpace.ToDevice(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(parent.Position)),
            Texture = surface.Texture,
            // The pieces' colours are in the vertices.
            Tint = Raylib_cs.Color.White,
            Emission = ToVector(surface.Emission),
            Gloss = surface.Gloss,
            Rim = ToVector(surface.Rim),
            Centre = centre,
            Radius = g.Radius,
            Distance = frustum.DistanceTo(centre) - g.Radius,
        }, plain);
    }

    private void Add(in DynamicDraw draw, bool plain)
    {
        // The fast key sorts by texture, then near to far: texture 2 at 7.5 gives 2007.5, after
        // texture 1 at 300 with 1300. This holds for distances under 1000. A negative distance,
        // from a sphere reaching past the eye, is raised to 0 so it can't slip into the previous
        // texture's range. Count is read before the draw is added, so it is that draw's index.
        _dynamicOrder.Add((plain ? draw.Distance : ((int)draw.Texture * 1000f) + MathF.Max(draw.Distance, 0f), _dynamics.Count));
        _dynamics.Add(draw);
    }

    private void DepthPrepass(Camera camera, ViewFrustum frustum)
    {
        var batches = _static.DepthBatches;
        _depthOrder.Clear();
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (camera.DrawsLayer(b.Layer) && frustum.Sees(b.Centre, b.Radius))
            {
                _depthOrder.Add((frustum.DistanceTo(b.Centre) - b.Radius, i));
            }
        }

        // Nearest first, so faces hidden behind earlier ones fail the depth test.
        _depthOrder.Sort(_byKey);
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        var material = _depth.Material;
        for (var k = 0; k < _depthOrder.Count; k++)
        {
            var b = batches[_depthOrder[k].Index];
            // Identity, as the batch's vertices are already in the space the view matrix expects.
            Raylib.DrawMesh(b.Mesh, material, Matrix4x4.Identity);
            _stats.CountDraw(b.Mesh.TriangleCount, 0, lit: false);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
    }

    private void DrawStatic(Vector3 eye, QualityProfile quality, bool plain, bool haze)
    {
        var batches = _static.Batches;
        for (var k = 0; k < _statics.Count; k++)
        {
            var b = batches[_statics[k].Index];
            var material = _textures.MaterialFor(b.Surface.Texture);
            unsafe
            {
                // Maps is a pointer, so this writes to memory shared by copies of the material.
                // White is set for each draw so that a tint left by DrawDynamic does not colour a
                // batch.
                material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
            }

            if (!plain)
            {
                _drawLights.BindFor(_viewLights, b.Min, b.Max, eye, quality.LightsPerDraw, haze);
                _lit.SetLights(_drawLights);
            }

            _lit.SetSurface(ToVector(b.Surface.Emission), b.Surface.Gloss, quality.Bump, Vector3.Zero);
            Raylib.DrawMesh(b.Mesh, material, Matrix4x4.Identity);
            _stats.CountDraw(b.Mesh.TriangleCount, _drawLights.LitCount, lit: true);
        }
    }

    private void DrawDynamic(Vector3 eye, QualityProfile quality, bool plain, bool haze)
    {
        for (var k = 0; k < _dynamicOrder.Count; k++)
        {
            var d = _dynamics[_dynamicOrder[k].Index];
            var material = _textures.MaterialFor(d.Texture);
            unsafe
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Tint;
            }

            if (!plain)
            {
                // Lights are picked for a box around the bounding sphere: centre (1, 2, 3) with
                // radius 0.5 spans (0.5, 1.5, 2.5) to (1.5, 2.5, 3.5).
                var extent = new Vector3(d.Radius);
                _drawLights.BindFor(_viewLights, d.Centre - extent, d.Centre + extent, eye, quality.LightsPerDraw, haze);
                _lit.SetLights(_drawLights);
            }

            _lit.SetSurface(d.Emission, d.Gloss, quality.Bump, d.Rim);
            DrawMirrorable(d, material);
            _stats.CountDraw(d.Mesh.TriangleCount, _drawLights.LitCount, lit: true);
            _stats.DynamicDraws++;
        }
    }

    private static void DrawMirrorable(in DynamicDraw d, Raylib_cs.Material material)
    {
        // A negative scale turns the winding over: cull the other faces for it.
        if (d.Mirrored)
        {
            Rlgl.SetCullFace(0);
        }

        Raylib.DrawMesh(d.Mesh, material, d.World);
        if (d.Mirrored)
        {
            // Culling is global state, so back-face culling (1) has to return before the next draw
            // or unmirrored meshes would show their insides.
            Rlgl.SetCullFace(1);
        }
    }

    /// <summary>
    /// Zero counts as positive. MathF.Sign would give 0 there and flatten the matrix; RiderGroups
    /// follows the same rule when it bakes pieces.
    /// </summary>
    private static float Sign(float v) => v < 0f ? -1f : 1f;

    /// <summary>
    /// Alpha is dropped: the shader values built from this are three-component.
    /// </summary>
    private static Vector3 ToVector(EngineColor c) => new(c.R, c.G, c.B);

    private static Raylib_cs.Color ToDevice(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
