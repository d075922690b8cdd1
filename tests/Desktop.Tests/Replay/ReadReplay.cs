using ChainDerby.Desktop.Replay;

namespace ChainDerby.Desktop.Tests.Replay;

/// <summary>A replay read to its end at once: its header, every frame and whether it was cut short.</summary>
internal sealed record ReadReplay(ReplayHeader Header, List<ReplayFrame> Frames, string? CutShort)
{
    public static ReadReplay Of(string name, ReadOnlySpan<byte> bytes) => Of(ReplayFile.Read(name, new MemoryStream(bytes.ToArray())));

    public static ReadReplay Of(string path) => Of(ReplayFile.Open(path));

    private static ReadReplay Of(ReplayFile file)
    {
        using (file)
        {
            var frames = file.Frames().ToList();
            return new ReadReplay(file.Header, frames, file.CutShort);
        }
    }
}
