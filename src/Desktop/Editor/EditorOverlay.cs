/*
 * Draws the editor's layer over the scene and answers which palette row lies under the pointer.
 * Draw3D puts the loops, selection box and gizmo into the world inside its own Mirrored3D block;
 * Draw2D then lays the text panel, palette, help strip and errors in screen pixels. The editing
 * state is read afresh from ArenaEditor on each call and never changed here. PaletteItems is the
 * one source of the palette's layout, shared by drawing and hit testing, so a click meets the row
 * that was drawn.
 */
using System.Globalization;
using System.Numerics;
using ChainDerby.Desktop.Debug;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Desktop.Ui;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Editing;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;
using Raylib_cs;

namespace ChainDerby.Desktop.Editor;

/// <summary>What the editor draws over the scene: the selection's box and gizmo, the loops and their handles, the panel, the palette, the help line.</summary>
internal sealed class EditorOverlay(UiRenderer ui, FontSet fonts)
{
    public enum PaletteAction { Template, Save, Play, NewArena }

    /// <summary>
    /// Template is null for the command rows; Rect is in screen pixels.
    /// </summary>
    public readonly record struct PaletteItem(PaletteAction Action, string? Template, string Label, Rectangle Rect);

    private const float PaletteWidth = 210f, RowHeight = 25f, Margin = 12f, TextSize = 17f, HelpHeight = 40f;

    private static readonly Color Panel = new(12, 16, 28, 205);
    private static readonly Color Text = new(235, 240, 250, 255);
    private static readonly Color Dim = new(170, 182, 204, 255);
    private static readonly Color Accent = new(255, 200, 60, 255);
    /// <summary>
    /// Shared by the selected waypoint's handle, the selection box and the selected object's title
    /// line.
    /// </summary>
    private static readonly Color Selected = new(255, 90, 220, 255);
    private static readonly Color LoopColour = new(60, 220, 255, 255);
    private static readonly Color XColour = new(235, 70, 60, 255);
    private static readonly Color ZColour = new(70, 120, 255, 255);
    private static readonly Color RingColour = new(255, 210, 40, 255);

    private const string Help = "click: select   drag it or the gizmo: move (Shift: free)   drag the ring: turn   arrows: nudge   [ ]: turn 15°   Del: delete   I: insert a waypoint   U: select the parent\n"
        + "Ctrl+Z / Ctrl+Y: undo / redo   Ctrl+S: save   F5: play   Ctrl+N: new arena   Ctrl+Q: quit   right-drag, Q/E: orbit   middle-drag, Shift+right-drag, WASD: pan   wheel: zoom   T: top view";

    /// <summary>
    /// The dragged object matters only as a flag: while it is set, no gizmo part is highlighted,
    /// whatever the pointer passes over.
    /// </summary>
    public void Draw3D(ArenaEditor editor, SceneObject? dragged, ViewProjection view, EditorCamera camera, GizmoPart hovered)
    {
        Mirrored3D.Begin(view);
        // Handles grow with the camera distance so they stay easy to see: 3.36 units at distance
        // 420, and never under 0.6, the size reached at distance 75.
        float handle = MathF.Max(0.6f, camera.Distance * 0.008f);
        foreach (var loop in editor.Loops)
        {
            for (int i = 0; i < loop.Count; i++)
            {
                var a = loop[i].Transform.Position + Vector3.UnitY * 0.5f;
                // The remainder closes the loop: the last waypoint's line runs back to the first.
                var b = loop[(i + 1) % loop.Count].Transform.Position + Vector3.UnitY * 0.5f;
                Raylib.DrawLine3D(a, b, LoopColour);
                Raylib.DrawCubeV(a, new Vector3(handle), ReferenceEquals(loop[i], editor.SelectedObject) ? Selected : LoopColour);
            }
        }
        if (editor.SelectedObject is { } obj)
        {
            if (BoxOf(obj) is { } box)
            {
                DebugView.WireBox(Matrix4x4.Identity, box, Selected);
            }
            DrawGizmo(obj.Transform.Position, EditorWindow.GizmoRadius(view, obj.Transform.Position), dragged is null ? hovered : GizmoPart.None);
        }
        // Raylib batches lines and cubes, so they are flushed here while the view set up by Begin
        // still applies.
        Rlgl.DrawRenderBatchActive();
        Mirrored3D.End();
    }

