using System.Numerics;
using ChainDerby.Desktop.Audio;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Input;
using ChainDerby.Desktop.Replay;
using ChainDerby.Desktop.Settings;
using ChainDerby.Desktop.Tests.Audio;
using ChainDerby.Desktop.Tests.Input;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Desktop.Tests.Hosting;

/// <summary>The window's loop without the window: a frame driver on fake devices, stepped at 60 Hz.</summary>
internal sealed class DriverRig
{
    public static readonly Vector2 Screen = new(1280f, 720f);

    private readonly double _presentPeriod;
    private double _now;

    public DriverRig(Runtime runtime, PlayerSettings settings, int presentRate = 60, AutoplayInput? autoplay = null, StateTrace? trace = null,
        GameSession? session = null, ReplayPlayer? replay = null, int? frameLimit = null)
    {
        Runtime = runtime;
        Settings = settings;
        _presentPeriod = 1.0 / presentRate;
        Driver = new FrameDriver(runtime, settings, Devices, new EngineFrameClock(0.0), autoplay, new Overlays(runtime), trace)
        {
            EngineFrame = session is null ? null : session.RunFrame,
            Replay = replay,
            FrameLimit = frameLimit,
        };
    }

    /// <summary>A runtime on the given scenes, started on the first, its window presenting at the given rate.</summary>
    public static DriverRig On(ISceneSource scenes, SettingsStore? store = null, int presentRate = 60, AutoplayInput? autoplay = null, int seed = 0)
    {
        var analytics = new MemoryAnalyticsSink();
        store ??= SettingsStore.InMemory();
        var runtime = new Runtime(new RuntimeOptions { Scenes = scenes, Settings = store, AnalyticsSink = analytics, Seed = seed });
        runtime.LoadSceneNow(scenes.ListedScenes[0]);
        return new DriverRig(runtime, PlayerSettings.Load(store, "settings.json", TextWriter.Null), presentRate, autoplay) { Analytics = analytics };
    }

    /// <summary>Real time on the rig's fake clock.</summary>
    public double Now => _now;

    public Runtime Runtime { get; }
    public PlayerSettings Settings { get; }
    public FakeDevices Devices { get; } = new();
    public FrameDriver Driver { get; }
    public MemoryAnalyticsSink? Analytics { get; private init; }

    /// <summary>One step of the loop, a present later; tapped keys go up after it.</summary>
    public HostRequests Step()
    {
        _now += _presentPeriod;
        var requests = Driver.Step(_now, Screen);
        Devices.EndFrame();
        return requests;
    }

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Step();
        }
    }
}
