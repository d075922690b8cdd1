using System.Globalization;
using ChainDerby.Engine.Core;
using ChainDerby.Game.cars;
using ChainDerby.Game.level;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// One line of game state per frame, for tests that drive the real window as a person would:
/// "frame=120 scene=level1 playing=True yaw=12.5 x=3.20 z=40.10 left=2 win=False lose=False".
/// Kept apart from the game log, which carries only the game's own lines.
/// </summary>
internal sealed class StateTrace : IDisposable
{
    private readonly StreamWriter _writer;

    private StateTrace(StreamWriter writer) => _writer = writer;

    /// <summary>The trace at path, created afresh; a path that cannot be written is a launch failure naming it.</summary>
    public static StateTrace Create(string path)
    {
        try
        {
            return new StateTrace(new StreamWriter(path, append: false) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LaunchException($"--trace: cannot write '{path}': {e.Message}");
        }
    }

    public void Write(Runtime runtime, int frame)
    {
        var scene = runtime.Scene;
        var manager = scene.First<GameManager>();
        var car = scene.First<CarPlayer>()?.Transform;
        var inv = CultureInfo.InvariantCulture;
        string carState = car is null
            ? "yaw= x= z="
            : string.Format(inv, "yaw={0:F2} x={1:F2} z={2:F2}", car.Angles.Y, car.Position.X, car.Position.Z);
        _writer.WriteLine(string.Format(inv, "frame={0} scene={1} playing={2} {3} left={4} win={5} lose={6}",
            frame, scene.Name, manager?.gameIsStarted ?? false, carState, manager?.currentNumberOfenemies ?? 0,
            manager?.winPanel?.ActiveInTree ?? false, manager?.losePanel?.ActiveInTree ?? false));
    }

    public void Dispose() => _writer.Dispose();
}
