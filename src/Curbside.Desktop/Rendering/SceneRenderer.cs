using System.Numerics;
using System.Runtime.InteropServices;
using Curbside.Desktop.Hosting;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Raylib_cs;
using Camera = Curbside.Platform.Rendering.Camera;
using Color = Curbside.Platform.Core.Color;
using Material = Curbside.Platform.Rendering.Material;
using PlatformMesh = Curbside.Platform.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// Draws the engine's scene. Cameras with a target texture draw into their GPU target first (the minimap); the
/// other cameras draw, by depth, into one render target of the engine's screen size, which is then shown scaled
/// to fill the window (when the screen size is the window's, they draw straight into the window instead, which
/// is the same picture without the copy). Per camera: the sky, opaque meshes front to back (merged static chunks and single
/// renderers, each culled against the view volume), then blended meshes, sprites, particles and lines back to
/// front. Nothing is allocated per frame once the lists have grown.
/// </summary>
public sealed class SceneRenderer : IWindowLayer
{
    private const int RlQuads = 0x0007;
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int ParticlesPerBatch = 1024;
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly GpuResources _gpu;
    private readonly GpuMeshCache _meshes = new();
    private readonly List<Camera> _cameraOrder = new();
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<(SpriteRenderer Sprite, float Distance)> _sprites = new();
    private readonly List<PlatformMesh> _pinScratch = new();
    // Sorting takes these cached delegates over spans: List.Sort with a comparer object makes a delegate each call.
    private static readonly Comparison<DrawItem> FrontToBack = static (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<DrawItem> BackToFront = static (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<(SpriteRenderer Sprite, float Distance)> SpritesBackToFront = static (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<Camera> ByDepth = static (a, b) => a.Depth.CompareTo(b.Depth);

    private bool _ready;
    private bool _failed;
    // The mesh shader's variants, indexed by VariantIndex(glossy, textured).
    private readonly LitProgram[] _programs = new LitProgram[4];
    private LitProgram _program = null!;
    private Shader _fx;
    private Shader _sky;
    private int _sTint, _sHorizon, _sBand;
    private RlTexture _white;
    private RlTexture _dot;
    private RlTexture _shadowBox;
    private RlTexture _beam;
    private RenderTexture2D _sceneTarget;
    private int _pinnedVersion = -1;
    private long _frameIndex;
    private Material? _applied;

    // Uniform locations of the effect shader.
    private int _fViewPos, _fFogColor, _fFogRange, _fFogOn, _fAdditive;

    public SceneRenderer(GpuResources gpu) => _gpu = gpu;

    /// <summary>Whether the last frame drew a scene (false while no camera is active).</summary>
    public bool DrewScene { get; private set; }

    /// <summary>Draw calls and triangles of the last frame, for benchmarks.</summary>
    public RenderStats LastFrame { get; private set; }

    public GpuMeshCache Meshes => _meshes;

    private IReadOnlyList<StaticChunk>? _warming;
    private int _warmed;

    /// <summary>
    /// Uploads the merged parts of a scene loading behind the one on display, a few milliseconds a frame, so the
    /// frame that switches it in does not upload a whole city at once; the loader waits until this is done.
    /// </summary>
    private void WarmUp(Engine engine)
    {
        var scenes = engine.Scenes;
        scenes.WarmsAhead = _ready || EnsureReady(engine);
        if (scenes.StaticChunksToWarm is not { } chunks)
        {
            _warming = null;
            return;
        }
        if (!ReferenceEquals(chunks, _warming))
        {
            _warming = chunks;
            _warmed = 0;
        }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_warmed < chunks.Count && System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds < WarmUpMillisecondsPerFrame)
        {
            var chunk = chunks[_warmed++];
            _meshes.Get(chunk.Mesh);
            if (chunk.Material.MainTex is { } tex) _gpu.Texture(tex);
        }
        scenes.WarmUpDone = _warmed >= chunks.Count;
    }

    /// <summary>Real milliseconds a frame may spend uploading a scene's merged parts ahead of its switch.</summary>
    public const double WarmUpMillisecondsPerFrame = 10;

    /// <summary>
    /// Once a scene's merged parts have given up this many bytes of arrays (a whole city's), the memory is
    /// collected and handed back at once: nothing else allocates enough in play for the collector to run.
    /// </summary>
    public const long CollectAfterReleasedBytes = 8L << 20;

    private long _releasedAtCollect;

    /// <summary>Vertices waiting for their first upload that make a scene's worth (a city), not a re-merged cell.</summary>
    public const long CollectBeforeUploadVertices = 100_000;

    /// <summary>
    /// Uploads the merged parts on display that no camera has drawn yet, a few milliseconds a frame, so each
    /// gives up its arrays; when a scene's worth has gone, it is handed back to the system with the loading's
    /// garbage while the scene is still settling in.
    /// </summary>
    private void UploadMergedCity()
    {
        if (!_meshes.UploadPinned(WarmUpMillisecondsPerFrame)) return;
        if (_meshes.ReleasedBytes - _releasedAtCollect < CollectAfterReleasedBytes) return;
        _releasedAtCollect = _meshes.ReleasedBytes;
        FreedMemory.Return();
    }

    public void Draw(Engine engine, WindowFrame frame)
    {
        DrewScene = false;
        _gpu.EndFrame();
        WarmUp(engine);
        var world = engine.FindSystem<RenderWorld>();
        if (world is null || !world.HasActiveCamera) return;
        if (!EnsureReady(engine)) return;
        var stats = new RenderStats();

        world.UpdateStaticBatches();
        if (_pinnedVersion != world.StaticVersion)
        {
            _pinnedVersion = world.StaticVersion;
            _pinScratch.Clear();
            foreach (var chunk in world.StaticChunks) _pinScratch.Add(chunk.Mesh);
            // A new scene's city: its loading's garbage goes back first, before the GPU copies are made beside it.
            if (_meshes.SetPinned(_pinScratch) >= CollectBeforeUploadVertices) FreedMemory.Return();
        }
        UploadMergedCity();
        var settings = engine.GetSystem<RenderSettings>();

        _cameraOrder.Clear();
        _cameraOrder.AddRange(world.Cameras);
        CollectionsMarshal.AsSpan(_cameraOrder).Sort(ByDepth);

        _frameIndex++;
        foreach (var cam in _cameraOrder)
        {
            if (cam.TargetTexture is not { } rt) continue;
            if (cam.RedrawInterval > 1 && _frameIndex % cam.RedrawInterval != 0 && _gpu.HasRenderTarget(rt)) continue;
            var target = _gpu.RenderTarget(rt);
            Raylib.BeginTextureMode(target);
            RenderCamera(cam, world, settings, rt.Width, rt.Height, ref stats);
            Raylib.EndTextureMode();
        }

        int w = Math.Max(1, engine.Screen.Width), h = Math.Max(1, engine.Screen.Height);
        if (w == frame.Width && h == frame.Height)
        {
            // The render size is the window's: drawing straight into the window is the same picture without the copy.
            ReleaseSceneTarget();
            Raylib.ClearBackground(RlColor.Black);
            foreach (var cam in _cameraOrder)
                if (cam.TargetTexture is null) RenderCamera(cam, world, settings, w, h, ref stats);
        }
        else
        {
            EnsureSceneTarget(w, h);
            Raylib.BeginTextureMode(_sceneTarget);
            Raylib.ClearBackground(RlColor.Black);
            foreach (var cam in _cameraOrder)
                if (cam.TargetTexture is null) RenderCamera(cam, world, settings, w, h, ref stats);
            Raylib.EndTextureMode();

            // The target is opaque; copy it without blending, flipped (render targets are stored bottom up).
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(_sceneTarget.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, frame.Width, frame.Height),
                Vector2.Zero, 0f, RlColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        _meshes.EndFrame();
        LastFrame = stats;
        DrewScene = true;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        if (!_ready) return;
        if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
        Raylib.UnloadTexture(_dot);
        Raylib.UnloadTexture(_shadowBox);
        foreach (var p in _programs) p.Unload(_white);
        Raylib.UnloadTexture(_beam);
        Raylib.UnloadShader(_fx);
        Raylib.UnloadShader(_sky);
        _ready = false;
    }

    // ------------------------------------------------------------------ one camera

    private void RenderCamera(Camera cam, RenderWorld world, RenderSettings settings, int w, int h, ref RenderStats stats)
    {
        float aspect = w / (float)h;
        bool fog = settings.Fog && cam.UseFog && settings.FogEnd > settings.FogStart;
        float near = MathF.Max(0.01f, cam.NearClip);
        float far = MathF.Max(near + 0.01f, cam.FarClip);
        // Past the end of the fog everything is fog colour: nothing there needs drawing.
        if (fog) far = MathF.Min(far, MathF.Max(near + 0.01f, settings.FogEnd * 1.02f));
        var eye = cam.Transform.Position;
        var rot = cam.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);

        ClearForCamera(cam, settings);

        var frustum = cam.Orthographic
            ? Frustum.Orthographic(eye, rot, cam.OrthographicSize, aspect, near, far)
            : Frustum.Perspective(eye, rot, cam.FieldOfView, aspect, near, far);
        var view = ViewMath.View(eye, rot);
        var proj = cam.Orthographic
            ? ViewMath.Orthographic(cam.OrthographicSize, aspect, near, far)
            : ViewMath.Perspective(cam.FieldOfView, aspect, near, far);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(ViewMath.ToRaylib(proj));
        Rlgl.SetMatrixModelView(ViewMath.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        SetFrameUniforms(world, settings, eye, fog, cam.Orthographic, cam.OwnLight);
        foreach (var p in _programs) p.SetClipRange(near, far);
        Collect(cam, world, frustum, eye);

        _applied = null;
        Rlgl.DisableColorBlend();
        foreach (var item in _opaque) DrawItemNow(item, ref stats);
        Rlgl.DisableDepthMask();
        DrawSky(cam, settings, forward, up);
        Rlgl.EnableColorBlend();

        // Blended passes keep the target's alpha at 1, so the image stays opaque wherever it is shown.
        UseBlend(additive: false);
        Rlgl.DisableDepthMask();
        DrawShadows(cam, world, frustum, ref stats);
        DrawLightPool(cam, world, frustum, ref stats);
        foreach (var item in _transparent) DrawItemNow(item, ref stats);

        Raylib.BeginShaderMode(_fx);
        Rlgl.DisableBackfaceCulling();
        DrawSprites(cam, world, frustum, eye, right, up, ref stats);
        DrawParticles(cam, world, frustum, right, up, ref stats);
        DrawLines(cam, world, frustum, eye, forward, right, ref stats);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();

        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();

        // Back to the plain 2D projection of the target for whatever is drawn next.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void ClearForCamera(Camera cam, RenderSettings settings)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(cam.BackgroundColor with { A = 1f }));
                return;
            case CameraClearFlags.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                return;
        }
        SkyColors(cam, settings, out var tint, out var horizon);
        // The sky itself is drawn after the solid objects; here only the fast full clear.
        Raylib.ClearBackground(ToRl(cam.Orthographic ? tint : horizon));
    }

    private static void SkyColors(Camera cam, RenderSettings settings, out Color tint, out Color horizon)
    {
        var sky = settings.Skybox;
        tint = (sky is not null && sky.TryGetColor(Material.TintColor, out var t) ? t : cam.BackgroundColor) with { A = 1f };
        // A sky with a colour of its own is lit by the tint, as the light of the hour colours it.
        if (sky is not null && sky.TryGetColor(Material.SkyColor, out var own))
            tint = new Color(own.R * tint.R, own.G * tint.G, own.B * tint.B, 1f);
        horizon = settings.Fog ? settings.FogColor with { A = 1f } : tint;
    }

    /// <summary>
    /// Fills the pixels no solid object covered with the sky: the tint above, fading to the fog colour at the
    /// line where the horizontal direction ahead meets the picture.
    /// </summary>
    private void DrawSky(Camera cam, RenderSettings settings, Vector3 forward, Vector3 up)
    {
        if (cam.ClearFlags != CameraClearFlags.Skybox || cam.Orthographic) return;
        SkyColors(cam, settings, out var tint, out var horizon);
        float horizonNdc;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        float tanV = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        if (flat.LengthSquared() < 1e-6f) horizonNdc = forward.Y < 0f ? 3f : -3f;
        else
        {
            flat = Vector3.Normalize(flat);
            float cz = Vector3.Dot(flat, forward), cy = Vector3.Dot(flat, up);
            horizonNdc = cz < 0.02f ? (forward.Y < 0f ? 3f : -3f) : cy / (cz * tanV);
        }
        Raylib.SetShaderValue(_sky, _sTint, Rgb(tint), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _sHorizon, Rgb(horizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _sBand, new Vector2(horizonNdc, 1.2f), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_sky);
        Rlgl.DisableBackfaceCulling();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetFrameUniforms(RenderWorld world, RenderSettings settings, Vector3 eye, bool fog, bool orthographic, Color? ownLight)
    {
        var sun = world.Sun;
        Vector3 sunDir = sun is not null ? sun.Direction : Vector3.Normalize(new Vector3(0.35f, -1f, 0.5f));
        if (sunDir.LengthSquared() < 1e-8f) sunDir = -Vector3.UnitY;
        sunDir = Vector3.Normalize(sunDir);
        Vector3 sunColor = sun is not null ? Rgb(sun.Color) * MathF.Max(0f, sun.Intensity) : new Vector3(0.8f);
        var fogColor = Rgb(settings.FogColor);
        var ambient = Rgb(settings.AmbientSkyColor);
        if (ownLight is { } own)
        {
            ambient = Rgb(own);
            sunColor = Rgb(own);
        }
        var u = new FrameUniforms(sunDir, sunColor, ambient, eye, fogColor,
            new Vector2(settings.FogStart, settings.FogEnd), fog ? 1f : 0f);
        foreach (var p in _programs) p.SetFrame(u.SunDir, u.SunColor, u.Ambient, u.Eye, u.FogColor, u.FogRange, u.FogOn);
        Raylib.SetShaderValue(_fx, _fViewPos, u.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_fx, _fFogColor, u.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_fx, _fFogRange, u.FogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_fx, _fFogOn, u.FogOn, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_fx, _fAdditive, 0f, ShaderUniformDataType.Float);
    }

    private void Collect(Camera cam, RenderWorld world, in Frustum frustum, Vector3 eye)
    {
        _opaque.Clear();
        _transparent.Clear();
        var chunks = world.StaticChunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (!cam.Sees(chunk.Layer) || !frustum.Intersects(chunk.Bounds)) continue;
            // Small furniture is left out from afar, and from maps, where it would be specks of a pixel or two.
            if (chunk.DrawDistance > 0f && (cam.Orthographic || !chunk.InReach(eye))) continue;
            Add(new DrawItem(chunk.Mesh, chunk.Material, Matrix4x4.Identity, Vector3.DistanceSquared(eye, chunk.Bounds.Center)));
        }
        AddRenderers(world.DynamicRenderers, cam, frustum, eye);
        CollectionsMarshal.AsSpan(_opaque).Sort(FrontToBack);
        CollectionsMarshal.AsSpan(_transparent).Sort(BackToFront);
    }

    private void AddRenderers(IReadOnlyList<MeshRenderer> renderers, Camera cam, in Frustum frustum, Vector3 eye)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { } mesh || r.Material is not { } material || mesh.VertexCount == 0) continue;
            if (!cam.Sees(r.GameObject.Layer)) continue;
            if (r.MinDistance > 0f || r.MaxDistance > 0f)
            {
                float d2 = Vector3.DistanceSquared(eye, (r.LodAnchor ?? r.Transform).Position);
                if (d2 < r.MinDistance * r.MinDistance) continue;
                if (r.MaxDistance > 0f && d2 >= r.MaxDistance * r.MaxDistance) continue;
            }
            var model = r.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transform(model);
            if (!frustum.Intersects(bounds)) continue;
            Add(new DrawItem(mesh, material, model, Vector3.DistanceSquared(eye, bounds.Center)));
        }
    }

