using System.Numerics;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Rendering.Shadows;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = ChainDerby.Engine.Rendering.Material;
using RaylibMaterial = Raylib_cs.Material;

namespace ChainDerby.Desktop.Rendering;

/// <summary>Draws the scene graph's 3D part from the main camera, mirrored so that +x is on the right.</summary>
internal sealed unsafe class SceneRenderer : IOverlay, IDisposable
{
    /// <summary>A mesh whose bounding sphere is larger than this on screen (radius, pixels) is drawn at its fine level (balls).</summary>
    private const float FineAbovePixels = 80f;

    /// <summary>Smaller than this, a mesh is drawn at its coarse level.</summary>
    private const float CoarseBelowPixels = 60f;

    /// <summary>Smaller than this, at its far level.</summary>
    private const float FarBelowPixels = 20f;

    /// <summary>Rows of sky drawn past the horizon, so that no seam shows.</summary>
    private const float SkyMarginRows = 2f;

    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    private LitShader _shader = null!;
    private LitShader _flatShader = null!;
    private LitShader _instancedShader = null!;
    private SunShadows? _sun;
    private PlanarShadows? _planar;
    private readonly TextWriter? _warnings;
    private bool _warnedNoStencil;
    private ShadowQuality _shadowsInUse;
    private readonly MeshCache _meshes = new();
    private readonly SceneWalker _walker;
    private readonly ShadowBatch _shadows = new();
    private readonly ShadowMeshes _shadowMeshes = new();
    private readonly MeshInstances _shadowInstances = new();
    private readonly Action<int, DynamicMesh> _drawShadow;
    private readonly List<(float Depth, MeshDraw Draw)> _transparent = [];
    private readonly MeshInstances _opaque = new();
    private readonly EffectsRenderer _effects = new();
    private readonly PlayerMarker _marker = new();
    private RaylibMaterial _material;
    private RaylibMaterial _flatMaterial;
    private RaylibMaterial _instancedMaterial;
    private StaticBatch _batch = new();
    // The first draw of a scene gathers its still meshes into the batch.
    private bool _newScene = true;
    private long _frame;

    /// <param name="warnings">Where to say that a setting could not be honoured on this display (once each).</param>
    public SceneRenderer(ShadowQuality shadows, TextWriter? warnings = null)
    {
        _warnings = warnings;
        _walker = new SceneWalker(Poses);
        _material = Raylib.LoadMaterialDefault();
        _flatMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial = Raylib.LoadMaterialDefault();
        Shadows = shadows;
        UseShadows(shadows);
        _drawShadow = DrawShadow;
    }

    /// <summary>How the sun's shadows are to be drawn; a change takes effect from the next frame.</summary>
    public ShadowQuality Shadows { get; set; }

    /// <summary>Draw calls of the last frame's 3D pass (meshes, batches, shadows).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles submitted by the last frame's 3D pass.</summary>
    public int Triangles { get; private set; }

    public MeshCache Meshes => _meshes;

    public DrawList DrawList { get; } = new();

    /// <summary>The moving objects' last two engine-frame poses, and where the next present stands between them.</summary>
    public EnginePoses Poses { get; } = new();

    /// <summary>The drawn view's shake on heavy hits (its ReduceMotion turns it off).</summary>
    public CameraShake Shake { get; } = new();

    /// <summary>Struck bodies flash white (its ReduceMotion turns it off).</summary>
    public HitFlash Flash { get; } = new();

    /// <summary>Sparks at strikes, smoke from damaged cars.</summary>
    public DamageEffects Damage { get; } = new();

    /// <summary>A camera of the host's own (the editor's), drawn from instead of the scene's main camera; null: the scene's.</summary>
    public FreeCamera? FreeCamera { get; set; }

    /// <summary>The last frame's view, for the user interface; null without a main camera.</summary>
    public ViewProjection? View { get; private set; }

    /// <summary>The box of the scene's still parts drawn (floor, walls, props), once they are gathered.</summary>
    public Bounds? ArenaBounds => _batch.Bounds;

