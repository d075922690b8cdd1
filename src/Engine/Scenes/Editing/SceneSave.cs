using System.Reflection;
using System.Text;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Engine.Scenes.Editing;

/// <summary>Writes edited content files, only once the content check passes with them in place.</summary>
public static class SceneSave
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Checks the whole content with these texts in place of their files (content paths); when
    /// nothing is wrong, writes them, each atomically, in the order given. Returns the errors: when
    /// there are any, nothing was written. A file that cannot be written throws (IOException or
    /// UnauthorizedAccessException), leaving it as it was.
    /// </summary>
    public static IReadOnlyList<SceneLoadError> CheckAndWrite(string contentRoot, IReadOnlyList<Assembly> componentAssemblies,
        IReadOnlyList<(string File, string Text)> files)
    {
        var held = files.ToDictionary(f => f.File, f => Bytes(f.Text), StringComparer.Ordinal);
        // The loads that come after read no more than a content file may hold.
        var tooLarge = held.Where(f => f.Value.Length > BoundedFile.ContentLimit)
            .Select(f => new SceneLoadError(f.Key, 1, "$", $"the file would be {f.Value.Length} bytes, over the {BoundedFile.ContentLimit} a content file may hold"))
            .ToList();
        if (tooLarge.Count > 0)
        {
            return tooLarge;
        }
        var errors = ContentChecker.Errors(contentRoot, componentAssemblies, TextWriter.Null, held: held);
        if (errors.Count > 0)
        {
            return errors;
        }
        foreach (var (file, _) in files)
        {
            // A file that is a link is written at its target, so the link stays.
            AtomicFile.Write(FileEntries.FinalPath(ContentPath.Full(contentRoot, file)), held[file]);
        }
        return [];
    }

    /// <summary>A text as its file holds it: UTF-8, a byte-order mark only when the text starts with one.</summary>
    public static byte[] Bytes(string text) => Utf8.GetBytes(text);

    public static string Text(byte[] bytes) => Utf8.GetString(bytes);

    /// <summary>A content file's text, read as every content read is: a regular file, within the content files' size.</summary>
    public static string Read(string fullPath) => Text(BoundedFile.ReadAll(fullPath, BoundedFile.ContentLimit));
}
