using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Tests.Hardening;
using ChainDerby.Desktop.Scenes;
using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("chainderby-window-");

    public void Dispose() => _folder.Delete(recursive: true);

    [WindowFact]
    public void Game_StartsOnEachLevelScene_DrawsAFrame_AndCloses()
    {
        int levels = GameScenes.Create(GameLauncher.ContentRoot).BuildScenes.Count;
        Assert.True(levels > 0);
        for (int level = 0; level < levels; level++)
        {
            string shot = Path.Combine(_folder.FullName, $"level{level}.png");

            var (code, output) = RunGame("--level", $"{level}", "--frames", "3", "--screenshot", shot, "--data-dir", _folder.FullName);

            Assert.True(code == 0, $"level {level} exited {code}: {output}");
            var png = Png.Load(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 50, $"level {level} drew a nearly blank frame");
        }
    }

    [WindowFact]
    public void ObjectToTheCamerasRight_IsDrawnInTheRightHalf()
    {
        string shot = Path.Combine(_folder.FullName, "right.png");
        var scenes = new SceneCatalog().Add("right", TestScenes.BoxToTheRight);

        int code = Launch(new LaunchOptions { Scene = "right", Frames = 2, Screenshot = shot }, scenes);

        Assert.Equal(0, code);
        double? x = Png.Load(shot).MeanX(c => c.R > 200 && c.G < 60 && c.B < 60);
        Assert.NotNull(x);
        Assert.True(x > 640 + 100, $"the marker's pixels centre on x = {x}");
    }

    [WindowFact]
    public void MeshWrittenInAFrame_IsDrawnChanged_InThatFrame()
    {
        string shot = Path.Combine(_folder.FullName, "squashed.png");
        var scenes = new SceneCatalog().Add("squash", TestScenes.SquashedBox);

        // Frame 1 draws the full box (uploading it), frame 2 the squashed one.
        int code = Launch(new LaunchOptions { Scene = "squash", Frames = 2, Screenshot = shot }, scenes);

        Assert.Equal(0, code);
        var png = Png.Load(shot);
        bool Red(Raylib_cs.Color c) => c.R > 200 && c.G < 60 && c.B < 60;
        Assert.NotNull(png.MeanX(Red));
        Assert.Equal(0, png.Count(Red, aboveRow: png.Height / 2 - 2));
    }

    [WindowFact(needsXdotool: true)]
    public void ScriptedClick_ReachesTheButtonsAction_AndTheSceneSeesItWhereThePointerIs()
    {
        var scenes = TestScenes.ClickTarget(out var probe);
        using var stop = new CancellationTokenSource();
        var clicker = Task.Run(async () =>
        {
            try
            {
                string window = Xdotool.Run(TimeSpan.FromSeconds(30), "search", "--sync", "--name", $"^{WindowHost.Title}$").Split('\n')[0];
                // The pointer's position is only known once it has moved inside the window.
                Xdotool.Run(Patience, "mousemove", "--window", window, "630", "350", "sleep", "0.2",
                    "mousemove", "--window", window, "640", "360", "sleep", "0.2",
                    "mousedown", "1", "sleep", "0.1", "mouseup", "1");
                await Task.WhenAny(probe.Released, Task.Delay(TimeSpan.FromSeconds(10)));
            }
            finally
            {
                stop.Cancel();
            }
        });

        int code = Launch(new LaunchOptions { Scene = "click", Frames = 3600 }, scenes, stop.Token);
        clicker.GetAwaiter().GetResult();

        Assert.Equal(0, code);
        Assert.True(probe.Released.IsCompleted, "the scene never saw button 0 go up");
        Assert.True(probe.Shown!.ActiveSelf, "the button's action did not run");
        Assert.Equal(640f, probe.PressedAt!.Value.X, 1f);
        Assert.Equal(360f, probe.PressedAt!.Value.Y, 1f);
    }

    private int Launch(LaunchOptions options, ISceneSource scenes, CancellationToken stop = default) =>
        new GameLauncher(TextWriter.Null, Console.Error).Launch(options with { DataDir = _folder.FullName }, scenes, stop);

    /// <summary>Runs the game's executable as a player would, returning its exit code and output.</summary>
    private static (int Code, string Output) RunGame(params string[] args)
    {
        var (code, output, errors) = GameProcess.Run(GameProcess.BuiltProgram, Patience, args);
        return (code, output + errors);
    }
}
