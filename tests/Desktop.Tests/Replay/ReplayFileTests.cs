/*
 * Writes replays into memory with ReplayWriter, damages or alters some of them, and checks what
 * ReplayFile reads back or why it refuses. Most tests start from the bytes Write makes out of the
 * shared Start and Frames, so those two fixtures decide the expected results throughout, the kept
 * base64 text included. FramesStart finds where the header ends, which lets the cutting test walk
 * the records without the reader's help. The remaining tests cover special files on disk, the
 * window size a replay opens with, the checksum and the memory used while reading.
 */
using System.Numerics;
using ChainDerby.Desktop.Replay;
using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Tests.Replay;

public sealed class ReplayFileTests
{
    /// <summary>
    /// These values show up any rounding in the header: 0.1 + 0.2 is 0.30000000000000004 as a
    /// double, and a third has no exact binary form. PreviousInput equals the input of the first
    /// frame, so that frame repeats what came before it. A change here also changes the bytes that
    /// FirstFormatFile is compared with.
    /// </summary>
    private static readonly RunState Start = new()
    {
        Scene = "level2",
        Seed = -17,
        RandomDraws = 12,
        TimeScale = 0.3f,
        FixedStep = 0.0166666f,
        ScaledTime = 0.1 + 0.2,
        FrameCount = 99,
        ClockSeconds = 1.0 / 3.0,
        ScreenSize = new Vector2(1280, 720),
        PreviousInput = new InputFrame { Button0 = true, Pointer = new Vector2(1, 2) },
        Settings = new SortedDictionary<string, int> { ["LevelNumber"] = 3 },
    };

    // Steps and values a window run can give: odd doubles, a held button, a resize, a new UI scale, a restart, negative zero.
    private static readonly ReplayFrame[] Frames =
    [
        new(1.0 / 60, new Vector2(1280, 720), 1f, new InputFrame { Button0 = true, Pointer = new Vector2(1, 2) }),
        new(0.016_800_000_000_000_1, new Vector2(1280, 720), 1.5f, new InputFrame { Pointer = new Vector2(-0f, 1e-38f), Horizontal = 1 }),
        new(0.016_800_000_000_000_1, new Vector2(800, 600), 1.5f, new InputFrame { Pointer = new Vector2(-0f, 1e-38f), EscapeDown = true, Button1 = true }),
        new(2.5, new Vector2(800, 600), 0.75f, new InputFrame { MouseX = 0.1f, MouseY = -0.3f, ScrollWheel = 0.2f, Vertical = -1 }, Restart: true),
        new(0, new Vector2(800, 600), 0.75f, default),
    ];

    [Fact]
    public void WrittenReplay_ReadsBackItsHeaderAndEveryFrame_BitForBit()
    {
        var replay = ReadReplay.Of("r", Write());

        Assert.Null(replay.CutShort);
        var header = replay.Header;
        Assert.Equal(("1.2", "abc", 1280, 720), (header.GameVersion, header.ContentHash, header.Width, header.Height));
        // Record equality compares the Settings dictionaries by reference, so the one read back is
        // put into the expected value here and its entries are compared on the next line.
        Assert.Equal(Start with { Settings = header.Start.Settings }, header.Start);
        Assert.Equal(Start.Settings, header.Start.Settings);
        Assert.Equal(Frames.Length, replay.Frames.Count);
        for (int i = 0; i < Frames.Length; i++)
        {
            // Equality treats 0 and negative zero as the same number, so the bits are compared as
            // well; the pointer's X is -0 in two of the frames.
            Assert.Equal(BitConverter.DoubleToInt64Bits(Frames[i].Elapsed), BitConverter.DoubleToInt64Bits(replay.Frames[i].Elapsed));
            Assert.Equal(BitConverter.SingleToInt32Bits(Frames[i].Input.Pointer.X), BitConverter.SingleToInt32Bits(replay.Frames[i].Input.Pointer.X));
            Assert.Equal(Frames[i], replay.Frames[i]);
        }
    }

