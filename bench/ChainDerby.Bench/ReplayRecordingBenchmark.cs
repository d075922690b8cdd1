using System.Numerics;
using BenchmarkDotNet.Attributes;
using ChainDerby.Desktop.Replay;
using ChainDerby.Engine.Core;

namespace ChainDerby.Bench;

/// <summary>
/// What recording adds to a frame: one frame of window play (a measured step, the pointer
/// dragging) appended to a replay file and written through to it, and kept in the recent-play buffer.
/// </summary>
[MemoryDiagnoser]
public class ReplayRecordingBenchmark
{
    private const int FrameCount = 3600;

    private readonly ReplayFrame[] _frames = new ReplayFrame[FrameCount];
    private string _path = "";
    private ReplayWriter _writer = null!;
    private RecentPlay _recent = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1);
        for (int i = 0; i < FrameCount; i++)
        {
            var input = new InputFrame
            {
                Pointer = new Vector2(640 + 200 * MathF.Sin(i * 0.01f), 400),
                Button0 = i % 600 < 500,
                MouseX = random.NextSingle() - 0.5f,
            };
            _frames[i] = new ReplayFrame(1.0 / 60 + random.NextDouble() * 1e-3, new Vector2(1280, 720), 1f, input);
        }
        var start = new RunState { Scene = "level4", ScreenSize = new Vector2(1280, 720) };
        _path = Path.Combine(Path.GetTempPath(), $"chainderby-bench-{Environment.ProcessId}.replay");
        _writer = new ReplayWriter(File.Create(_path), new ReplayHeader("bench", "0", 1280, 720, start), flushEachFrame: true);
        _recent = new RecentPlay(60);
        _recent.Begin(start);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _writer.Dispose();
        File.Delete(_path);
    }

    [Benchmark]
    public void AppendToFile() => _writer.Append(Next());

    [Benchmark]
    public void AppendToRecentPlay() => _recent.Add(Next());

    private ref readonly ReplayFrame Next() => ref _frames[_next++ % FrameCount];
}
