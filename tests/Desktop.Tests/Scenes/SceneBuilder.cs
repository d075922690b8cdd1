/*
 * Builds test scenes in code: each helper creates an object in the scene given to the constructor,
 * adds the component it is named for and returns the object or that component for further changes.
 * UI pieces hang from a parent transform, so make a ScreenCanvas first and pass its transform to
 * Rect or Anchored.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Desktop.Tests.Scenes;

/// <summary>Small helpers for the test scenes made in code: boxes, a camera, a light, anchored UI pieces.</summary>
internal sealed class SceneBuilder(Scene scene)
{
    /// <summary>
    /// One material per colour, shared by the boxes that use it; changing a returned material
    /// changes them together.
    /// </summary>
    private readonly Dictionary<Colour, Material> _materials = [];

    public Scene Scene { get; } = scene;

    public Material Material(Colour colour) =>
        _materials.TryGetValue(colour, out var m) ? m : _materials[colour] = new Material { Name = colour.ToHex(), Colour = colour };

    /// <summary>
    /// The size goes into the mesh and not into the transform, whose scale is left alone.
    /// </summary>
    public SceneObject Box(string name, Vector3 position, Vector3 size, Colour colour)
    {
        var obj = Scene.CreateObject(name);
        obj.Transform.LocalPosition = position;
        obj.Add<MeshSlot>().Asset = BoxMesh.Create(size);
        obj.Add<Surface>().Materials = [Material(colour)];
        return obj;
    }

    /// <summary>
    /// The view direction is lookAt minus position, so the two points must differ.
    /// </summary>
    public Camera Camera(Vector3 position, Vector3 lookAt, float fieldOfView = 60f)
    {
        var obj = Scene.CreateObject("Main Camera");
        obj.Transform.Position = position;
        obj.Transform.Rotation = Rotation.Facing(lookAt - position, Vector3.UnitY);
        var camera = obj.Add<Camera>();
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    public Light Light(Vector3 eulerAngles)
    {
        var obj = Scene.CreateObject("Light");
        obj.Transform.Angles = eulerAngles;
        return obj.Add<Light>();
    }

    public SceneObject ScreenCanvas(string name)
    {
        var obj = Scene.CreateObject(name);
        obj.Add<Canvas>();
        return obj;
    }

    /// <summary>
    /// Anchored calls this with one anchor for both corners, so the offsets alone set the size:
    /// centre offset (10, 20) and size (100, 40) give offsets (-40, 0) and (60, 40).
    /// </summary>
    public SceneObject Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var obj = Scene.CreateObject(name, parent);
        var rect = obj.Add<UiRect>();
        rect.AnchorTopLeft = anchorMin;
        rect.AnchorBottomRight = anchorMax;
        rect.OffsetTopLeft = offsetMin;
        rect.OffsetBottomRight = offsetMax;
        return obj;
    }

    /// <summary>A rectangle of a given size whose centre sits at an anchor point.</summary>
    public SceneObject Anchored(string name, Transform parent, Vector2 anchor, Vector2 centreOffset, Vector2 size) =>
        Rect(name, parent, anchor, anchor, centreOffset - size * 0.5f, centreOffset + size * 0.5f);
}
