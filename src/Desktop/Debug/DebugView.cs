/*
 * Turns Ctrl+clicks into selections and dents, then paints the debug picture over the finished
 * frame. Draw is the entry point: it resolves the clicks through one shared pick, outlines the
 * colliders and hands on to the text panel, so a new selection already shows in the frame that
 * handles it. Record is fed separately, once per present, and only stores numbers for the panel to
 * print. The selection lasts from frame to frame until another click, a new live scene or the
 * object's death replaces or clears it.
 */
using System.Globalization;
using System.Numerics;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Input;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Game.deform;
using Raylib_cs;

namespace ChainDerby.Desktop.Debug;

/// <summary>
/// --debug: every collider's outline, the selected object's own selection drawing, and the frame
/// figures (presented and engine frame rates, frame time, draw calls) with the selection in a corner.
/// </summary>
internal sealed class DebugView(CtrlClicks clicks) : IOverlay
{
    private static readonly Color StaticColour = new(150, 170, 200, 255);
    private static readonly Color BodyColour = new(60, 230, 110, 255);
    private static readonly Color TriggerColour = new(255, 210, 40, 255);
    private static readonly Color SelectedColour = new(255, 90, 220, 255);

    /// <summary>
    /// Scratch list shared by Pick and Draw3D. Each clears and refills it before reading, so its
    /// contents mean nothing between calls.
    /// </summary>
    private readonly List<ColliderView> _colliders = [];
    private readonly DebugDraw _selectionDrawing = new();
    private readonly FrameRates _rates = new();
    private int _drawCalls;

    public SceneObject? Selected { get; private set; }

    public CtrlClicks Clicks => clicks;

    /// <summary>
    /// The selected object belongs to the scene being left, so it is dropped rather than carried
    /// over.
    /// </summary>
    public void SceneLive(LiveScene scene) => Selected = null;

    /// <summary>The Ctrl+clicks of the last step, the 3D outlines, then the figures.</summary>
    public void Draw(in OverlayCanvas canvas)
    {
        // Without a 3D view there is no ray to cast and nothing to outline, so the clicks are
        // passed over and only the figures are drawn.
        if (canvas.View is { } view)
        {
            if (clicks.Select is { } point)
            {
                Select(canvas.Scene, canvas.Drawn, view, point);
            }
            if (clicks.Strike is { } target)
            {
                Strike(canvas.Scene, canvas.Drawn, view, target);
            }
            Draw3D(canvas.Scene, view);
        }
        DrawOverlay();
    }

    /// <summary>Selects what is under the pointer, or nothing when the click misses.</summary>
    public void Select(Scene scene, DrawList list, ViewProjection view, Vector2 pointer)
    {
        Selected = Pick(scene, list, view, pointer)?.Object;
    }

