using System.Globalization;
using ChainDerby.Engine.Core;
using ChainDerby.Game.cars;
using ChainDerby.Game.level;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// One line of game state per frame, for tests that drive the real window as a person would:
/// "frame=120 scene=level1 playing=True yaw=12.5 x=3.20 z=40.10 left=2 win=False lose=False
/// timescale=1.00 health=0.86/1.00" (the time scale is below 1 in a slow-motion look; health lists
/// the opponents' health bars in scene order).
/// Kept apart from the game log, which carries only the game's own lines. A write that fails (a
/// full disk) is one warning, and the trace stops there while play goes on.
/// </summary>
internal sealed class StateTrace : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly string _path;
    private readonly TextWriter _errors;
    private bool _stopped;

    private StateTrace(StreamWriter writer, string path, TextWriter errors)
    {
        _writer = writer;
        _path = path;
        _errors = errors;
    }

    /// <summary>The trace at path, created afresh; a path that cannot be written is a launch failure naming it.</summary>
    public static StateTrace Create(string path, TextWriter errors)
    {
        try
        {
            return new StateTrace(new StreamWriter(path, append: false) { AutoFlush = true }, path, errors);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LaunchException($"--trace: cannot write '{path}': {e.Message}");
        }
    }

    public void Write(Runtime runtime, int frame)
    {
        if (_stopped)
        {
            return;
        }
        var scene = runtime.Scene;
        var manager = scene.First<GameManager>();
        var car = scene.First<CarPlayer>()?.Transform;
        var inv = CultureInfo.InvariantCulture;
        string carState = car is null
            ? "yaw= x= z="
            : string.Format(inv, "yaw={0:F2} x={1:F2} z={2:F2}", car.Angles.Y, car.Position.X, car.Position.Z);
        try
        {
            _writer.WriteLine(string.Format(inv, "frame={0} scene={1} playing={2} {3} left={4} win={5} lose={6} timescale={7:F2} health={8}",
                frame, scene.Name, manager?.gameIsStarted ?? false, carState, manager?.currentNumberOfenemies ?? 0,
                manager?.winPanel?.ActiveInTree ?? false, manager?.losePanel?.ActiveInTree ?? false, runtime.Time.TimeScale,
                string.Join('/', scene.All<AIcars>().Select(c => (c.carHealthBar?.Fill ?? 0f).ToString("F2", inv)))));
        }
        catch (IOException e)
        {
            _stopped = true;
            _errors.WriteLine($"chainderby: warning: --trace stopped at frame {frame}: cannot write '{_path}': {e.Message}");
        }
    }

    /// <summary>Closes the file; text a failed write left unwritten fails again here and is let go, as it was reported.</summary>
    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
