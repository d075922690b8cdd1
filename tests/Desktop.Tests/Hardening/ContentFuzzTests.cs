/*
 * Breaks shipped scene and template files in seeded ways and tests that the content check and a
 * short headless game cope with each. Every variant works on its own copy of the content: Corrupt
 * damages one file, CheckFails runs the check, and RunFails plays 300 frames if the first step
 * found no failure. Both steps go through Bounded, which turns an escaped exception or a timeout
 * into a failure text; null means the step passed. The variant number fixes the random seed and
 * the kind of damage, so a reported variant can be replayed. Variants run in parallel and lock the
 * counts, failures and findings they share.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Scenes;
using Xunit.Abstractions;

namespace ChainDerby.Desktop.Tests.Hardening;

/// <summary>
/// Seeded corruptions of the shipped scenes and templates (byte flips, truncations, number swaps,
/// deleted keys): the content check and a 300-frame headless run each end cleanly, or with a
/// "file:line" error and exit 1; never an escaped exception, a stack trace or a hang.
/// </summary>
[SlowTest]
public sealed partial class ContentFuzzTests(ITestOutputHelper log)
{
    /// <summary>
    /// Spread over the four kinds by i % 4, so each kind gets 120 variants, less those where
    /// Corrupt finds nothing to break.
    /// </summary>
    private const int Variants = 480;
    private const int Seed = 19;
    /// <summary>
    /// Applies to the check and to the play separately, so one variant can take almost twice this
    /// before it is reported.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Mostly values at or past a type's edge: 1e39 is too big for a float, 1e309 for a double, and
    /// 2147483648 is one more than an int holds. They are pasted in as text, so the reader under
    /// test meets them exactly as spelled.
    /// </summary>
    private static readonly string[] OddNumbers = ["0", "-1", "-0", "1e39", "1e309", "-1e309", "2147483648", "-2147483649", "1e-45", "99999", "-99999", "0.5"];

    [Fact]
    public void CorruptedContent_NeverCrashesOrHangs_TheCheckOrThePlay()
    {
        var files = ShippedFiles();
        var findings = new List<string>();
        var failures = new List<string>();
        var counts = new int[4];
        Parallel.For(0, Variants, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, i =>
        {
            // Each variant has its own Random, since one instance must not be shared between
            // threads. Variant 7 gets seed 1900007. The draws come in a fixed order (file, damage,
            // level), so an added or moved draw changes what every variant number stands for.
            var random = new Random(Seed * 100_000 + i);
            string file = files[random.Next(files.Count)];
            int kind = i % 4;
            using var folder = new TempFolder();
            string root = Path.Combine(folder.Path, "content");
            ShippedContent.CopyTo(root, "*.json");
            Directory.CreateDirectory(Path.Combine(root, "fonts"));
            // The copy above takes only *.json, so the two font paths are filled with zero-byte
            // files.
            File.WriteAllBytes(Path.Combine(root, "fonts", "DejaVuSans.ttf"), []);
            File.WriteAllBytes(Path.Combine(root, "fonts", "DejaVuSans-Bold.ttf"), []);
            string path = Path.Combine(root, file);
            string name = $"variant {i} ({Kinds[kind]} in {file})";
            if (!Corrupt(path, kind, random))
            {
                return;
            }
            // Incrementing an array element is a read and a write, so parallel variants would lose
            // counts without the lock.
            lock (counts)
            {
                counts[kind]++;
            }
            // The ?? runs the play only when the check step returned null. Content errors that the
            // check reports properly also give null, so the play still meets content that the
            // check has refused.
            string? failure = Bounded(name, () => CheckFails(root)) ?? Bounded(name, () => RunFails(root, Level(file, random), folder.Path, findings, name));
            if (failure is not null)
            {
                lock (failures)
                {
                    failures.Add($"{name}: {failure}");
                }
            }
        });

        log.WriteLine($"variants run: {string.Join(", ", counts.Select((c, k) => $"{c} {Kinds[k]}"))}");
        // Parallel variants finish in any order; sorting makes the log comparable between runs.
        // Findings are only logged and do not fail the test.
        foreach (string finding in findings.Order(StringComparer.Ordinal))
        {
            log.WriteLine(finding);
        }
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    /// <summary>
    /// The index is the kind passed to Corrupt, so the order must follow the cases of its switch.
    /// </summary>
    private static readonly string[] Kinds = ["byte flip", "truncation", "number swap", "deleted key"];

    /// <summary>
    /// The order in which a folder is enumerated is not guaranteed, so the list is sorted to let a
    /// seed pick the same file each time. Forward slashes are what the pattern in Level expects.
    /// </summary>
    private static List<string> ShippedFiles() =>
        [.. new[] { "scenes", "templates" }
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(ShippedContent.Root, folder), "*.json", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(ShippedContent.Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)];

    /// <summary>Breaks the file one way; false when that way finds nothing to break in it.</summary>
    private static bool Corrupt(string path, int kind, Random random)
    {
        byte[] bytes = File.ReadAllBytes(path);
        switch (kind)
        {
            // Flips one to three single bits. Bit 3, for example, turns the digit 2 (0x32) into a
            // colon (0x3A).
            case 0:
                for (int n = 1 + random.Next(3); n > 0; n--)
                {
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }
                File.WriteAllBytes(path, bytes);
                return true;
            case 1:
                // Next excludes its upper bound, so at least one byte is lost and the file may end
                // up empty.
                File.WriteAllBytes(path, bytes[..random.Next(bytes.Length)]);
                return true;
            case 2:
            {
                string text = Encoding.UTF8.GetString(bytes);
                var numbers = NumberPattern().Matches(text);
                if (numbers.Count == 0)
                {
                    return false;
                }
                var at = numbers[random.Next(numbers.Count)];
                File.WriteAllText(path, text[..at.Index] + OddNumbers[random.Next(OddNumbers.Length)] + text[(at.Index + at.Length)..]);
                return true;
            }
            default:
            {
                // Comments and trailing commas are accepted on reading but not written back, so
                // the broken file is plain JSON, indented afresh.
                var node = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
                // Empty objects are left out because they have no key to delete.
                var objects = Objects(node).Where(o => o.Count > 0).ToList();
                var target = objects[random.Next(objects.Count)];
                target.Remove(target.ElementAt(random.Next(target.Count)).Key);
                File.WriteAllText(path, node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
                return true;
            }
        }
    }

    /// <summary>
    /// Yields an object before the objects nested in it. Arrays are only searched, and plain values
    /// and nulls yield nothing.
    /// </summary>
    private static IEnumerable<JsonObject> Objects(JsonNode? node) => node switch
    {
        JsonObject o => o.Select(p => p.Value).SelectMany(Objects).Prepend(o),
        JsonArray a => a.SelectMany(Objects),
        _ => [],
    };

    // The level the run starts on (counted from 1): the broken level itself, else one chosen by the seed.
    private static int Level(string file, Random random) =>
        Regex.Match(file, @"^scenes/level(\d)\.json$") is { Success: true } m ? int.Parse(m.Groups[1].Value) : random.Next(ShippedContent.Levels.Count) + 1;

    private static string? CheckFails(string root)
    {
        var output = new StringWriter();
        int errors = ContentCheck.Run(root, output);
        var lines = output.Lines();
        // With errors, every line but the last must carry file:line and the last must be the
        // summary, "content has 1 error" or "content has 3 errors".
        return errors == 0 ? null
            : lines[..^1].FirstOrDefault(l => !FileLinePattern().IsMatch(l)) is { } unclear ? $"the check printed a line without file:line: {unclear}"
            : lines[^1] != $"content has {errors} error{(errors == 1 ? "" : "s")}" ? $"the check's summary is wrong: {lines[^1]}"
            : null;
    }

    private static string? RunFails(string root, int level, string dataDir, List<string> findings, string name)
    {
        var errors = new StringWriter();
        int code;
        // A LaunchException counts as an orderly exit: its message and code go through the same
        // checks below as a normal return. Other exceptions pass on to Bounded.
        try
        {
            var scenes = GameScenes.Create(root);
            code = new GameLauncher(TextWriter.Null, errors).Launch(new LaunchOptions
            {
                Headless = true, Frames = 300, Level = level, Seed = 1, AutoplayAfter = 0, Analytics = false, DataDir = Path.Combine(dataDir, "data"),
            }, scenes);
        }
        catch (LaunchException e)
        {
            errors.WriteLine(e.Message);
            code = e.ExitCode;
        }
        string text = errors.ToString();
        if (text.Contains("\n   at ", StringComparison.Ordinal))
        {
            return $"a stack trace: {text}";
        }
        if (code == 1 && !FileLinePattern().IsMatch(text))
        {
            return $"exit 1 without a file:line error: {text}";
        }
        if (code is not (0 or 1))
        {
            return $"exit {code}: {text}";
        }
        // A clean exit that still wrote to the error output is noted for the log, not failed.
        if (code == 0 && text.Length > 0)
        {
            lock (findings)
            {
                findings.Add($"{name} played on with: {text.ReplaceLineEndings(" | ")}");
            }
        }
        return null;
    }

    private static string? Bounded(string name, Func<string?> work)
    {
        // The catch sits inside the task, so Wait below returns normally and the exception becomes
        // a failure text.
        var task = Task.Run(() =>
        {
            try
            {
                return work();
            }
            catch (Exception e)
            {
                return $"an exception escaped: {e}";
            }
        });
        return task.Wait(Patience) ? task.Result : $"{name} did not finish in {Patience.TotalSeconds} s";
    }

    /// <summary>
    /// The word boundaries keep digits inside names out: the 1 in "level1" does not match, while
    /// -12.5e3 matches whole.
    /// </summary>
    [GeneratedRegex(@"-?\b\d+(\.\d+)?([eE][-+]?\d+)?\b")]
    private static partial Regex NumberPattern();

    /// <summary>
    /// Matches text such as "scenes/level1.json:12: " anywhere in a line, so a longer path in front
    /// does no harm.
    /// </summary>
    [GeneratedRegex(@"(scenes|templates|materials)/[^\s:]+\.json:\d+: ")]
    private static partial Regex FileLinePattern();
}
