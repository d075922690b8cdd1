/*
 * Feeds damaged replays and settings files to the built game, each in a process of its own, and
 * judges the exit code and error output. Fuzz runs the numbered cases in parallel, gives each a
 * seeded Random and gathers the failure texts. A case calls MutateReplay or MutateSettings to
 * break the bytes, writes them to a path of its own and starts the program through Run, which sets
 * the heap limit, a home folder and a data folder. The replay test first records a sound replay,
 * and all its variants derive from that. Damaged replays may be refused, but damaged settings must
 * still let the game start.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Hashing;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using ChainDerby.Desktop.Replay;
using ChainDerby.Engine.Platform;
using Xunit.Abstractions;

namespace ChainDerby.Desktop.Tests.Hardening;

/// <summary>
/// Seeded structured corruptions of a recorded replay and of a settings file, each met by the real
/// program under a heap limit: a clear message and a normal exit, never an escaped exception, a
/// stack trace, a hang or a heap that grows past the limit.
/// </summary>
[SlowTest]
public sealed partial class DataFuzzTests(ITestOutputHelper log) : IDisposable
{
    private const int Seed = 31;
    /// <summary>
    /// Shared out by i % 5 for replays and i % 6 for settings: 64 gives 12 or 13 cases to a kind,
    /// and 40 gives 6 or 7.
    /// </summary>
    private const int ReplayVariants = 64;
    private const int SettingsVariants = 40;

    // Far above what a run needs, far below what reading a whole bad file would take.
    private const string HeapLimit = "0x10000000";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// NaN and 050 are not valid JSON numbers, so they test the parser; the others test what is
    /// done with a value after parsing. 9223372036854775807 is the largest long.
    /// </summary>
    private static readonly string[] OddNumbers = ["0", "-1", "-5", "1e-30", "1e39", "1e309", "NaN", "2147483648", "9223372036854775807", "-0", "050", "0.5", "16384"];

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void CorruptedReplays_AreRefusedOrPlayed_NeverCrashOrGrowPastTheHeapLimit()
    {
        string recorded = _folder.File("recorded.replay");
        var (code, _, errors) = Run("record", "--headless", "--scene", "level1", "--autoplay", "--seed", "5", "--frames", "240", "--mute", "--record", recorded);
        // Stops here if the recording itself failed, since variants of a bad original would prove
        // nothing.
        Assert.True(code == 0, errors);
        byte[] original = File.ReadAllBytes(recorded);

        var failures = Fuzz(ReplayVariants, (i, random) =>
        {
            string path = _folder.File($"variant{i}.replay");
            File.WriteAllBytes(path, MutateReplay(original, i % 5, random));
            var (exit, _, said) = Run($"replay{i}", "--headless", "--replay", path, "--force", "--mute");
            // Exits 0, 1 and 2 are accepted, but a non-zero exit must name the replay file in its
            // message.
            return exit is 0 or 1 or 2 && !Crashed(said) && (exit == 0 || said.Contains($"replay {path}", StringComparison.Ordinal))
                ? null
                : $"exit {exit}: {said}";
        });

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    [Fact]
    public void CorruptedSettings_StartTheGame_KeepWhatTheyCan_NeverCrash()
    {
        // MutateSettings searches this text for the Volume entry and for the closing "true" and
        // brace, so a change here has to be matched there.
        const string Settings = """
            {
              "version": 1,
              "LevelNumber": 7,
              "Volume": 60,
              "Muted": true,
              "FrameCap": 120,
              "UiScale": 115,
              "KeyPause": "Q",
              "HowToPlaySeen": true
            }
            """;

        var failures = Fuzz(SettingsVariants, (i, random) =>
        {
            string data = _folder.File($"settings{i}");
            Directory.CreateDirectory(data);
            File.WriteAllBytes(Path.Combine(data, SettingsStore.FileName), MutateSettings(Settings, i % 6, random));
            var (exit, _, said) = Run($"settings{i}", "--headless", "--frames", "5", "--mute", "--data-dir", data);
            // Stricter than the replay test: the exit must be 0, and each error line must name the
            // settings file. No error output at all passes too.
            return exit == 0 && !Crashed(said) && said.Split('\n', StringSplitOptions.RemoveEmptyEntries).All(line => line.Contains(SettingsStore.FileName, StringComparison.Ordinal))
                ? null
                : $"exit {exit}: {said}";
        });

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    /// <summary>Runs count seeded cases side by side; the failures, each with its case.</summary>
    private List<string> Fuzz(int count, Func<int, Random, string?> test)
    {
        var failures = new List<string>();
        // Half the processors, but at least two, because every case starts a whole game process.
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, i =>
        {
            string? failure;
            // A run that exceeds Patience becomes a failure of its case and the others go on. Any
            // other exception ends the whole test.
            try
            {
                // Case 7 gets seed 3100007, so a failure can be repeated from its case number
                // alone.
                failure = test(i, new Random(Seed * 100_000 + i));
            }
            catch (TimeoutException e)
            {
                failure = e.Message;
            }
            if (failure is not null)
            {
                lock (failures)
                {
                    failures.Add($"case {i}: {failure}");
                }
            }
        });
        log.WriteLine($"{count} cases, {failures.Count} failed");
        return failures;
    }

    /// <summary>A stack trace, or the heap limit reached.</summary>
    private static bool Crashed(string errors) =>
        errors.Contains("   at ", StringComparison.Ordinal) || errors.Contains("OutOfMemory", StringComparison.Ordinal);

    private (int Code, string Output, string Errors) Run(string name, params string[] args)
    {
        // The name must differ between cases that run side by side, or they would share a home
        // folder and its data.
        string home = _folder.File($"home-{name}");
        Directory.CreateDirectory(home);
        var how = new ProcessStartInfo();
        // .NET reads this variable as hexadecimal: 0x10000000 is 268435456 bytes, or 256 MiB.
        // Going past it ends in an out-of-memory error, which Crashed looks for.
        how.Environment["DOTNET_GCHeapHardLimit"] = HeapLimit;
        // Without a data folder from the caller, one below the case's home is added, which keeps
        // runs apart from each other.
        string[] all = args.Contains("--data-dir") ? args : [.. args, "--data-dir", Path.Combine(home, "data")];
        return GameProcess.Run(GameProcess.BuiltProgram, home, Patience, how, all);
    }

    /// <summary>One way of breaking a replay: a flipped byte, a cut, an odd header value (its checksum made right), a frame's bytes changed under a right checksum, a record's length changed.</summary>
    private static byte[] MutateReplay(byte[] original, int kind, Random random)
    {
        // The original is shared by all parallel cases, so each changes a copy.
        byte[] bytes = (byte[])original.Clone();
        // The layout is the magic, two bytes, a four-byte little-endian header length, the JSON
        // header, its four-byte checksum, then the frame records. With a header of 100 bytes, the
        // frames start 110 bytes after the magic.
        int headerLength = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(ReplayFile.Magic.Length + 2));
        int headStart = ReplayFile.Magic.Length + 2 + 4;
        int framesStart = headStart + headerLength + 4;
        switch (kind)
        {
            case 0:
                bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return bytes;
            case 1:
                return bytes[..random.Next(bytes.Length)];
            case 2:
            {
                string json = Encoding.UTF8.GetString(bytes, headStart, headerLength);
                var numbers = NumberPattern().Matches(json);
                var at = numbers[random.Next(numbers.Count)];
                // One time in four a key is removed instead of a number being swapped.
                string odd = random.Next(4) == 0
                    ? RemoveOneKey(json, random)
                    : json[..at.Index] + OddNumbers[random.Next(OddNumbers.Length)] + json[(at.Index + at.Length)..];
                byte[] header = Encoding.UTF8.GetBytes(odd);
                var rebuilt = new List<byte>(bytes[..(ReplayFile.Magic.Length + 2)]);
                rebuilt.AddRange(BitConverter.GetBytes(header.Length));
                rebuilt.AddRange(header);
                // The length and checksum are made anew for the changed header; otherwise the
                // reader could refuse the file on those and the odd value would go untested.
                rebuilt.AddRange(BitConverter.GetBytes(Crc32.HashToUInt32(header)));
                rebuilt.AddRange(bytes[framesStart..]);
                return [.. rebuilt];
            }
            case 3:
            {
                // Records here are short: one length byte, the payload, four checksum bytes.
                var starts = new List<int>();
                // Steps from record to record: a payload of 5 bytes moves on by 1 + 5 + 4 = 10. A
                // length byte of 0x80 or more ends the walk, as it would not fit the one-byte
                // form.
                for (int p = framesStart; p < bytes.Length && bytes[p] < 0x80; p += 1 + bytes[p] + 4)
                {
                    starts.Add(p);
                }
                int record = starts[random.Next(starts.Count)];
                int length = bytes[record];
                bytes[record + 1 + random.Next(length)] = (byte)random.Next(256);
                // The checksum covers the payload without its length byte. Writing it again lets
                // the changed payload get past the checksum test.
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(record + 1 + length), Crc32.HashToUInt32(bytes.AsSpan(record + 1, length)));
                return bytes;
            }
            default:
                // Overwrites one of the first 64 bytes after the header, which may be a length,
                // payload or checksum byte. No checksum is corrected, and Min keeps the index
                // inside a shorter file.
                bytes[framesStart + random.Next(Math.Min(64, bytes.Length - framesStart))] = (byte)random.Next(256);
                return bytes;
        }
    }

    /// <summary>One way of breaking a settings file: a flipped byte, a cut, an odd number, a key gone, a comment and trailing comma, another encoding.</summary>
    private static byte[] MutateSettings(string text, int kind, Random random)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        switch (kind)
        {
            case 0:
                bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return bytes;
            case 1:
                return bytes[..random.Next(bytes.Length)];
            case 2:
            {
                // The numbers to choose from are 1, 7, 60, 120 and 115.
                var numbers = NumberPattern().Matches(text);
                var at = numbers[random.Next(numbers.Count)];
                return Encoding.UTF8.GetBytes(text[..at.Index] + OddNumbers[random.Next(OddNumbers.Length)] + text[(at.Index + at.Length)..]);
            }
            case 3:
                return Encoding.UTF8.GetBytes(RemoveOneKey(text, random));
            case 4:
                // Replace returns the text unchanged when nothing is found, so both search texts
                // must go on matching the settings they are given.
                return Encoding.UTF8.GetBytes(text.Replace("\"Volume\": 60,", "\"Volume\": 60, // louder\n", StringComparison.Ordinal).Replace("true\n}", "true,\n}", StringComparison.Ordinal));
            default:
                // Half the time little-endian UTF-16 with its byte order mark, otherwise
                // big-endian without one, so the encoding has to be recognised from the bytes
                // themselves.
                return random.Next(2) == 0 ? [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)] : Encoding.BigEndianUnicode.GetBytes(text);
        }
    }

    /// <summary>
    /// Needs valid JSON with at least one key. Only top-level keys are candidates, and the result
    /// comes back on a single line.
    /// </summary>
    private static string RemoveOneKey(string json, Random random)
    {
        var root = JsonNode.Parse(json)!.AsObject();
        var keys = root.Select(p => p.Key).ToList();
        root.Remove(keys[random.Next(keys.Count)]);
        return root.ToJsonString();
    }

    /// <summary>
    /// Digits that are part of a word are skipped by the word boundaries, and a sign, fraction and
    /// exponent are taken along, so a swap replaces the whole number.
    /// </summary>
    [GeneratedRegex(@"-?\b\d+(\.\d+)?([eE][-+]?\d+)?\b")]
    private static partial Regex NumberPattern();
}
