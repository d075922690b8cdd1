using System.Numerics;
using ChainDerby.Desktop.Audio;
using ChainDerby.Desktop.Hosting;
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

    private double _now;

    public DriverRig(Runtime runtime, PlayerSettings settings)
    {
        Runtime = runtime;
        Settings = settings;
        Driver = new FrameDriver(runtime, settings, Devices, new FrameClock(0.0), autoplay: null, new SoundCues(new RecordingSink(), runtime.Events));
    }

    /// <summary>A runtime on the given scenes, started on the first.</summary>
    public static DriverRig On(ISceneSource scenes, SettingsStore? store = null)
    {
        var analytics = new MemoryAnalyticsSink();
        store ??= SettingsStore.InMemory();
        var runtime = new Runtime(new RuntimeOptions { Scenes = scenes, Settings = store, AnalyticsSink = analytics });
        runtime.LoadSceneNow(scenes.ListedScenes[0]);
        return new DriverRig(runtime, PlayerSettings.Load(store, "settings.json", TextWriter.Null)) { Analytics = analytics };
    }

    public Runtime Runtime { get; }
    public PlayerSettings Settings { get; }
    public FakeDevices Devices { get; } = new();
    public FrameDriver Driver { get; }
    public MemoryAnalyticsSink? Analytics { get; private init; }

    /// <summary>One step of the loop; tapped keys go up after it.</summary>
    public HostRequests Step()
    {
        _now += 1.0 / 60.0;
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