    public void Draw2D(ArenaEditor editor, Vector2 screen, Vector2 pointer, string? armed, bool topView)
    {
        var edits = editor.Edits;
        var lines = new List<(string Text, bool Bold, Color Colour)>
        {
            ($"ARENA EDITOR   {edits.File}{(edits.Unsaved ? "  (unsaved)" : "")}", true, edits.Unsaved ? Accent : Text),
            (editor.ContentRoot, false, Dim),
        };
        // Both are needed: after a failed build an entry can stay selected while no built object
        // matches it, and then the hint is shown instead.
        if (edits.Selected is { } entry && editor.SelectedObject is { } obj)
        {
            var node = edits.Document.Find(entry);
            string template = node?.Member("template")?.Value ?? "no template";
            var p = obj.Transform.LocalPosition;
            lines.Add(($"{obj.Name}   ({template})", true, Selected));
            // The position is relative to the parent, not the world. The invariant culture keeps
            // the decimal point the same on every system.
            lines.Add((string.Create(CultureInfo.InvariantCulture,
                $"position {p.X:0.##}, {p.Y:0.##}, {p.Z:0.##}   heading {editor.YawOf(entry):0.##}°{(editor.IsWaypoint(obj) ? "   waypoint (I inserts one after it)" : "")}"), false, Text));
        }
        else
        {
            lines.Add(("Click an object or a waypoint to select it", false, Dim));
        }
        if (topView)
        {
            lines.Add(("top view (T: back)", false, Dim));
        }
        float width = lines.Max(l => ui.MeasureText(l.Text, TextSize, l.Bold)) + Margin * 2;
        // The panel starts below the error box when there is one; PaletteItems makes the same
        // shift.
        float top = editor.Problems.Count > 0 ? ProblemsHeight(editor) + Margin : Margin;
        Raylib.DrawRectangleRec(new Rectangle(Margin, top, width, lines.Count * RowHeight + Margin), Panel);
        for (int i = 0; i < lines.Count; i++)
        {
            Line(lines[i].Text, Margin * 2, top + Margin * 0.5f + i * RowHeight, lines[i].Bold, lines[i].Colour);
        }

        foreach (var item in PaletteItems(editor, screen))
        {
            bool hover = Raylib.CheckCollisionPointRec(pointer, item.Rect);
            // Command rows have a null template, so without the first test they would all light up
            // when nothing is armed.
            bool chosen = item.Template is not null && item.Template == armed;
            Raylib.DrawRectangleRec(item.Rect, chosen ? new Color(120, 70, 10, 230) : hover ? new Color(40, 52, 84, 230) : Panel);
            Line(item.Label, item.Rect.X + 10f, item.Rect.Y + 2f, item.Action != PaletteAction.Template, chosen ? Accent : Text);
        }
        var helpRect = new Rectangle(0, screen.Y - HelpHeight, screen.X, HelpHeight);
        Raylib.DrawRectangleRec(helpRect, Panel);
        ui.DrawText(Help, fonts.Regular, 13f, Dim, TextAlignment.Centre, helpRect, shadow: false);
        if (editor.Problems.Count > 0)
        {
            ui.DrawContentErrors(screen, editor.Problems, editor.ProblemsTitle);
        }
    }

    /// <summary>The palette's rows, top right: the commands, then a row per template.</summary>
    public IEnumerable<PaletteItem> PaletteItems(ArenaEditor editor, Vector2 screen)
    {
        // The rows are worked out anew on each enumeration from the screen size and the number of
        // problems, so no layout can go stale after a resize.
        float x = screen.X - PaletteWidth - Margin;
        float y = editor.Problems.Count > 0 ? ProblemsHeight(editor) + Margin : Margin;
        // Moves y down as a side effect, so rows must be created in the order they appear.
        PaletteItem Row(PaletteAction action, string? template, string label)
        {
            var item = new PaletteItem(action, template, label, new Rectangle(x, y, PaletteWidth, RowHeight - 2f));
            y += RowHeight;
            return item;
        }
        yield return Row(PaletteAction.Save, null, "Save  (Ctrl+S)");
        yield return Row(PaletteAction.Play, null, "Play  (F5)");
        yield return Row(PaletteAction.NewArena, null, "New arena  (Ctrl+N)");
        y += RowHeight * 0.4f;
        foreach (string template in editor.Palette)
        {
            // Templates that do not fit are left out, keeping the status line's space free. On a
            // 720-pixel-high screen without problems, rows start at 97 and must end by 630, so 21
            // templates show.
            if (y + RowHeight > screen.Y - HelpHeight - 50f)
            {
                yield break;
            }
            yield return Row(PaletteAction.Template, template, "+ " + TemplatePalette.Label(template));
        }
    }

    /// <summary>
    /// Null when the pointer is on no row, which includes the two-pixel gaps between rows.
    /// </summary>
    public PaletteItem? PaletteAt(ArenaEditor editor, Vector2 screen, Vector2 pointer)
    {
        foreach (var item in PaletteItems(editor, screen))
        {
            if (Raylib.CheckCollisionPointRec(pointer, item.Rect))
            {
                return item;
            }
        }
        return null;
    }

