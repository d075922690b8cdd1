using System.Numerics;
using ChainDerby.Desktop.Editor;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Desktop.Scenes;
using ChainDerby.Desktop.Tests.Hardening;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Editing;
using ChainDerby.Engine.Scenes;
using ChainDerby.Engine.Scenes.Editing;

namespace ChainDerby.Desktop.Tests.Window;

/// <summary>The arena editor in the real window, driven with xdotool as a level designer's mouse and keys would.</summary>
[Collection(WindowCollection.Name)]
public sealed class EditorWindowTests : IDisposable
{
    private const string Scene = "level4";
    private const string File = $"scenes/{Scene}.json";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [WindowFact(needsXdotool: true)]
    public void ObstacleDraggedAndSaved_IsWhereItWasPut_WhenTheSceneIsLoadedAgain()
    {
        string content = Path.Combine(_folder.Path, EditableContent.CopyFolder);
        var (entry, start, opening) = FirstPillar(ShippedContent.Root);
        // Where the pillar stands on screen from the editor's opening camera, and where the drag ends.
        var view = ViewProjection.Create(opening.Position, opening.Rotation, opening.FieldOfView, new Vector2(1280, 720), opening.Near, opening.Far);
        Assert.True(view.TryProject(start, out var press));
        var release = press + new Vector2(90, 40);
        var (origin, pressRay) = view.RayThrough(press);
        var (_, releaseRay) = view.RayThrough(release);
        var expected = FloorGizmo.Moved(GizmoPart.Move, start, FloorGizmo.OnPlane(origin, pressRay, start.Y)!.Value,
            FloorGizmo.OnPlane(origin, releaseRay, start.Y)!.Value, free: false);

        using var game = GameProcess.Start(GameProcess.BuiltProgram, _folder.Path, "--edit", Scene, "--data-dir", _folder.Path, "--mute");
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        string saved = ContentPath.Full(content, File);
        try
        {
            string window = FocusedWindowOf(game.Id);
            Thread.Sleep(1500);
            string X(float v) => ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // A click selects it; a drag from it moves it.
            Xdotool.Run(Patience, "mousemove", "--window", window, X(press.X), X(press.Y), "mousedown", "1", "sleep", "0.3", "mouseup", "1");
            Thread.Sleep(400);
            Xdotool.Run(Patience, "mousedown", "1");
            // The press is seen in a frame of its own, so the grab is where the pillar stands.
            Thread.Sleep(250);
            for (int step = 1; step <= 6; step++)
            {
                var at = Vector2.Lerp(press, release, step / 6f);
                Xdotool.Run(Patience, "mousemove", "--window", window, X(at.X), X(at.Y));
                Thread.Sleep(80);
            }
            Xdotool.Run(Patience, "mouseup", "1");
            Thread.Sleep(400);
            byte[] before = System.IO.File.ReadAllBytes(saved);
            Xdotool.Run(Patience, "keydown", "ctrl+s", "sleep", "0.3", "keyup", "ctrl+s");
            for (int i = 0; i < 100 && System.IO.File.ReadAllBytes(saved).SequenceEqual(before); i++)
            {
                Thread.Sleep(100);
            }
            Xdotool.Run(Patience, "keydown", "ctrl+q", "sleep", "0.3", "keyup", "ctrl+q");
            Assert.True(game.WaitForExit(Patience), "Ctrl+Q did not end the editor");
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
        }

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {output.Result}{errors.Result}");
        Assert.Contains($"editor: Saved {File}", output.Result);
        // The file changed in that entry's position only.
        var shipped = System.IO.File.ReadAllLines(ContentPath.Full(ShippedContent.Root, File));
        var written = System.IO.File.ReadAllLines(saved);
        Assert.Equal(shipped.Length, written.Length);
        Assert.Single(shipped.Zip(written), pair => pair.First != pair.Second);
        var source = new SceneFileSource(content, GameScenes.ComponentAssemblies);
        new Runtime(new RuntimeOptions { Scenes = source }).LoadSceneNow(Scene);
        var pillar = source.Origins.Single(o => o.Value == entry).Key;
        // Where the drag put it, to the grid step a pointer's pixel can tip it over.
        Assert.True(Vector3.Distance(expected, pillar.Transform.Position) <= FloorGizmo.Grid * 1.5f, $"put at {pillar.Transform.Position}, dragged to {expected}");
        Assert.Equal(pillar.Transform.Position, FloorGizmo.Moved(GizmoPart.Move, pillar.Transform.Position, Vector3.Zero, Vector3.Zero, free: false));
        Assert.True(Vector3.Distance(start, expected) > 10f, $"the drag moved it only from {start} to {expected}");
    }

    /// <summary>
    /// That process's game window, given the keyboard: found by its process (other tests' games may
    /// have windows of the same title open), and focused again while it is still being mapped.
    /// </summary>
    private static string FocusedWindowOf(int process)
    {
        for (int attempt = 1; ; attempt++)
        {
            string window = Xdotool.Run(Patience, "search", "--sync", "--pid", process.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--name", "^ChainDerby").Split('\n')[0].Trim();
            try
            {
                Xdotool.Run(Patience, "windowfocus", "--sync", window);
                return window;
            }
            catch (InvalidOperationException) when (attempt < 10)
            {
                Thread.Sleep(300);
            }
        }
    }

    /// <summary>The first placed pillar of the scene, where it stands, and the editor's opening view of the arena.</summary>
    private static (string Entry, Vector3 World, FreeCamera Opening) FirstPillar(string contentRoot)
    {
        var source = new SceneFileSource(contentRoot, GameScenes.ComponentAssemblies);
        var runtime = new Runtime(new RuntimeOptions { Scenes = source });
        runtime.LoadSceneNow(Scene);
        var editor = new ArenaEditor(runtime, source, contentRoot, Scene);
        var (entry, _) = editor.Edits.Document.Entries().First(e => e.Entry.Member("template")?.Value.Contains("pillar", StringComparison.Ordinal) == true);
        var camera = new EditorCamera();
        camera.Frame(editor.ArenaBounds()!.Value);
        return (entry, editor.Built(entry)!.Transform.Position, camera.View);
    }
}