    /// <summary>A new scene: its own batch, no effects, poses or shake of the last.</summary>
    public void SceneLive(LiveScene scene)
    {
        _batch.Dispose();
        _batch = new StaticBatch();
        _effects.Reset();
        Poses.Clear();
        Shake.Reset();
        Flash.Reset();
        Damage.SceneLive(scene);
        _marker.SceneLive(scene);
        _newScene = true;
    }

    /// <summary>Keeps the moving objects' poses of the engine frame that just ran, to draw between it and the next.</summary>
    public void AfterFrame(Runtime runtime, double elapsed) => _walker.Record(runtime.Scene);

    /// <summary>
    /// Clears, gathers and draws one frame of the scene; call between BeginDrawing and EndDrawing.
    /// A held frame draws the last one's picture again, everything in it standing still.
    /// </summary>
    public void Draw(Scene scene, Vector2 screen, float frameTime, bool hold = false)
    {
        _frame++;
        DrawCalls = 0;
        Triangles = 0;
        if (Shadows != _shadowsInUse)
        {
            UseShadows(Shadows);
        }
        bool newScene = _newScene;
        _newScene = false;
        hold &= !newScene && DrawList.CameraPose is not null;
        if (hold)
        {
            frameTime = 0f;
        }
        else
        {
            _batch.Refresh();
            _walker.Walk(scene, _batch, newScene, DrawList);
            foreach (var (renderer, mesh) in DrawList.StillMeshes)
            {
                _batch.Add(renderer, mesh);
            }
            Flash.Apply(DrawList.Meshes, frameTime);
            Damage.Feed(_effects, frameTime, _frame);
        }

        var sky = scene.First<Sky>();
        var (skyTop, skyHorizon) = sky is null ? (Sky.DefaultTop, Sky.DefaultHorizon) : (sky.Top, sky.Horizon);
        var camera = scene.MainCamera;
        ViewProjection view;
        if (FreeCamera is { } free)
        {
            view = ViewProjection.Create(free.Position, free.Rotation, free.FieldOfView, screen, free.Near, free.Far);
        }
        else if (camera is null || DrawList.CameraPose is not { } pose)
        {
            DrawSky(screen, screen.Y, skyTop, skyHorizon);
            View = null;
            return;
        }
        else
        {
            view = ViewProjection.Create(pose.Position + Shake.Offset(pose.Rotation, frameTime), pose.Rotation, camera.FieldOfView, screen, camera.NearClip, camera.FarClip);
        }
        View = view;
        DrawSunShadows(LightDirection(scene));
        // Below the horizon, void shows above the walls (and props taller than them): the sky's
        // gradient reaches down to where the arena's floor meets its edge.
        DrawSky(screen, MathF.Max(view.HorizonRow(), _batch.Bounds is { } arena ? view.LowestRowOfBase(arena) : screen.Y), skyTop, skyHorizon,
            withStencil: _planar is not null);
        var light = SetLight(scene, view, skyHorizon);
        if (!hold)
        {
            _marker.Update(DrawList.Meshes, view, frameTime);
        }

        Mirrored3D.Begin(view);

        // The batch was refreshed above; still meshes found this frame join it from the next.
        var groups = _batch.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            DrawGpu(groups[i].Mesh, Look(groups[i].Material, 0f), 1f, Matrix4x4.Identity, groups[i].Flat);
        }
        _transparent.Clear();
        foreach (var draw in DrawList.Meshes)
        {
            if (!InView(draw, view))
            {
                continue;
            }
            if (IsTransparent(draw))
            {
                _transparent.Add((view.Depth(draw.World.Translation), draw));
            }
            else if (MeshInstances.ScalesEvenly(draw.World))
            {
                AddOpaque(draw, view);
            }
            else
            {
                DrawMesh(draw, view);
            }
        }
        DrawOpaque();