    /// <summary>
    /// The box is 32 high and starts 42 above the help strip, leaving a gap of 10.
    /// </summary>
    public void DrawStatus(Vector2 screen, string status)
    {
        float width = ui.MeasureText(status, TextSize, false) + Margin * 2;
        var rect = new Rectangle((screen.X - width) * 0.5f, screen.Y - HelpHeight - 42f, width, 32f);
        Raylib.DrawRectangleRec(rect, Panel);
        ui.DrawText(status, fonts.Regular, TextSize, Text, TextAlignment.Centre, rect, shadow: false);
    }

    /// <summary>
    /// Takes the same strip at the bottom as the help text.
    /// </summary>
    public void DrawPlayBanner(Vector2 screen)
    {
        var rect = new Rectangle(0, screen.Y - HelpHeight, screen.X, HelpHeight);
        Raylib.DrawRectangleRec(rect, Panel);
        ui.DrawText("PLAYING THE EDITED SCENE   Escape: back to the editor", fonts.Bold, 15f, Accent, TextAlignment.Centre, rect, shadow: false);
    }

    /// <summary>
    /// Room is kept for at most 14 errors, plus one more row when there are others: 3 errors give
    /// 144 pixels, 20 give 432.
    /// </summary>
    private static float ProblemsHeight(ArenaEditor editor) => 16f * 2 + 40f + 24f * (Math.Min(editor.Problems.Count, 14) + (editor.Problems.Count > 14 ? 1 : 0));

    private void Line(string text, float x, float y, bool bold, Color colour) =>
        ui.DrawText(text, bold ? fonts.Bold : fonts.Regular, TextSize, colour, TextAlignment.Left, new Rectangle(x, y, 2000f, RowHeight), shadow: false);

    /// <summary>
    /// The ring is 72 straight pieces of 5° each, starting at +z and turning towards +x, the same
    /// way headings are measured. The arms stop at 0.9 of the radius, inside the ring.
    /// </summary>
    private static void DrawGizmo(Vector3 centre, float radius, GizmoPart hovered)
    {
        const int Segments = 72;
        var previous = centre + new Vector3(0f, 0f, radius);
        var ring = hovered == GizmoPart.Turn ? Color.White : RingColour;
        for (int i = 1; i <= Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            var next = centre + new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
            Raylib.DrawLine3D(previous, next, ring);
            previous = next;
        }
        float tip = radius * 0.06f;
        Raylib.DrawLine3D(centre, centre + new Vector3(radius * 0.9f, 0, 0), hovered == GizmoPart.MoveX ? Color.White : XColour);
        Raylib.DrawCubeV(centre + new Vector3(radius * 0.9f, 0, 0), new Vector3(tip), XColour);
        Raylib.DrawLine3D(centre, centre + new Vector3(0, 0, radius * 0.9f), hovered == GizmoPart.MoveZ ? Color.White : ZColour);
        Raylib.DrawCubeV(centre + new Vector3(0, 0, radius * 0.9f), new Vector3(tip), ZColour);
        Raylib.DrawCubeV(centre, new Vector3(tip * 1.6f, tip * 0.4f, tip * 1.6f), hovered == GizmoPart.Move ? Color.White : RingColour);
    }

    /// <summary>The world box round every mesh in the object's tree (batched still ones too), at their poses now.</summary>
    private static Bounds? BoxOf(SceneObject obj)
    {
        // The limits start inside out, so the first corner replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var pending = new Stack<Engine.Core.Transform>([obj.Transform]);
        while (pending.TryPop(out var t))
        {
            // Children are queued before the test below, so an object without a mesh of its own
            // still has its parts measured.
            foreach (var child in t.Children)
            {
                pending.Push(child);
            }
            if (!t.SceneObject.ActiveInTree || t.SceneObject.Get<MeshSlot>()?.Asset is not { } mesh || t.SceneObject.Get<Surface>() is null)
            {
                continue;
            }
            var b = mesh.Bounds;
            var world = t.WorldMatrix;
            // The three low bits of i pick min or max for X, Y and Z: i = 5 gives Max.X, Min.Y,
            // Max.Z. All eight corners are transformed because a turned box can reach its world
            // limits at any of them.
            for (int i = 0; i < 8; i++)
            {
                var corner = Vector3.Transform(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z), world);
                min = Vector3.Min(min, corner);
                max = Vector3.Max(max, corner);
            }
        }
        // Still inside out means no mesh counted, so there is no box to draw.
        return min.X > max.X ? null : new Bounds((min + max) * 0.5f, max - min);
    }
}