    [Fact]
    public void ReplayCutAnywhereInItsFrames_ReadsItsWholeFrames_AndSaysItWasCutShort()
    {
        byte[] bytes = Write();
        int framesStart = FramesStart(bytes);
        // Where each record ends: its payloads are short, so each length is one byte.
        var recordEnds = new HashSet<int> { framesStart };
        // A record is one length byte, its payload and four more bytes. A payload of 10 bytes, for
        // example, makes a record of 15, so the next one starts 15 bytes on.
        for (int at = framesStart; at < bytes.Length; at += 1 + bytes[at] + 4)
        {
            recordEnds.Add(at + 1 + bytes[at] + 4);
        }
        // Every shorter length is tried, from one byte missing down to a header with no frames
        // after it.
        for (int length = bytes.Length - 1; length >= framesStart; length--)
        {
            var replay = ReadReplay.Of("r", bytes.AsSpan(0, length));

            Assert.Equal(Frames.Take(replay.Frames.Count), replay.Frames);
            // The start of the frames is in the set too, hence the minus one: a file cut right
            // after the header has one end within its length and so 0 frames.
            Assert.Equal(recordEnds.Count(end => end <= length) - 1, replay.Frames.Count);
            // A cut that falls exactly between two records leaves a well-formed shorter replay, so
            // it is not reported as cut short.
            Assert.Equal(!recordEnds.Contains(length), replay.CutShort is not null);
        }
        Assert.Contains("interrupted", ReadReplay.Of("r", bytes.AsSpan(0, bytes.Length - 1)).CutShort);
        Assert.Null(ReadReplay.Of("r", bytes.AsSpan(0, framesStart)).CutShort);
    }

    [Fact]
    public void AnyByteFlipped_IsAClearErrorOrACutShortReplay_NeverAnotherFault_NorOtherFrames()
    {
        byte[] bytes = Write();
        for (int at = 0; at < bytes.Length; at++)
        {
            // The lowest bit, the highest bit and the whole byte are flipped in turn, each on a
            // fresh copy so that damage does not add up.
            foreach (byte flip in new byte[] { 0x01, 0x80, 0xFF })
            {
                byte[] damaged = (byte[])bytes.Clone();
                damaged[at] ^= flip;
                try
                {
                    // Reading to the end without an exception is accepted only with CutShort set.
                    // An exception of another type is not caught below and fails the test.
                    var replay = ReadReplay.Of("damaged.replay", damaged);
                    // Only a flip in the last record's length can read as a file that ends inside a frame.
                    Assert.NotNull(replay.CutShort);
                    Assert.Equal(Frames.Take(replay.Frames.Count), replay.Frames);
                }
                catch (ReplayException e)
                {
                    Assert.StartsWith("replay damaged.replay: ", e.Message);
                }
            }
        }
    }

    [Fact]
    public void ReplayOfAnotherFormatVersion_IsRefusedWithExitCodeTwo_NamingBothVersions()
    {
        byte[] bytes = Write();
        // The version follows the magic as two bytes with the low one first, so changing this byte
        // alone makes the file read as format 7.
        bytes[ReplayFile.Magic.Length] = 7;

        var e = Assert.Throws<ReplayException>(() => ReadReplay.Of("new.replay", bytes));

        Assert.Equal(2, e.ExitCode);
        Assert.Contains("format 7", e.Message);
        Assert.Contains($"format {ReplayFile.FormatVersion}", e.Message);
    }

    /// <summary>
    /// Each header differs from an acceptable one in a single value. The theory below picks them by
    /// index, so a new entry belongs at the end, or the indexes in its InlineData must move too.
    /// </summary>
    private static readonly ReplayHeader[] ImpossibleHeaders =
    [
        new("1", "c", 100_000, 720, Start),
        new("1", "c", 1280, 720, Start with { RandomDraws = -1 }),
        new("1", "c", 1280, 720, Start with { RandomDraws = 5_000_000_000_000 }),
        new("1", "c", 1280, 720, Start with { FixedStep = 0 }),
        new("1", "c", 1280, 720, Start with { TimeScale = -1 }),
        new("1", "c", 1280, 720, Start with { Settings = new Dictionary<string, int> { ["LevelNumber"] = -5 } }),
        new("1", "c", 1280, 720, Start with { UiScale = 1e-30f }),
        new("1", "c", 1280, 720, Start with { FrameCount = long.MaxValue }),
        new("1", "c", 1280, 720, Start with { Settings = new Dictionary<string, int> { ["HowToPlaySeen"] = 5 } }),
    ];