    /// <summary>
    /// Dents the car under the pointer as a full-strength hit along the view ray: the deformer on
    /// the struck object or the nearest one above it takes it.
    /// </summary>
    public void Strike(Scene scene, DrawList list, ViewProjection view, Vector2 pointer)
    {
        if (Pick(scene, list, view, pointer) is not { } hit)
        {
            return;
        }
        // Climbs from the struck object through its parents and stops at the first deformer, so a
        // hit on a child part dents the body that carries it. With no deformer up to the root,
        // nothing happens.
        for (var t = hit.Object.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Get<MeshDeformer>() is { } deformer)
            {
                var (_, direction) = view.RayThrough(pointer);
                // Normalising first makes the hit's speed exactly maxCollisionVelocity, whatever
                // the length of the ray's direction.
                deformer.DeformMesh(hit.Point, Vector3.Normalize(direction) * deformer.maxCollisionVelocity);
                return;
            }
        }
    }

    /// <summary>
    /// Tests colliders and drawn meshes alike, so an object with no collider can still be picked by
    /// its mesh.
    /// </summary>
    private ObjectPicker.Hit? Pick(Scene scene, DrawList list, ViewProjection view, Vector2 pointer)
    {
        _colliders.Clear();
        scene.Physics.GetColliders(_colliders);
        var (origin, direction) = view.RayThrough(pointer);
        return ObjectPicker.Pick(origin, direction, _colliders, list.Meshes);
    }

    /// <summary>One present's length, the engine frames run since the one before, and its draw calls, for the figures.</summary>
    public void Record(double frameSeconds, int engineFrames, int drawCalls)
    {
        _rates.Record(frameSeconds, engineFrames);
        _drawCalls = drawCalls;
    }

    /// <summary>Outlines and the selection drawing, in the frame's 3D view.</summary>
    public void Draw3D(Scene scene, ViewProjection view)
    {
        // The object may have been destroyed since it was selected; it is let go before its colour
        // or selection drawing is asked for.
        if (Selected is { IsAlive: false })
        {
            Selected = null;
        }
        _colliders.Clear();
        scene.Physics.GetColliders(_colliders);
        Mirrored3D.Begin(view);
        foreach (var collider in _colliders)
        {
            // The first match wins: selected, then trigger, then static, so a static trigger shows
            // as a trigger. Only colliders on the selected object itself are highlighted; those on
            // its children keep their usual colour.
            var colour = ReferenceEquals(collider.Collider.SceneObject, Selected) ? SelectedColour
                : collider.IsTrigger ? TriggerColour
                : collider.IsStatic ? StaticColour
                : BodyColour;
            if (collider.Kind == ColliderKind.Sphere)
            {
                // Size holds a sphere's diameter, hence the half.
                WireSphere(collider.Position, collider.Size.X * 0.5f, colour);
            }
            else
            {
                WireBox(ColliderBox.WorldOf(collider), ColliderBox.LocalOf(collider), colour);
            }
        }
        if (Selected is { } obj)
        {
            _selectionDrawing.Clear();
            scene.DrawSelected(obj, _selectionDrawing);
            foreach (var shape in _selectionDrawing.Shapes)
            {
                DrawShape(shape);
            }
        }
        // Raylib queues lines in a batch. Flushing here draws them while the view set by Begin
        // still applies.
        Rlgl.DrawRenderBatchActive();
        Mirrored3D.End();
    }

    /// <summary>The figures and the selection, top left.</summary>
    public void DrawOverlay()
    {
        var lines = new List<string>
        {
            string.Create(CultureInfo.InvariantCulture, $"{_rates}   draw calls {_drawCalls}"),
            Selected is { } obj
                ? string.Create(CultureInfo.InvariantCulture, $"selected {obj.Path} at {obj.Transform.Position.X:F1}, {obj.Transform.Position.Y:F1}, {obj.Transform.Position.Z:F1}")
                : "nothing selected",
            "Ctrl+click selects, Ctrl+right-click strikes a car",
        };
        const int size = 20, pad = 8;
        int width = lines.Max(l => Raylib.MeasureText(l, size)) + pad * 2;
        // Rows are 24 pixels apart, with the last gap taken off: three lines give 3 * 24 + 16 - 4
        // = 84, leaving 8 pixels of padding below the last row.
        Raylib.DrawRectangle(8, 8, width, lines.Count * (size + 4) + pad * 2 - 4, new Color(10, 14, 26, 190));
        for (int i = 0; i < lines.Count; i++)
        {
            Raylib.DrawText(lines[i], 8 + pad, 8 + pad + i * (size + 4), size, i == 0 ? new Color(140, 255, 160, 255) : Color.White);
        }
    }

    /// <summary>
    /// A and B change meaning with the kind: the two ends of a line, but the centre and full size
    /// of a box. Spheres use A as centre and ignore B.
    /// </summary>
    private static void DrawShape(DebugDraw.Shape shape)
    {
        var colour = shape.Colour.ToRaylib();
        switch (shape.Kind)
        {
            case DebugDraw.ShapeKind.Line:
                Raylib.DrawLine3D(shape.A, shape.B, colour);
                break;
            case DebugDraw.ShapeKind.BoxOutline:
                WireBox(Matrix4x4.Identity, new Engine.Maths.Bounds(shape.A, shape.B), colour);
                break;
            case DebugDraw.ShapeKind.Box:
                Raylib.DrawCubeV(shape.A, shape.B, colour);
                break;
            case DebugDraw.ShapeKind.SphereOutline:
                WireSphere(shape.A, shape.Radius, colour);
                break;
            case DebugDraw.ShapeKind.Sphere:
                Raylib.DrawSphere(shape.A, shape.Radius, colour);
                break;
        }
    }

    internal static void WireBox(Matrix4x4 world, Engine.Maths.Bounds box, Color colour)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index choose max over min on X, Y and Z: corner 5 (binary
            // 101) is max X, min Y, max Z.
            var local = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            corners[i] = Vector3.Transform(local, world);
        }
        for (int i = 0; i < 8; i++)
        {
            // Each corner joins the corners that differ from it in one axis bit.
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                // Drawing only from the end whose bit is clear gives each of the 12 edges once:
                // corner 0 joins 1, 2 and 4, corner 5 joins only 7, and corner 7 starts none.
                if ((i & bit) == 0)
                {
                    Raylib.DrawLine3D(corners[i], corners[i | bit], colour);
                }
            }
        }
    }

    /// <summary>
    /// Three great circles, one in each axis plane, each of 24 chords 15 degrees apart. The last
    /// step reaches a full turn, which closes the ring.
    /// </summary>
    private static void WireSphere(Vector3 centre, float radius, Color colour)
    {
        const int segments = 24;
        for (int ring = 0; ring < 3; ring++)
        {
            var previous = centre + CirclePoint(ring, 0f) * radius;
            for (int i = 1; i <= segments; i++)
            {
                var next = centre + CirclePoint(ring, i * MathF.Tau / segments) * radius;
                Raylib.DrawLine3D(previous, next, colour);
                previous = next;
            }
        }
    }

    private static Vector3 CirclePoint(int ring, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return ring switch { 0 => new Vector3(c, s, 0f), 1 => new Vector3(c, 0f, s), _ => new Vector3(0f, c, s) };
    }
}
