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
}