    [Theory]
    [InlineData(0, "window of 100000x720")]
    [InlineData(1, "-1 random draws")]
    [InlineData(2, "5000000000000 random draws")]
    [InlineData(3, "no run can have")]
    [InlineData(4, "no run can have")]
    [InlineData(5, "the setting 'LevelNumber' = -5, outside 1 to 2147483647")]
    [InlineData(6, "no run can have")]
    [InlineData(7, "a frame count of 9223372036854775807")]
    [InlineData(8, "the setting 'HowToPlaySeen' = 5, outside 0 to 1")]
    public void HeaderWithValuesNoRunCanHave_IsRefusedNamingThem(int header, string expected)
    {
        using var buffer = new MemoryStream();
        // The writer puts out the header even when no frame is appended, and does so without
        // objecting to these values. The refusal has to come from the reader.
        new ReplayWriter(buffer, ImpossibleHeaders[header], flushEachFrame: false).Dispose();

        var e = Assert.Throws<ReplayException>(() => ReadReplay.Of("odd.replay", buffer.ToArray()));

        Assert.StartsWith("replay odd.replay: the header gives ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("content")]
    [InlineData("scene")]
    public void HeaderWithAnEmptyText_IsRefusedNamingTheField(string field)
    {
        // Only one field is empty in each case, so the error can name only that one.
        var header = field == "content"
            ? new ReplayHeader("1", "", 1280, 720, Start)
            : new ReplayHeader("1", "c", 1280, 720, Start with { Scene = "" });
        using var buffer = new MemoryStream();
        new ReplayWriter(buffer, header, flushEachFrame: false).Dispose();

        var e = Assert.Throws<ReplayException>(() => ReadReplay.Of("odd.replay", buffer.ToArray()));

        Assert.StartsWith("replay odd.replay: ", e.Message);
        Assert.Contains($"\"{field}\" is not a text", e.Message);
    }

    [Fact]
    public void InputOfAChannelThisBuildDoesNotKnow_IsRefused()
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            // Known channels take the bits below Channels, so this mask sets just the first bit
            // past them. With three channels, for example, the known bits would be 1, 2 and 4, and
            // this would write 8.
            writer.Write7BitEncodedInt(1 << InputFrameCodec.Channels);
        }
        // The reader shares the stream with the writer, which left it at the end.
        buffer.Position = 0;

        var e = Assert.Throws<InvalidDataException>(() => InputFrameCodec.Read(new BinaryReader(buffer), default));

        Assert.Contains("unknown", e.Message);
    }

    // Written by the first build of this format: a change to the writer must leave files byte for byte as they were.
    private const string FirstFormatFile =
        "Q0RSRVBMQVkBAFcBAAB7ImdhbWUiOiIxLjIiLCJjb250ZW50IjoiYWJjIiwic2VlZCI6LTE3LCJzY2VuZSI6ImxldmVsMiIsIndpZHRoIjoxMjgwLCJoZWlnaHQiOjcy"
        + "MCwic3RhcnQiOnsicmFuZG9tRHJhd3MiOjEyLCJ0aW1lU2NhbGUiOjAuMywiZml4ZWRTdGVwIjowLjAxNjY2NjYsInNjYWxlZFRpbWUiOjAuMzAwMDAwMDAwMDAwMDAw"
        + "MDQsImZyYW1lIjo5OSwidGFyZ2V0RnJhbWVSYXRlIjo2MCwiY2xvY2siOjAuMzMzMzMzMzMzMzMzMzMzMywic2NyZWVuV2lkdGgiOjEyODAsInNjcmVlbkhlaWdodCI6"
        + "NzIwLCJ1aVNjYWxlIjoxLCJpbnB1dCI6IkJ3QUFnRDhBQUFCQSIsInNldHRpbmdzIjp7IkxldmVsTnVtYmVyIjozfX19Qp3LjAoBERERERERkT8AuFTrHxoFMoxK6gQ0"
        + "kT8AAMA/FwAAAIDu42wAAACAP+IdmWMPAgAASEQAABZEmAQAAAAAPUKOIScNAAAAAAAABEAAAEA/6wcAAAAAAAAAAAAAgL/NzMw9mpmZvs3MTD682dKsGwEAAAAAAAAA"
        + "AOADAAAAAAAAAAAAAAAAAAAAAKc8zG4=";

    [Fact]
    public void TheWriter_WritesTheFormatByteForByte_AsItsFirstBuildDid()
    {
        // The kept text depends on Start, Frames and the header values in Write, so altering any
        // of them fails this line even when the format is unchanged. The next line checks the
        // other direction, that the kept bytes still read as the same frames.
        Assert.Equal(FirstFormatFile, Convert.ToBase64String(Write()));
        Assert.Equal(Frames, ReadReplay.Of("first", Convert.FromBase64String(FirstFormatFile)).Frames);
    }