    private void Add(in DrawItem item)
    {
        // A blended surface faded out completely (lamp pools by day) costs its pixels and shows nothing.
        if (item.Material.Kind == MaterialKind.Transparent && item.Material.Color.A <= 0.004f) return;
        if (item.Material.Kind == MaterialKind.Transparent) _transparent.Add(item);
        else _opaque.Add(item);
    }

    private static int VariantIndex(bool glossy, bool textured) => (glossy ? 1 : 0) + (textured ? 2 : 0);

    private void DrawItemNow(in DrawItem item, ref RenderStats stats)
    {
        var parts = _meshes.Get(item.Mesh);
        if (parts.Length == 0) return;
        ApplyMaterial(item.Material);
        var model = ViewMath.ToRaylib(item.Model);
        // Mirrored transforms turn their triangles around; cull the other side for them.
        bool mirrored = item.Model.GetDeterminant() < 0f;
        bool doubleSided = item.Material.DoubleSided;
        if (doubleSided) Rlgl.DisableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullBack);
        foreach (var part in parts)
        {
            Raylib.DrawMesh(part, _program.Material, model);
            stats.DrawCalls++;
            stats.Triangles += part.TriangleCount;
        }
        if (doubleSided) Rlgl.EnableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullFront);
    }

    private void ApplyMaterial(Material m)
    {
        if (ReferenceEquals(m, _applied)) return;
        _applied = m;
        float gloss = m.Kind == MaterialKind.Unlit ? 0f : Math.Clamp(m.GetFloat(Material.GlossinessFloat), 0f, 1f);
        var tex = m.MainTex;
        _program = _programs[VariantIndex(gloss > 0f, tex is not null)];
        bool windows = m.TryGetColor(Material.WindowGlow, out var glow);
        _program.SetMaterial(tex is null ? _white : _gpu.Texture(tex), ToRl(m.Color), m.GetTextureOffset(Material.MainTexture),
            gloss, m.Kind == MaterialKind.Unlit, Rgb(m.EmissionColor), windows ? Rgb(glow) : Vector3.Zero, windows);
    }

    // ------------------------------------------------------------------ contact shadows

    private const float ShadowLift = 0.03f;
    private const float ShadowSunPush = 0.35f;
    private const float ShadowReach = 140f;

    /// <summary>
    /// The soft patches under moving bodies, in one batch: each a quad on the ground turned with its body and
    /// pushed away from the sun by a share of its height, darkest under a high sun. Not on orthographic maps.
    /// </summary>
    private void DrawShadows(Camera cam, RenderWorld world, in Frustum frustum, ref RenderStats stats)
    {
        var shadows = world.Shadows;
        if (shadows.Count == 0 || cam.Orthographic) return;
        var sun = world.Sun;
        var sunDir = sun is not null && sun.Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        // A low sun stretches the push; a sun below the horizon (or none) leaves only the patch under the body.
        float down = MathF.Max(0.25f, -sunDir.Y);
        var push = new Vector3(sunDir.X, 0f, sunDir.Z) / down * ShadowSunPush;
        float strength = sun is null ? 0.5f : Math.Clamp((sun.Color.R + sun.Color.G + sun.Color.B) / 3f * sun.Intensity, 0.35f, 1f);
        var eye = cam.Transform.Position;
        Raylib.BeginShaderMode(_fx);
        Rlgl.DisableBackfaceCulling();
        for (int pass = 0; pass < 2; pass++)
        {
            var tex = pass == 0 ? _shadowBox : _dot;
            bool round = pass == 1;
            bool begun = false;
            for (int i = 0; i < shadows.Count; i++)
            {
                var s = shadows[i];
                if (s.Round != round || !cam.Sees(s.GameObject.Layer)) continue;
                var t = s.Transform;
                var p = t.Position;
                if (Vector3.DistanceSquared(p, eye) > ShadowReach * ShadowReach) continue;
                var fwd = t.Forward;
                var flat = new Vector3(fwd.X, 0f, fwd.Z);
                flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
                var side = new Vector3(flat.Z, 0f, -flat.X);
                var centre = p + push * s.Height + new Vector3(0f, ShadowLift, 0f);
                var ax = side * (s.Size.X * 0.5f);
                var az = flat * (s.Size.Y * 0.5f);
                var reach = new Vector3(MathF.Abs(ax.X) + MathF.Abs(az.X), 0.1f, MathF.Abs(ax.Z) + MathF.Abs(az.Z));
                if (!frustum.Intersects(new Bounds(centre - reach, centre + reach))) continue;
                if (!begun)
                {
                    Rlgl.SetTexture(tex.Id);
                    begun = true;
                }
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(RlQuads);
                Rlgl.Color4f(0f, 0f, 0f, Math.Clamp(s.Opacity * strength, 0f, 1f));
                Quad(centre, ax, az, 0f, 0f, 1f, 1f);
                Rlgl.End();
                stats.Sprites++;
            }
            if (begun)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetTexture(0);
            }
        }
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    // ------------------------------------------------------------------ the headlights' light on the road

    /// <summary>Where on the floor the pool starts (past the bumper) and its width there, metres.</summary>
    private const float PoolNear = 1.2f, PoolNearWidth = 2.4f;
    private const float PoolLift = 0.05f;

    /// <summary>
    /// The brightest spot light's pool of light on the floor below it: one additive quad, widening with the
    /// cone from just ahead of the light to its range, brightest near and fading out. The software rasteriser
    /// pays only for the pool's own pixels instead of a cone test on every pixel of the view.
    /// </summary>
    private void DrawLightPool(Camera cam, RenderWorld world, in Frustum frustum, ref RenderStats stats)
    {
        if (cam.Orthographic || world.Spot is not { } spot || spot.Range <= PoolNear) return;
        var t = spot.Transform;
        var dir = spot.Direction;
        var flat = new Vector3(dir.X, 0f, dir.Z);
        if (flat.LengthSquared() < 1e-6f) return;
        flat = Vector3.Normalize(flat);
        var side = new Vector3(flat.Z, 0f, -flat.X);
        var floor = t.Position - new Vector3(0f, spot.FloorDistance - PoolLift, 0f);
        float far = spot.Range;
        float farHalf = MathF.Tan(Math.Clamp(spot.SpotAngle, 1f, 120f) * MathF.PI / 360f) * far;
        Vector3 nl = floor + flat * PoolNear - side * (PoolNearWidth * 0.5f), nr = floor + flat * PoolNear + side * (PoolNearWidth * 0.5f);
        Vector3 fl = floor + flat * far - side * farHalf, fr = floor + flat * far + side * farHalf;
        var min = Vector3.Min(Vector3.Min(nl, nr), Vector3.Min(fl, fr)) - new Vector3(0f, 0.1f, 0f);
        var max = Vector3.Max(Vector3.Max(nl, nr), Vector3.Max(fl, fr)) + new Vector3(0f, 0.1f, 0f);
        if (!frustum.Intersects(new Bounds(min, max))) return;
        var c = spot.Color;
        float k = Math.Clamp(spot.Intensity * PoolStrength, 0f, 1f);
        Raylib.BeginShaderMode(_fx);
        Raylib.SetShaderValue(_fx, _fAdditive, 1f, ShaderUniformDataType.Float);
        UseBlend(additive: true);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_beam.Id);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4f(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), k);
        // The texture's v runs from the near edge (0) to the far one (1).
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(nl.X, nl.Y, nl.Z);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(fl.X, fl.Y, fl.Z);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(fr.X, fr.Y, fr.Z);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(nr.X, nr.Y, nr.Z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.SetShaderValue(_fx, _fAdditive, 0f, ShaderUniformDataType.Float);
        UseBlend(additive: false);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        stats.Sprites++;
    }

    /// <summary>How much of the light's intensity the pool adds at its brightest.</summary>
    private const float PoolStrength = 0.9f;

    // ------------------------------------------------------------------ effects (quads built in world space)

    private void DrawSprites(Camera cam, RenderWorld world, in Frustum frustum, Vector3 eye, Vector3 camRight, Vector3 camUp, ref RenderStats stats)
    {
        _sprites.Clear();
        var list = world.Sprites;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.Color.A <= 0.004f || !cam.Sees(s.GameObject.Layer)) continue;
            var b = s.Bounds;
            if (!frustum.Intersects(b)) continue;
            _sprites.Add((s, Vector3.DistanceSquared(eye, b.Center)));
        }
        if (_sprites.Count == 0) return;
        CollectionsMarshal.AsSpan(_sprites).Sort(SpritesBackToFront);
        foreach (var (s, _) in _sprites)
        {
            var t = s.Transform;
            var scale = t.LossyScale;
            var center = t.TransformPoint(s.Offset);
            Vector3 ax, ay;
            if (s.FaceCamera)
            {
                ax = camRight * (s.Size.X * scale.X * 0.5f);
                ay = camUp * (s.Size.Y * scale.Y * 0.5f);
            }
            else
            {
                ax = t.Right * (s.Size.X * scale.X * 0.5f);
                ay = t.Up * (s.Size.Y * scale.Y * 0.5f);
            }
            var c = s.Color;
            var tex = s.Sprite is { } sprite ? _gpu.Texture(sprite) : _white;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(RlQuads);
            Rlgl.Color4f(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));
            Quad(center, ax, ay, 0f, 0f, 1f, 1f);
            Rlgl.End();
            Rlgl.SetTexture(0);
            stats.Sprites++;
        }
    }

    private void DrawParticles(Camera cam, RenderWorld world, in Frustum frustum, Vector3 camRight, Vector3 camUp, ref RenderStats stats)
    {
        var systems = world.ParticleSystems;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.ParticleCount == 0 || !cam.Sees(ps.GameObject.Layer) || !frustum.Intersects(ps.Bounds)) continue;
            var mat = ps.Material;
            var tex = mat?.MainTex is { } mt ? _gpu.Texture(mt) : _dot;
            var tint = mat?.Color ?? Color.White;
            var off = mat?.GetTextureOffset(Material.MainTexture) ?? Vector2.Zero;
            if (ps.Additive)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.SetShaderValue(_fx, _fAdditive, 1f, ShaderUniformDataType.Float);
                UseBlend(additive: true);
            }
            var particles = ps.Particles;
            float endScale = ps.EndSizeScale;
            bool fade = ps.FadeOut;
            bool soft = ps.SoftSides;
            Rlgl.SetTexture(tex.Id);
            for (int start = 0; start < particles.Length; start += ParticlesPerBatch)
            {
                int end = Math.Min(particles.Length, start + ParticlesPerBatch);
                Rlgl.CheckRenderBatchLimit((end - start) * 4 * (soft ? SoftSidedStrips : 1));
                Rlgl.Begin(RlQuads);
                for (int i = start; i < end; i++)
                {
                    ref readonly var p = ref particles[i];
                    float age = p.NormalizedAge;
                    float alpha = p.Color.A * tint.A * MathF.Min(1f, age * 12f) * (fade ? 1f - age : 1f);
                    float half = p.Size * (1f + (endScale - 1f) * age) * 0.5f;
                    float r = Math.Clamp(p.Color.R * tint.R, 0f, 1f), g = Math.Clamp(p.Color.G * tint.G, 0f, 1f);
                    float b = Math.Clamp(p.Color.B * tint.B, 0f, 1f), a = Math.Clamp(alpha, 0f, 1f);
                    if (soft) SoftSidedQuad(p.Position, camRight * half, camUp * half, off, r, g, b, a);
                    else
                    {
                        Rlgl.Color4f(r, g, b, a);
                        Quad(p.Position, camRight * half, camUp * half, off.X, off.Y, off.X + 1f, off.Y + 1f);
                    }
                }
                Rlgl.End();
                stats.Particles += end - start;
            }
            Rlgl.SetTexture(0);
            if (ps.Additive)
            {
                Rlgl.DrawRenderBatchActive();
                UseBlend(additive: false);
                Raylib.SetShaderValue(_fx, _fAdditive, 0f, ShaderUniformDataType.Float);
            }
        }
    }

    private void DrawLines(Camera cam, RenderWorld world, in Frustum frustum, Vector3 eye, Vector3 camForward, Vector3 camRight, ref RenderStats stats)
    {
        var lines = world.Lines;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            int n = line.PositionCount;
            if (n < 2 || line.Color.A <= 0.004f || !cam.Sees(line.GameObject.Layer) || !frustum.Intersects(line.Bounds)) continue;
            if (line.AlwaysOnTop)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
            }
            var c = line.Color;
            float half = MathF.Max(0.001f, line.Width) * 0.5f;
            Rlgl.SetTexture(_white.Id);
            for (int i = 0; i + 1 < n; i++)
            {
                var a = line.GetWorldPosition(i);
                var b = line.GetWorldPosition(i + 1);
                var seg = b - a;
                float len = seg.Length();
                if (len < 1e-5f) continue;
                var dir = seg / len;
                var toEye = cam.Orthographic ? -camForward : eye - (a + b) * 0.5f;
                var side = Vector3.Cross(dir, toEye);
                side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) * half : camRight * half;
                // Each piece reaches half a width past its ends so the joints have no gaps.
                var a2 = a - dir * half;
                var b2 = b + dir * half;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(RlQuads);
                Rlgl.Color4f(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));
                Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(a2.X - side.X, a2.Y - side.Y, a2.Z - side.Z);
                Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(a2.X + side.X, a2.Y + side.Y, a2.Z + side.Z);
                Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(b2.X + side.X, b2.Y + side.Y, b2.Z + side.Z);
                Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(b2.X - side.X, b2.Y - side.Y, b2.Z - side.Z);
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
            stats.Lines++;
            if (line.AlwaysOnTop)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthTest();
            }
        }
    }

    /// <summary>Alpha or additive blending of colour that leaves the target's alpha as it is.</summary>
    private static void UseBlend(bool additive)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, additive ? GlOne : GlOneMinusSrcAlpha, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>
    /// A particle drawn as strips side by side that fade in from its left side and out to its right (by vertex
    /// alpha), for a texture scrolled across it that has no sides of its own. Done with vertices rather than in the
    /// effect shader: a software rasteriser would pay for the shader's branch on every effect pixel.
    /// </summary>
    private static void SoftSidedQuad(Vector3 c, Vector3 ax, Vector3 ay, Vector2 off, float r, float g, float b, float a)
    {
        for (int k = 0; k < SoftSidedStrips; k++)
        {
            float s0 = SoftSidedEdges[k], s1 = SoftSidedEdges[k + 1];
            float a0 = a * SoftSidedAlpha[k], a1 = a * SoftSidedAlpha[k + 1];
            Vector3 left = c + ax * (2f * s0 - 1f), right = c + ax * (2f * s1 - 1f);
            Vector3 tl = left + ay, bl = left - ay, br = right - ay, tr = right + ay;
            Rlgl.Color4f(r, g, b, a0);
            Rlgl.TexCoord2f(off.X + s0, off.Y); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
            Rlgl.TexCoord2f(off.X + s0, off.Y + 1f); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
            Rlgl.Color4f(r, g, b, a1);
            Rlgl.TexCoord2f(off.X + s1, off.Y + 1f); Rlgl.Vertex3f(br.X, br.Y, br.Z);
            Rlgl.TexCoord2f(off.X + s1, off.Y); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        }
    }

    // A soft-sided particle's strips across its width: fading in over its first 35 %, out over its last.
    private const int SoftSidedStrips = 3;
    private static readonly float[] SoftSidedEdges = [0f, 0.35f, 0.65f, 1f];
    private static readonly float[] SoftSidedAlpha = [0f, 1f, 1f, 0f];

    /// <summary>One quad around <paramref name="c"/> spanned by half axes; texture v runs down the picture.</summary>
    private static void Quad(Vector3 c, Vector3 ax, Vector3 ay, float u0, float v0, float u1, float v1)
    {
        Vector3 tl = c - ax + ay, bl = c - ax - ay, br = c + ax - ay, tr = c + ax + ay;
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
    }

    // ------------------------------------------------------------------ set-up

    private bool EnsureReady(Engine engine)
    {
        if (_ready) return true;
        if (_failed) return false;
        _fx = Raylib.LoadShaderFromMemory(SceneShaders.EffectVertex, SceneShaders.EffectFragment);
        bool compiled = _fx.Id != 0 && _fx.Id != Rlgl.GetShaderIdDefault();
        for (int i = 0; i < _programs.Length; i++)
        {
            bool glossy = (i & 1) != 0, textured = (i & 2) != 0;
            var p = LitProgram.Load(SceneShaders.Lit(SceneShaders.LitVertex, glossy, textured), SceneShaders.Lit(SceneShaders.LitFragment, glossy, textured));
            if (p is null) compiled = false;
            else _programs[i] = p;
        }
        uint fallback = Rlgl.GetShaderIdDefault();
        if (!compiled)
        {
            engine.Log.Error("Scene shaders did not compile; the 3D view is not drawn.");
            _failed = true;
            return false;
        }
        _program = _programs[0];
        _sky = Raylib.LoadShaderFromMemory(SceneShaders.SkyVertex, SceneShaders.SkyFragment);
        if (_sky.Id == 0 || _sky.Id == fallback)
        {
            engine.Log.Error("Sky shader did not compile; the 3D view is not drawn.");
            _failed = true;
            return false;
        }
        _sTint = Raylib.GetShaderLocation(_sky, "skyTint");
        _sHorizon = Raylib.GetShaderLocation(_sky, "horizonColor");
        _sBand = Raylib.GetShaderLocation(_sky, "horizonBand");
        _fViewPos = Raylib.GetShaderLocation(_fx, "viewPosition");
        _fFogColor = Raylib.GetShaderLocation(_fx, "fogColor");
        _fFogRange = Raylib.GetShaderLocation(_fx, "fogRange");
        _fFogOn = Raylib.GetShaderLocation(_fx, "fogOn");
        _fAdditive = Raylib.GetShaderLocation(_fx, "additive");

        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var dot = Raylib.GenImageGradientRadial(32, 32, 0.1f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
        _shadowBox = ShadowTexture.RoundedBox();
        _beam = ShadowTexture.LightPool();
        Raylib.SetTextureFilter(_beam, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_shadowBox, TextureFilter.Bilinear);
        _ready = true;
        return true;
    }

    private void ReleaseSceneTarget()
    {
        if (_sceneTarget.Id == 0) return;
        Raylib.UnloadRenderTexture(_sceneTarget);
        _sceneTarget = default;
    }

    private void EnsureSceneTarget(int w, int h)
    {
        if (_sceneTarget.Id != 0 && _sceneTarget.Texture.Width == w && _sceneTarget.Texture.Height == h) return;
        if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
        _sceneTarget = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
    }

    private static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>One compiled variant of the mesh shader with its raylib material and uniform locations.</summary>
    private sealed class LitProgram
    {
        private Shader _shader;
        private int _texOffset, _gloss, _unlit, _emission, _sunDir, _sunColor, _ambient, _viewPos, _fogColor, _fogRange, _fogOn;
        private int _windowGlow, _windowMask, _clipRange;

        public RlMaterial Material;

        public static LitProgram? Load(string vertex, string fragment)
        {
            var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
            var p = new LitProgram { _shader = shader, Material = Raylib.LoadMaterialDefault() };
            p.Material.Shader = shader;
            p._texOffset = Raylib.GetShaderLocation(shader, "texOffset");
            p._gloss = Raylib.GetShaderLocation(shader, "glossiness");
            p._unlit = Raylib.GetShaderLocation(shader, "unlit");
            p._emission = Raylib.GetShaderLocation(shader, "emission");
            p._sunDir = Raylib.GetShaderLocation(shader, "sunDirection");
            p._sunColor = Raylib.GetShaderLocation(shader, "sunColor");
            p._ambient = Raylib.GetShaderLocation(shader, "ambientColor");
            p._viewPos = Raylib.GetShaderLocation(shader, "viewPosition");
            p._fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            p._fogRange = Raylib.GetShaderLocation(shader, "fogRange");
            p._fogOn = Raylib.GetShaderLocation(shader, "fogOn");
            p._windowGlow = Raylib.GetShaderLocation(shader, "windowGlow");
            p._windowMask = Raylib.GetShaderLocation(shader, "windowMask");
            p._clipRange = Raylib.GetShaderLocation(shader, "clipRange");
            return p;
        }

        public void SetFrame(Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 eye, Vector3 fogColor, Vector2 fogRange, float fogOn)
        {
            Raylib.SetShaderValue(_shader, _sunDir, sunDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _viewPos, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_shader, _fogOn, fogOn, ShaderUniformDataType.Float);
        }

        public void SetClipRange(float near, float far) =>
            Raylib.SetShaderValue(_shader, _clipRange, new Vector2(near, far), ShaderUniformDataType.Vec2);

        public unsafe void SetMaterial(RlTexture texture, RlColor color, Vector2 offset, float gloss, bool unlit, Vector3 emission,
            Vector3 windowGlow, bool windowMask)
        {
            Raylib.SetShaderValue(_shader, _windowGlow, windowGlow, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _windowMask, windowMask ? 1f : 0f, ShaderUniformDataType.Float);
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            Raylib.SetShaderValue(_shader, _texOffset, offset, ShaderUniformDataType.Vec2);
            if (_gloss >= 0) Raylib.SetShaderValue(_shader, _gloss, gloss, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _emission, emission, ShaderUniformDataType.Vec3);
        }

        public unsafe void Unload(RlTexture white)
        {
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
            Raylib.UnloadMaterial(Material); // frees the shader with it
        }
    }

    private readonly record struct FrameUniforms(Vector3 SunDir, Vector3 SunColor, Vector3 Ambient, Vector3 Eye, Vector3 FogColor, Vector2 FogRange, float FogOn);

    private readonly record struct DrawItem(PlatformMesh Mesh, Material Material, Matrix4x4 Model, float Distance);
}

/// <summary>What one frame of the 3D view cost.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Triangles;
    public int Particles;
    public int Sprites;
    public int Lines;
}
