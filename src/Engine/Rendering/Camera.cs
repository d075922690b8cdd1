using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Rendering;

/// <summary>A view into the scene; the first active main camera is the one drawn.</summary>
public sealed class Camera : Component
{
    [SceneField] public float FieldOfView { get; set; } = 60f;
    [SceneField] internal bool IsMain { get; set; } = true;
    [SceneField] public float NearClip { get; set; } = 0.3f;
    [SceneField] public float FarClip { get; set; } = 2000f;
}
