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
internal sealed class StateTrace(string path) : IDisposable
{
    private readonly StreamWriter _writer = new(path, append: false) { AutoFlush = true };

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
