/*
 * Run drives one loop with two modes: while _play holds a FrameDriver the frame belongs to the
 * game, otherwise the scene is drawn with a frame time of 0 and HandleEditInput turns keys and
 * pointer into calls on the ArenaEditor. A drag lives in _drag from press to release and moves
 * only the live object until the release hands the editor one edit. Saving has two halves:
 * BeginSave starts the work, and FinishSave, called early in each frame, collects it. Run sets
 * _editor, _overlay and _overlays before the first frame, and the other methods rely on that.
 */
using System.Numerics;
using ChainDerby.Desktop.Audio;
using ChainDerby.Desktop.Debug;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Input;
using ChainDerby.Desktop.Menu;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Desktop.Ui;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Editing;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Scenes;
using Raylib_cs;

namespace ChainDerby.Desktop.Editor;

/// <summary>
/// --edit in the window: the scene paused under a free camera, picked, moved and turned with the
/// gizmo, templates placed from the palette, loops' waypoints as handles, undo, save, and F5 to
/// play the edited scene from its start (Escape comes back to the editor at the same camera).
/// </summary>
internal sealed class EditorWindow(GameSession session, SceneFileSource scenes, string contentRoot, LaunchOptions options, TextWriter output,
    TextWriter errors)
{
    /// <summary>A pointer this near a waypoint's handle on screen (pixels) takes the handle.</summary>
    private const float HandleReach = 12f;

    /// <summary>A press that travels less than this (pixels) before its release is a click, not a drag.</summary>
    private const float ClickSlack = 4f;

    /// <summary>
    /// Play never touches this camera, so the view is unchanged on the way back to the editor.
    /// </summary>
    private readonly EditorCamera _camera = new();
    /// <summary>
    /// Scratch lists for Pick, emptied and refilled on each call so that their storage is reused;
    /// their contents mean nothing between calls.
    /// </summary>
    private readonly List<Engine.Physics.ColliderView> _colliders = [];
    private readonly List<MeshDraw> _meshes = [];
    private readonly IClock _clock = new SystemClock();
    private EditorOverlay _overlay = null!;
    private ArenaEditor _editor = null!;
    /// <summary>
    /// Set by Press, cleared on release or by StartPlay. While it is set, the keys that change the
    /// selected object are off.
    /// </summary>
    private Drag? _drag;
    /// <summary>
    /// Where the left button last went down; Follow measures a drag's travel from here.
    /// </summary>
    private Vector2 _pressedAt;
    /// <summary>
    /// Non-null exactly while the game has the frames; StepPlay disposes and clears it.
    /// </summary>
    private FrameDriver? _play;
    private string _status = "";
    private bool _quit;
    /// <summary>
    /// True while Ctrl is down, and afterwards until W, A, S and D are all up or cancel out; it
    /// holds back the keyboard's camera moves.
    /// </summary>
    private bool _chordHeld;
    /// <summary>
    /// At most one save is under way: while this is set, BeginSave does nothing and NewArena
    /// refuses.
    /// </summary>
    private ArenaEditor.PendingSave? _saving;
    /// <summary>
    /// Minus infinity makes the status older than any limit until Say first sets a time.
    /// </summary>
    private double _statusAt = double.NegativeInfinity;
    private Overlays _overlays = null!;

    /// <summary>The template the next click on the floor places, if one is chosen in the palette.</summary>
    private string? _armed;

    /// <summary>
    /// One drag. The init members keep how things stood at the press, and Position and Yaw hold the
    /// latest result. Follow works each result out from the press, not from the previous frame, so
    /// snapping and rounding do not add up.
    /// </summary>
    private sealed class Drag
    {
        public required GizmoPart Part { get; init; }
        public required string Entry { get; init; }
        public required SceneObject Object { get; init; }
        public required Vector3 Start { get; init; }
        /// <summary>
        /// Where the press's ray met the horizontal plane at the object's height. It is seldom the
        /// object's centre, so it is kept beside Start to measure the pointer's motion from the
        /// point actually grabbed.
        /// </summary>
        public required Vector3 Grabbed { get; init; }
        public required float StartYaw { get; init; }
        public Vector3 Position { get; set; }
        public float Yaw { get; set; }
        /// <summary>
        /// Stays true once set: a drag brought back to where it began is still a drag, not a click.
        /// </summary>
        public bool Travelled { get; set; }
    }

    /// <summary>
    /// Returns 1 when the picture asked for on the last frame cannot be saved, otherwise 0, even
    /// when changes are left unsaved.
    /// </summary>
    public int Run(SceneRenderer renderer, UiRenderer ui, FontSet fonts, MenuRenderer menuRenderer, Overlays overlays, CancellationToken stop)
    {
        // The start scene is built by now: the editor maps its objects to their entries.
        _editor = new ArenaEditor(session.Runtime, scenes, contentRoot, session.StartScene);
        if (_editor.ArenaBounds() is { } arena)
        {
            _camera.Frame(arena);
        }
        _overlay = new EditorOverlay(ui, fonts);
        _overlays = overlays;
        Raylib.SetTargetFPS(60);
        int frames = 0;
        Say($"Editing {_editor.Edits.File} in {_editor.ContentRoot}");
        while (!Raylib.WindowShouldClose() && !stop.IsCancellationRequested && !_quit)
        {
            var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            frames++;
            // Called before the mode is chosen, so a save begun in the editor is also finished
            // during play.
            FinishSave();
            // frames is already 1 on the first pass, so a limit of 3 ends after the third frame is
            // drawn, and a limit of 0 still draws one.
            bool last = options.FrameLimit is { } limit && frames >= limit;
            // The frame that comes back from play is still drawn as play: its Escape is not the editor's too.
            if (_play is { } play)
            {
                StepPlay(play, screen);
                Raylib.BeginDrawing();
                // The renderer serves both modes, so play has to clear the camera that the edit
                // branch sets.
                renderer.FreeCamera = null;
                renderer.Poses.Fraction = play.Fraction;
                renderer.Draw(session.Runtime.Scene, screen, play.FrameTime);
                ui.Draw(renderer.DrawList, renderer.View, screen, session.Runtime.Input);
                if (play.Menu.IsOpen)
                {
                    menuRenderer.Draw(play.Menu, screen);
                }
                _overlay.DrawPlayBanner(screen);
            }
            else
            {
                Raylib.BeginDrawing();
                renderer.FreeCamera = _camera.View;
                renderer.Draw(session.Runtime.Scene, screen, 0f);
                // Input is handled after the scene is drawn because picking needs this frame's
                // view: the pointer is matched against what is on screen. A dragged mesh therefore
                // shows its new place in the next frame, while the overlay below already uses it.
                if (renderer.View is { } view)
                {
                    HandleEditInput(view, screen);
                    _overlay.Draw3D(_editor, _drag?.Object, view, _camera, GizmoUnderPointer(view));
                }
                _overlay.Draw2D(_editor, screen, Raylib.GetMousePosition(), _armed, _camera.IsTopView);
            }
            if (_clock.Now - _statusAt < 4.0)
            {
                _overlay.DrawStatus(screen, _status);
            }
            // The "is var" pattern always matches and only names the path; && keeps NextPath from
            // being called unless F12 was pressed. Both kinds of screenshot come after the
            // overlay's drawing and before EndDrawing, which swaps the buffers.
            if (Raylib.IsKeyPressed(KeyboardKey.F12) && Screenshot.NextPath(session.Folders.Screenshots) is var taken && Screenshot.Save(taken, errors))
            {
                output.WriteLine($"screenshot saved: {taken}");
            }
            if (last && options.Screenshot is { } shot && !Screenshot.Save(shot, errors))
            {
                // This way out closes the frame too, so that BeginDrawing keeps its matching call.
                Raylib.EndDrawing();
                return 1;
            }
            Raylib.EndDrawing();
            if (last)
            {
                break;
            }
        }
        if (_saving is { } pending)
        {
            // A save under way is seen to its end: the file is written whole or not at all.
            _saving = null;
            output.WriteLine($"editor: {_editor.FinishSave(pending)}");
        }
        // Asked after the pending save is finished, so that the answer takes that save's outcome
        // into account.
        if (_editor.Edits.Unsaved)
        {
            output.WriteLine($"editor: closed with unsaved changes to {_editor.Edits.File}; they were not written");
        }
        return 0;
    }

    /// <summary>
    /// The one place that sets a status: each call restarts the four seconds for which Run draws it
    /// and copies the text to the output.
    /// </summary>
    private void Say(string status)
    {
        _status = status;
        _statusAt = _clock.Now;
        output.WriteLine($"editor: {status}");
    }

    /// <summary>
    /// The order matters: the camera moves on every editing frame, then the keys are asked, and a
    /// key that was taken skips the pointer steps of that frame. A left press goes to the palette
    /// first, then to an armed template, and only then to the gizmo and the objects.
    /// </summary>
    private void HandleEditInput(ViewProjection view, Vector2 screen)
    {
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var pointer = Raylib.GetMousePosition();
        CameraInput(ctrl, shift);
        if (Commands(ctrl, shift))
        {
            return;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            _pressedAt = pointer;
            if (_overlay.PaletteAt(_editor, screen, pointer) is { } click)
            {
                PaletteClick(click);
            }
            else if (_armed is { } template)
            {
                // New objects land on the plane at height 0. A ray that misses it places nothing,
                // but without Shift the template is still put away below.
                if (FloorGizmo.OnPlane(view.RayThrough(pointer).Origin, view.RayThrough(pointer).Direction, 0f) is { } floor)
                {
                    // Shift does two things here: it places the object off the grid, exactly under
                    // the pointer, and it keeps the template armed for the next click.
                    _editor.Add(template, Snapped(floor, shift));
                    Say($"Placed {_editor.SelectedObject?.Name ?? TemplatePalette.Label(template)}");
                }
                if (!shift)
                {
                    _armed = null;
                }
            }
            else
            {
                Press(view, pointer);
            }
        }
        // The pointer's last travel counts even when the button came up in the same frame.
        if (_drag is { } drag && (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left)))
        {
            Follow(drag, view, pointer, shift);
        }
        if (_drag is { } done && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            _drag = null;
            // However many frames the drag took, it becomes one edit with the last values Follow
            // stored. A press that never travelled makes none and leaves the selection as it is.
            if (done.Travelled && done.Part == GizmoPart.Turn)
            {
                _editor.TurnTo(done.Entry, done.Yaw);
            }
            else if (done.Travelled)
            {
                _editor.MoveTo(done.Entry, done.Position);
            }
        }
    }

    /// <summary>A press on the gizmo of the selection starts a drag; elsewhere it selects what is under the pointer (a waypoint's handle first).</summary>
    private void Press(ViewProjection view, Vector2 pointer)
    {
        var (origin, direction) = view.RayThrough(pointer);
        if (_editor.Edits.Selected is { } selected && _editor.SelectedObject is { } obj)
        {
            var centre = obj.Transform.Position;
            var part = GizmoUnderPointer(view);
            // The selected object's own body works as a move handle, but only where no gizmo part
            // is hit, so the gizmo wins where they overlap. Entries are compared rather than
            // objects, so a hit on another object that maps to the same entry counts too.
            bool onObject = part == GizmoPart.None
                && (ReferenceEquals(HandleAt(view, pointer), obj) || Pick(view, pointer) is { } hit && _editor.EntryOf(hit) == selected);
            // The plane lies at the object's height, and Follow uses the same one, so both points
            // can be compared. If the ray misses it, the press falls through to plain selection.
            if ((part != GizmoPart.None || onObject) && FloorGizmo.OnPlane(origin, direction, centre.Y) is { } grabbed)
            {
                _drag = new Drag
                {
                    Part = onObject ? GizmoPart.Move : part, Entry = selected, Object = obj, Start = centre, Grabbed = grabbed,
                    StartYaw = _editor.YawOf(selected), Position = centre, Yaw = _editor.YawOf(selected),
                };
                return;
            }
        }
        // This press only selects; moving the newly selected object takes another press. Nothing
        // under the pointer gives null, which clears the selection.
        var picked = HandleAt(view, pointer) ?? Pick(view, pointer);
        _editor.Edits.Select(picked is null ? null : _editor.EntryOf(picked));
    }

    /// <summary>The dragged object follows the pointer at once (drawn only); the edit is made on release.</summary>
    private void Follow(Drag drag, ViewProjection view, Vector2 pointer, bool free)
    {
        // Pressed at (100, 100), a pointer at (103, 102) is about 3.6 pixels away and still a
        // click; at (103, 103) it is about 4.2 away and the drag begins.
        drag.Travelled |= Vector2.Distance(pointer, _pressedAt) >= ClickSlack;
        var (origin, direction) = view.RayThrough(pointer);
        // When the ray misses the plane the last good Position and Yaw stay, and a release then
        // uses them.
        if (!drag.Travelled || FloorGizmo.OnPlane(origin, direction, drag.Start.Y) is not { } at)
        {
            return;
        }
        if (drag.Part == GizmoPart.Turn)
        {
            drag.Yaw = FloorGizmo.Turned(drag.StartYaw, drag.Start, drag.Grabbed, at, free);
            // Only the Y angle is replaced, so a tilted object keeps its tilt while it turns.
            var angles = drag.Object.Transform.LocalAngles;
            drag.Object.Transform.LocalAngles = angles with { Y = drag.Yaw };
        }
        else
        {
            drag.Position = FloorGizmo.Moved(drag.Part, drag.Start, drag.Grabbed, at, free);
            drag.Object.Transform.Position = drag.Position;
        }
    }

    /// <summary>
    /// Gives None while a template is armed, because a click then places and does not grab. Press
    /// and the overlay's drawing both ask here, so the part shown under the pointer is the part a
    /// press takes.
    /// </summary>
    private GizmoPart GizmoUnderPointer(ViewProjection view)
    {
        if (_editor.SelectedObject is not { } obj || _armed is not null)
        {
            return GizmoPart.None;
        }
        var centre = obj.Transform.Position;
        var (origin, direction) = view.RayThrough(Raylib.GetMousePosition());
        return FloorGizmo.OnPlane(origin, direction, centre.Y) is { } point
            ? FloorGizmo.PartAt(centre, GizmoRadius(view, centre), point)
            : GizmoPart.None;
    }

    /// <summary>
    /// Grows in step with the distance from the eye, which keeps the gizmo about the same size on
    /// screen: twice as far away gives twice the radius.
    /// </summary>
    public static float GizmoRadius(ViewProjection view, Vector3 centre) => Vector3.Distance(view.Position, centre) * FloorGizmo.SizePerDistance;

    /// <summary>
    /// Finds the nearest waypoint in screen pixels, without asking whether something stands in
    /// front of it. With handles 9 and 5 pixels away, the first lowers the bound from 12 to 9 and
    /// the second to 5, so the second wins. The test is strict: exactly 12 pixels is out of reach,
    /// and of two equally near the earlier one stays.
    /// </summary>
    private SceneObject? HandleAt(ViewProjection view, Vector2 pointer)
    {
        SceneObject? best = null;
        float bestDistance = HandleReach;
        foreach (var loop in _editor.Loops)
        {
            foreach (var point in loop)
            {
                if (view.TryProject(point.Transform.Position, out var at) && Vector2.Distance(at, pointer) is var d && d < bestDistance)
                {
                    (best, bestDistance) = (point, d);
                }
            }
        }
        return best;
    }

    /// <summary>
    /// The object under the pointer: colliders, and every mesh (the still ones the renderer batches
    /// included). The ground (the floor and its markings) is looked through: clicking it selects
    /// nothing, and a press on it never drags the floor away.
    /// </summary>
    private SceneObject? Pick(ViewProjection view, Vector2 pointer)
    {
        var scene = session.Runtime.Scene;
        _colliders.Clear();
        scene.Physics.GetColliders(_colliders);
        // Ground is taken out before the ray is tested, so it can never be the answer, nor hide a
        // thing behind it.
        _colliders.RemoveAll(c => IsGround(ColliderBox.WorldOf(c), ColliderBox.LocalOf(c)));
        _meshes.Clear();
        foreach (var surface in scene.All<Surface>())
        {
            // Surfaces without a mesh slot, or with no mesh in it, are skipped. The world matrix
            // is named here because the ground test and the draw entry both need it.
            if (surface.SceneObject.Get<MeshSlot>()?.Asset is { } mesh && surface.SceneObject.Transform.WorldMatrix is var world
                && !IsGround(world, mesh.Bounds))
            {
                _meshes.Add(new MeshDraw(mesh, surface, world, 1f));
            }
        }
        var (origin, direction) = view.RayThrough(pointer);
        return ObjectPicker.Pick(origin, direction, _colliders, _meshes)?.Object;
    }

    /// <summary>Flat and wider than a big obstacle both ways: ground, not a thing on it.</summary>
    private static bool IsGround(Matrix4x4 world, Engine.Maths.Bounds box)
    {
        const float Wide = 100f, Flat = 8f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // The three low bits of i choose Min or Max for X, Y and Z: i = 5 (binary 101) is Max.X,
        // Min.Y, Max.Z. All eight corners are needed, since under a rotation the box's own Min and
        // Max need not stay the outermost points.
        for (int i = 0; i < 8; i++)
        {
            var corner = Vector3.Transform(new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y,
                (i & 4) == 0 ? box.Min.Z : box.Max.Z), world);
            min = Vector3.Min(min, corner);
            max = Vector3.Max(max, corner);
        }
        var size = max - min;
        // The size is in world units and all three tests must hold: 200 by 150 and 1 high is
        // ground, while a strip 200 by 60 and 1 high can still be picked.
        return size.X > Wide && size.Z > Wide && size.Y < Flat;
    }

    /// <summary>
    /// Only X and Z go to the grid; the height stays as the ray found it.
    /// </summary>
    private static Vector3 Snapped(Vector3 floor, bool free) =>
        free ? floor : new Vector3(FloorGizmo.Snap(floor.X, FloorGizmo.Grid), floor.Y, FloorGizmo.Snap(floor.Z, FloorGizmo.Grid));

    private void PaletteClick(EditorOverlay.PaletteItem click)
    {
        switch (click.Action)
        {
            case EditorOverlay.PaletteAction.Template:
                // A click on the template that is already armed puts it away; a click on another
                // one swaps to it.
                _armed = _armed == click.Template ? null : click.Template;
                if (_armed is not null)
                {
                    Say($"Click the floor to place {TemplatePalette.Label(_armed)} (Shift: place several; Escape: stop)");
                }
                break;
            case EditorOverlay.PaletteAction.Save:
                BeginSave();
                break;
            case EditorOverlay.PaletteAction.Play:
                StartPlay();
                break;
            case EditorOverlay.PaletteAction.NewArena:
                NewArena();
                break;
        }
    }

    /// <summary>The editor's keys; true when one was taken this frame.</summary>
    private bool Commands(bool ctrl, bool shift)
    {
        // Redo must be asked before undo, because Ctrl+Shift+Z also passes the plain Ctrl+Z test
        // below.
        if (ctrl && (Raylib.IsKeyPressed(KeyboardKey.Y) || shift && Raylib.IsKeyPressed(KeyboardKey.Z)))
        {
            _editor.Redo();
            return true;
        }
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.Z))
        {
            _editor.Undo();
            return true;
        }
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.S))
        {
            BeginSave();
            return true;
        }
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.Q))
        {
            // Only ends the loop: Run still draws this frame, finishes a pending save and reports
            // unsaved changes.
            _quit = true;
            return true;
        }
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.N))
        {
            NewArena();
            return true;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F5))
        {
            StartPlay();
            return true;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            // Each press of Escape undoes one thing: first the armed template, then the list of
            // problems, and last the selection.
            if (_armed is not null)
            {
                _armed = null;
            }
            else if (_editor.Problems.Count > 0)
            {
                _editor.ClearProblems();
            }
            else
            {
                _editor.Edits.Select(null);
            }
            return true;
        }
        // The keys above work without a selection. Those below change the selected object or start
        // from it, so they need one that is present in the scene, and no drag that is moving it.
        if (_drag is not null || _editor.Edits.Selected is not { } entry || _editor.SelectedObject is not { } obj)
        {
            return false;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Delete) || Raylib.IsKeyPressed(KeyboardKey.Backspace))
        {
            _editor.Delete();
            Say($"Deleted {obj.Name}");
            return true;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Insert) || Raylib.IsKeyPressed(KeyboardKey.I))
        {
            if (!_editor.InsertWaypoint())
            {
                Say("I adds a waypoint after the selected one: select a waypoint of an opponent's path first");
            }
            // The key counts as taken even when no waypoint could be added.
            return true;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.U))
        {
            _editor.Edits.SelectParent();
            return true;
        }
        // Opposite arrows pressed in the same frame cancel to 0.
        int right = (Pressed(KeyboardKey.Right) ? 1 : 0) - (Pressed(KeyboardKey.Left) ? 1 : 0);
        int up = (Pressed(KeyboardKey.Up) ? 1 : 0) - (Pressed(KeyboardKey.Down) ? 1 : 0);
        if (right != 0 || up != 0)
        {
            // The camera's yaw goes in so that the arrows follow the view and not the world's
            // axes. Each press or key repeat is an edit of its own.
            _editor.MoveTo(entry, obj.Transform.Position + FloorGizmo.Nudge(_camera.Yaw, right, up, shift));
            return true;
        }
        int turn = (Pressed(KeyboardKey.RightBracket) ? 1 : 0) - (Pressed(KeyboardKey.LeftBracket) ? 1 : 0);
        if (turn != 0)
        {
            // With Shift a yaw of 33 becomes 34 or 32. Without it the yaw takes a whole step and
            // is then snapped, so an object standing between two steps ends up on one.
            float yaw = _editor.YawOf(entry) + turn * (shift ? 1f : FloorGizmo.AngleStep);
            _editor.TurnTo(entry, shift ? yaw : FloorGizmo.Snap(yaw, FloorGizmo.AngleStep));
            return true;
        }
        return false;
    }

    /// <summary>The check takes a few tenths of a second: it runs beside the frames, and its outcome is said when it ends.</summary>
    private void BeginSave()
    {
        // A second request while a save is being checked is dropped without a message.
        if (_saving is null)
        {
            _saving = _editor.BeginSave();
            Say("Checking the content...");
        }
    }

    private void FinishSave()
    {
        // The pattern also fails on null, so a frame without a save does nothing here. Testing
        // IsCompleted first keeps the frame from waiting for the work.
        if (_saving is { Work.IsCompleted: true } done)
        {
            _saving = null;
            Say(_editor.FinishSave(done));
        }
    }

    private void NewArena() => Say(_saving is null ? _editor.NewArena() : "Wait for the save to end");

    /// <summary>
    /// Key repeats count too, so a held arrow or bracket goes on moving or turning the object.
    /// </summary>
    private static bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

    private void CameraInput(bool ctrl, bool shift)
    {
        var delta = Raylib.GetMouseDelta();
        bool right = Raylib.IsMouseButtonDown(MouseButton.Right);
        // The middle button pans even if the right one is also held. Mouse travel is already per
        // frame, so it is not scaled by the frame time as the keys are.
        if (Raylib.IsMouseButtonDown(MouseButton.Middle) || right && shift)
        {
            _camera.Pan(delta);
        }
        else if (right)
        {
            _camera.Orbit(delta);
        }
        _camera.Zoom(Raylib.GetMouseWheelMove());
        var keys = new Vector2(Axis(KeyboardKey.D, KeyboardKey.A), Axis(KeyboardKey.S, KeyboardKey.W));
        // Ctrl+S's S, held a moment past Ctrl, is no pan: a key of a chord pans only once let go and pressed again.
        _chordHeld = ctrl || (_chordHeld && keys != Vector2.Zero);
        // Keyboard orbit, zoom and the top view key are skipped as well; the mouse has already
        // been handled above.
        if (_chordHeld)
        {
            return;
        }
        float dt = Raylib.GetFrameTime();
        // Scaling by the frame time keeps the speed the same at any frame rate: at 60 frames a
        // second this is about 8.3 per frame.
        float pan = 500f * dt;
        if (keys != Vector2.Zero)
        {
            // Pan takes pointer travel, hence the minus: holding D acts like dragging the mouse to
            // the left.
            _camera.Pan(-keys * pan);
        }
        float orbit = Axis(KeyboardKey.E, KeyboardKey.Q);
        if (orbit != 0f)
        {
            _camera.Orbit(new Vector2(orbit * 300f * dt, 0f));
        }
        // The two pairs of keys add up: PageUp with Equal zooms at twice the speed, and PageUp
        // with Minus cancels out.
        _camera.Zoom((Axis(KeyboardKey.PageUp, KeyboardKey.PageDown) + Axis(KeyboardKey.Equal, KeyboardKey.Minus)) * 4f * dt);
        if (Raylib.IsKeyPressed(KeyboardKey.T))
        {
            _camera.ToggleTopView();
        }
    }

    /// <summary>
    /// Gives 1, -1 or 0; holding both keys gives 0.
    /// </summary>
    private static float Axis(KeyboardKey positive, KeyboardKey negative) =>
        (Raylib.IsKeyDown(positive) ? 1f : 0f) - (Raylib.IsKeyDown(negative) ? 1f : 0f);

    /// <summary>F5: the edited scene from its start, played as the game plays it.</summary>
    private void StartPlay()
    {
        // An unfinished drag has made no edit yet, so dropping it here leaves it out of the scene
        // that is played.
        _drag = null;
        // If the scene cannot be rebuilt, _play stays null and the editor keeps the frames.
        if (!_editor.Rebuild(always: true))
        {
            return;
        }
        var runtime = session.Runtime;
        // The frame clock starts from the present moment, so time spent editing is not taken for
        // time played.
        _play = new FrameDriver(runtime, session.Settings, new RaylibDevices(), new EngineFrameClock(_clock.Now), autoplay: null, _overlays)
        {
            EngineFrame = session.RunFrame,
        };
        Say($"Playing {_editor.SceneName}: Escape comes back to the editor");
    }

    private void StepPlay(FrameDriver play, Vector2 screen)
    {
        // With the game's menu open, Escape is left for play.Step to handle.
        bool back = Raylib.IsKeyPressed(KeyboardKey.Escape) && !play.Menu.IsOpen;
        if (!back)
        {
            // A quit asked for from inside the game only ends play; the editor's window stays
            // open.
            back = play.Step(_clock.Now, screen).HasFlag(HostRequests.Quit);
        }
        if (back)
        {
            play.Dispose();
            _play = null;
            // Play has changed the live scene, so it is built again from the edited entries.
            _editor.Rebuild(always: true);
            Say("Back in the editor");
        }
    }
}