        if (_planar is not null)
        {
            DrawPlanarShadows(view, light);
        }
        Rlgl.DisableDepthMask();
        if (_sun is null && _planar is null)
        {
            DrawFloorShadows();
        }
        DrawMarker();
        _effects.Draw(DrawList, view, frameTime, _frame);
        _transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var (_, draw) in _transparent)
        {
            DrawMesh(draw, view);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Mirrored3D.End();
        _meshes.EvictUnused(_frame);
        _shadowMeshes.EvictUnused(_frame);
    }

    public void Dispose()
    {
        _batch.Dispose();
        _meshes.Dispose();
        _shadows.Dispose();
        _sun?.Dispose();
        _planar?.Dispose();
        _shadowMeshes.Dispose();
        _effects.Dispose();
        // Materials share our shader: free the maps only, the shader once.
        Raylib.MemFree(_material.Maps);
        Raylib.MemFree(_flatMaterial.Maps);
        Raylib.MemFree(_instancedMaterial.Maps);
        _shader.Dispose();
        _flatShader.Dispose();
        _instancedShader.Dispose();
    }

    private static bool IsTransparent(in MeshDraw draw)
    {
        if (draw.Alpha < 1f)
        {
            return true;
        }
        for (int i = 0; i < draw.Renderer.MaterialCount; i++)
        {
            if (draw.Renderer.MaterialAt(i) is { } m && (m.Transparent || m.Colour.A < 1f))
            {
                return true;
            }
        }
        return false;
    }

    private void DrawMesh(in MeshDraw draw, ViewProjection view)
    {
        var subs = _meshes.Get(draw.Mesh, _frame, Detail(draw, view));
        var transform = Matrix4x4.Transpose(draw.World);
        // One material per sub-mesh; a sub-mesh without a material is not drawn.
        for (int i = 0; i < subs.Length && i < draw.Renderer.MaterialCount; i++)
        {
            if (draw.Renderer.MaterialAt(i) is { } material)
            {
                DrawGpu(subs[i], Look(material, draw.Flash), draw.Alpha, transform);
            }
        }
    }

    /// <summary>An opaque mesh joins the frame's instances of its kind, drawn together by <see cref="DrawOpaque"/>.</summary>
    private void AddOpaque(in MeshDraw draw, ViewProjection view)
    {
        var subs = _meshes.Get(draw.Mesh, _frame, Detail(draw, view));
        var transform = Matrix4x4.Transpose(draw.World);
        for (int i = 0; i < subs.Length && i < draw.Renderer.MaterialCount; i++)
        {
            if (draw.Renderer.MaterialAt(i) is { } material)
            {
                _opaque.Add(subs[i], Look(material, draw.Flash), transform);
            }
        }
    }

    /// <summary>Each kind of opaque mesh in one call; a kind seen once draws as a single mesh.</summary>
    private void DrawOpaque()
    {
        foreach (var group in _opaque.Groups)
        {
            if (group.Count == 1)
            {
                DrawGpu(group.Mesh, group.Look, 1f, group.Transforms[0]);
                continue;
            }
            _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = group.Look.Colour.ToRaylib(1f);
            _instancedShader.SetEmission(group.Look.Emission);
            group.Mesh.DrawInstanced(_instancedMaterial, group.Transforms);
            DrawCalls += group.Mesh.PartCount;
            Triangles += group.Mesh.TriangleCount * group.Count;
        }
        _opaque.Clear();
    }

    /// <summary>A material's paint, whitened by a flash (0 none, 1 white), glowing as much.</summary>
    private static MeshLook Look(EngineMaterial material, float flash) => flash > 0f
        ? new MeshLook(Colour.Lerp(material.Colour, Colour.White with { A = material.Colour.A }, flash), material.Emission + (1f - material.Emission) * flash)
        : new MeshLook(material.Colour, material.Emission);

    /// <summary>Whether any of a mesh's bounding sphere is inside the view.</summary>
    private static bool InView(in MeshDraw draw, ViewProjection view)
    {
        var (centre, radius) = BoundingSphere(draw);
        return view.Sees(centre, radius);
    }

    private static (Vector3 Centre, float Radius) BoundingSphere(in MeshDraw draw)
    {
        var w = draw.World;
        float scale = MathF.Max(new Vector3(w.M11, w.M12, w.M13).Length(), MathF.Max(new Vector3(w.M21, w.M22, w.M23).Length(), new Vector3(w.M31, w.M32, w.M33).Length()));
        return (Vector3.Transform(draw.Mesh.Bounds.Centre, w), draw.Mesh.Bounds.Size.Length() * 0.5f * scale);
    }

    /// <summary>
    /// Clears the screen and draws the sky's gradient (over the whole screen's height, as ever) only
    /// down to a row below which the floor and walls cover the screen, not filling it twice; the
    /// clear colour is the gradient's at that row.
    /// </summary>
    private static void DrawSky(Vector2 screen, float row, Colour top, Colour horizon, bool withStencil = false)
    {
        int rows = (int)MathF.Min(screen.Y, MathF.Ceiling(row) + SkyMarginRows);
        var bottom = Colour.Lerp(top, horizon, screen.Y > 0f ? rows / screen.Y : 1f);
        if (withStencil)
        {
            var c = bottom.ToRaylib();
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            NativeGl.Clear(NativeGl.ColourBufferBit | NativeGl.DepthBufferBit | NativeGl.StencilBufferBit);
        }
        else
        {
            Raylib.ClearBackground(bottom.ToRaylib());
        }
        if (rows > 0)
        {
            Raylib.DrawRectangleGradientV(0, 0, (int)screen.X, rows, top.ToRaylib(), bottom.ToRaylib());
        }
    }

    /// <summary>The level of detail for a mesh's size on screen; one the camera is inside is drawn in full.</summary>
    private static MeshDetail Detail(in MeshDraw draw, ViewProjection view)
    {
        var (centre, radius) = BoundingSphere(draw);
        float depth = view.Depth(centre);
        if (depth <= radius)
        {
            return MeshDetail.Full;
        }
        float pixels = radius * view.PixelsPerUnitAtDepthOne / depth;
        return pixels > FineAbovePixels ? MeshDetail.Fine
            : pixels >= CoarseBelowPixels ? MeshDetail.Full
            : pixels >= FarBelowPixels ? MeshDetail.Coarse
            : MeshDetail.Far;
    }

    /// <summary>Flat: a merged group of flat triangles, the same picture with the light worked out per vertex.</summary>
    private void DrawGpu(GpuMesh mesh, MeshLook look, float alpha, Matrix4x4 raylibTransform, bool flat = false)
    {
        var target = flat ? _flatMaterial : _material;
        target.Maps[(int)MaterialMapIndex.Albedo].Color = look.Colour.ToRaylib(alpha);
        (flat ? _flatShader : _shader).SetEmission(look.Emission);
        mesh.Draw(target, raylibTransform);
        DrawCalls += mesh.PartCount;
        Triangles += mesh.TriangleCount;
    }

    /// <summary>Shaders and shadow maps for a quality; Off (and drivers that cannot compare depth) keep the floor discs.</summary>
    private void UseShadows(ShadowQuality quality)
    {
        _shadowsInUse = quality;
        SunShadows.Unbind(_material);
        SunShadows.Unbind(_flatMaterial);
        SunShadows.Unbind(_instancedMaterial);
        _sun?.Dispose();
        _sun = null;
        _planar?.Dispose();
        _planar = quality == ShadowQuality.On ? PlanarShadows.ForWindow() : null;
        if (quality == ShadowQuality.On && _planar is null && !_warnedNoStencil)
        {
            _warnedNoStencil = true;
            _warnings?.WriteLine("warning: Shadows ON needs a stencil buffer, which this display's OpenGL did not give the window: soft discs are drawn under cars and balls instead (HIGH draws the sun's shadows without one).");
        }
        bool shadeMaps = quality == ShadowQuality.High;
        _shader?.Dispose();
        _flatShader?.Dispose();
        _instancedShader?.Dispose();
        _shader = new LitShader(shadeMaps);
        _flatShader = new LitShader(FlatShading.VertexSource, FlatShading.FragmentSource, "flat", shadeMaps);
        _instancedShader = LitShader.Instanced(shadeMaps);
        _material.Shader = _shader.Shader;
        _flatMaterial.Shader = _flatShader.Shader;
        _instancedMaterial.Shader = _instancedShader.Shader;
        if (shadeMaps)
        {
            _sun = new SunShadows();
            _sun.Bind(_material);
            _sun.Bind(_flatMaterial);
            _sun.Bind(_instancedMaterial);
        }
    }

    /// <summary>The still map when the arena changed, then this frame's moving casters at their coarse level.</summary>
    private void DrawSunShadows(Vector3 lightDirection)
    {
        if (_sun is null)
        {
            return;
        }
        _sun.Prepare(_batch, lightDirection);
        if (_sun.BeginMoving())
        {
            foreach (var draw in DrawList.Meshes)
            {
                if (IsTransparent(draw))
                {
                    continue;
                }
                var subs = _meshes.Get(draw.Mesh, _frame, MeshDetail.Coarse);
                var transform = Matrix4x4.Transpose(draw.World);
                for (int i = 0; i < subs.Length && i < draw.Renderer.MaterialCount; i++)
                {
                    if (draw.Renderer.MaterialAt(i) is not null)
                    {
                        _sun.Cast(subs[i], transform);
                    }
                }
            }
            SunShadows.EndMoving();
            _sun.Bind(_material);
            _sun.Bind(_flatMaterial);
            _sun.Bind(_instancedMaterial);
        }
        DrawCalls += _sun.DrawCalls;
        Triangles += _sun.Triangles;
        if (_sun.Floor is { } floor)
        {
            _shader.SetSun(floor, _sun.MovingSize);
            _flatShader.SetSun(floor, _sun.MovingSize);
            _instancedShader.SetSun(floor, _sun.MovingSize);
        }
    }

    /// <summary>The still arena's casters, then this frame's moving ones as their shadow meshes, flattened onto the floor.</summary>
    private void DrawPlanarShadows(ViewProjection view, (Vector3 Direction, Vector3 Colour, Vector3 Ambient) light)
    {
        var planar = _planar!;
        planar.Begin(view, light.Direction, PlanarShadows.ShadeShare(light.Direction, light.Colour, light.Ambient, SunShadowGlsl.ShadeSun));
        if (_batch.Casters is { } still)
        {
            planar.Cast(still, [Matrix4x4.Identity]);
        }
        _shadowInstances.Clear();
        foreach (var draw in DrawList.Meshes)
        {
            if (!IsTransparent(draw) && _shadowMeshes.Get(draw.Mesh, _frame, small: BoundingSphere(draw).Radius < ShadowMeshes.SmallRadius) is { } shadow)
            {
                _shadowInstances.Add(shadow, default, Matrix4x4.Transpose(draw.World));
            }
        }
        foreach (var group in _shadowInstances.Groups)
        {
            planar.Cast(group.Mesh, group.Transforms);
        }
        PlanarShadows.End();
        DrawCalls += planar.DrawCalls;
        Triangles += planar.Triangles;
    }

    private void DrawFloorShadows()
    {
        _shader.SetEmission(1f);
        _shadows.Draw(DrawList.Shadows, _drawShadow);
    }

    private void DrawShadow(int alpha, DynamicMesh mesh)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(10, 16, 30, alpha);
        mesh.Draw(_material);
        DrawCalls++;
        Triangles += mesh.TriangleCount;
    }

    private void DrawMarker()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _marker.DrawRing();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static Vector3 LightDirection(Scene scene) => scene.First<Light>() is { } light ? light.Transform.Forward : DefaultLightDirection;

    /// <summary>Sets the frame's light on every lit shader and returns it.</summary>
    private (Vector3 Direction, Vector3 Colour, Vector3 Ambient) SetLight(Scene scene, ViewProjection view, Colour haze)
    {
        var light = scene.First<Light>();
        Vector3 direction = DefaultLightDirection, colour = Vector3.One * 0.75f, ambient = new(0.45f, 0.47f, 0.52f);
        if (light is not null)
        {
            direction = light.Transform.Forward;
            colour = light.Colour.Rgb() * light.Intensity;
            ambient = light.Ambient.Rgb();
        }
        _shader.SetFrame(direction, colour, ambient, view.Position, haze.Rgb());
        _flatShader.SetFrame(direction, colour, ambient, view.Position, haze.Rgb());
        _instancedShader.SetFrame(direction, colour, ambient, view.Position, haze.Rgb());
        return (direction, colour, ambient);
    }
}
