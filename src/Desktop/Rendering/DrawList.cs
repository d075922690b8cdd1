using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;
using EngineMesh = ChainDerby.Engine.Rendering.Mesh;

namespace ChainDerby.Desktop.Rendering;

/// <summary>One mesh to draw: its sub-meshes take the renderer's materials in order; Flash whitens it (0 none, 1 white).</summary>
internal readonly record struct MeshDraw(EngineMesh Mesh, Surface Renderer, Matrix4x4 World, float Alpha, float Flash = 0f);

/// <summary>A world-space piece of UI (a world canvas or a free label) at its drawn position.</summary>
internal readonly record struct WorldOverlay(SceneObject Object, Vector3 Position);

/// <summary>Everything one frame draws, gathered in one walk of the scene at the drawn poses.</summary>
internal sealed class DrawList
{
    public readonly List<MeshDraw> Meshes = [];
    public readonly List<(Vector3 Position, float Radius)> Shadows = [];
    public readonly List<Canvas> ScreenCanvases = [];
    public readonly List<WorldOverlay> WorldOverlays = [];
    public readonly List<(OffScreenIndicator Indicator, Vector3 Position)> Indicators = [];
    public readonly List<(TrailEmitter Emitter, Vector3 Position)> Trails = [];
    public readonly List<(ParticleEffect Effect, Vector3 Position)> Particles = [];
    public readonly List<(Surface Renderer, EngineMesh Mesh)> StillMeshes = [];


    /// <summary>The main camera's drawn pose, when it was found in the walk.</summary>
    public (Vector3 Position, Quaternion Rotation)? CameraPose;

    public void Clear()
    {
        Meshes.Clear();
        Shadows.Clear();
        ScreenCanvases.Clear();
        WorldOverlays.Clear();
        Indicators.Clear();
        Trails.Clear();
        Particles.Clear();
        StillMeshes.Clear();
        CameraPose = null;
    }
}