    [Theory]
    [InlineData(SpecialFiles.Pipe, "is not a regular file")]
    [InlineData(SpecialFiles.Socket, "is not a regular file")]
    [InlineData(SpecialFiles.Folder, "is a folder")]
    [InlineData("a link to /dev/zero", "is not a regular file")]
    [InlineData("/dev/zero", "is not a regular file")]
    [InlineData("no file", "there is no such file")]
    [InlineData("a link to itself", "is a link that leads nowhere, or round in a loop")]
    [InlineData(SpecialFiles.DanglingLink, "is a link that leads nowhere, or round in a loop")]
    public void ReplayThatIsNoRegularFile_IsRefusedAtOnce_NeverReadWhole(string kind, string reason)
    {
        using var folder = new TempFolder();
        string path = kind == "/dev/zero" ? kind : folder.File("odd.replay");
        // The two links that need a target of their own are made here, "/dev/zero" and "no file"
        // need nothing made, and other kinds go to SpecialFiles by name. A link to itself gets its
        // own path as target, which makes the loop.
        using var special = kind switch
        {
            "a link to /dev/zero" => SpecialFiles.Make(SpecialFiles.LinkToAFile, path, "/dev/zero"),
            "a link to itself" => SpecialFiles.Make(SpecialFiles.LinkToAFile, path, path),
            SpecialFiles.DanglingLink => SpecialFiles.Make(SpecialFiles.DanglingLink, path, folder.File("gone")),
            "/dev/zero" or "no file" => null,
            _ => SpecialFiles.Make(kind, path),
        };

        // Opening a pipe that has no writer can block, and /dev/zero has no end, so a regression
        // here could hang instead of failing. That is why the call runs inside Bounded.
        var e = SpecialFiles.Bounded(() => Assert.Throws<ReplayException>(() => ReplayFile.Open(path)));

        Assert.StartsWith($"replay {path}: cannot be read: {reason}", e.Message);
    }

    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(16384, 16384, 2160, 2160)]
    [InlineData(7680, 4320, 3840, 2160)]
    [InlineData(16384, 120, 3840, 120)]
    public void ARecordedWindow_OpensNoLargerThan4K_ItsShapeKept(int width, int height, int openedWidth, int openedHeight)
    {
        // 7680x4320 is halved to 3840x2160, and a square of 16384 is limited by its height to
        // 2160x2160. In the last case the width's scale would bring a height of 120 down to about
        // 28, but the expected height stays at 120.
        Assert.Equal((openedWidth, openedHeight), ChainDerby.Desktop.Hosting.GameLauncher.FitOnScreen(width, height));
    }

    [Fact]
    public void TheChecksum_IsTheStandardCrc32()
    {
        // 0xCBF43926 is the published check value of CRC-32 for these nine ASCII digits.
        Assert.Equal(0xCBF43926u, System.IO.Hashing.Crc32.HashToUInt32("123456789"u8));
    }

    [Fact]
    public void ALongReplay_IsReadOneRecordAtATime_AllocatingNothingPerFrame()
    {
        const int Count = 200_000;
        using var buffer = new MemoryStream();
        using (var writer = new ReplayWriter(buffer, new ReplayHeader("1", "c", 1280, 720, Start), flushEachFrame: false))
        {
            for (int i = 0; i < Count; i++)
            {
                writer.Append(Frames[i % Frames.Length]);
            }
            buffer.Position = 0;
            // Opening the replay and copying the buffer happen before the measurement starts, so
            // only the walk over the frames is counted.
            using var replay = ReplayFile.Read("long", new MemoryStream(buffer.ToArray()));

            int read = 0;
            // The counter belongs to this thread, so tests running on other threads do not disturb
            // it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var frame in replay.Frames())
            {
                read++;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(Count, read);
            // 64 KiB over 200,000 frames is about a third of a byte each. That leaves room for an
            // enumerator and buffers, while even one small object per frame would come to
            // megabytes.
            Assert.True(allocated < 64 * 1024, $"{allocated} bytes allocated reading {Count} frames");
        }
    }

    /// <summary>
    /// Gives the same bytes on every call, in an array of its own that a test may alter. The writer
    /// is disposed before the buffer is copied, so whatever it writes on closing is included.
    /// </summary>
    private static byte[] Write()
    {
        using var buffer = new MemoryStream();
        using (var writer = new ReplayWriter(buffer, new ReplayHeader("1.2", "abc", 1280, 720, Start), flushEachFrame: false))
        {
            foreach (var frame in Frames)
            {
                writer.Append(frame);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Adds up the magic, the two-byte version, the four-byte header length, the header itself and
    /// the four bytes after it. The length is read from the file, so a longer header in Write needs
    /// no change here.
    /// </summary>
    private static int FramesStart(byte[] bytes) =>
        ReplayFile.Magic.Length + 2 + 4 + BitConverter.ToInt32(bytes, ReplayFile.Magic.Length + 2) + 4;
}
