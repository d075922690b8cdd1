using System.IO.Enumeration;

namespace ChainDerby.Engine.Scenes;

/// <summary>
/// The files of a content folder as the check, the load and the replay's content hash all see
/// them: every file below it, links to files included, but never through a link to a folder
/// (one pointing back up would list the folder for ever); such links are named for the check.
/// </summary>
public static class ContentFiles
{
    /// <summary>The content paths ("templates/x.json") of the files below folder matching pattern, in ordinal order.</summary>
    public static List<string> Under(string contentRoot, string folder, string pattern = "*") => List(contentRoot, folder, pattern).Files;

    /// <summary>The content paths of the links to folders found below folder, which are not entered.</summary>
    public static List<string> LinkedFolders(string contentRoot, string folder = "") => List(contentRoot, folder, "*").LinkedFolders;

    private static (List<string> Files, List<string> LinkedFolders) List(string contentRoot, string folder, string pattern)
    {
        string start = folder.Length == 0 ? contentRoot : ContentPath.Full(contentRoot, folder);
        var files = new List<string>();
        var linked = new List<string>();
        if (!Directory.Exists(start))
        {
            return (files, linked);
        }
        var entries = new FileSystemEnumerable<(string Path, bool LinkedFolder)>(start,
            (ref FileSystemEntry entry) => (entry.ToFullPath(), entry.IsDirectory),
            new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0, IgnoreInaccessible = true })
        {
            ShouldIncludePredicate = (ref FileSystemEntry entry) => entry.IsDirectory
                ? IsLink(entry)
                : FileSystemName.MatchesSimpleExpression(pattern, entry.FileName),
            ShouldRecursePredicate = (ref FileSystemEntry entry) => !IsLink(entry),
        };
        foreach (var (path, linkedFolder) in entries)
        {
            (linkedFolder ? linked : files).Add(ContentPath.Relative(contentRoot, path));
        }
        files.Sort(StringComparer.Ordinal);
        linked.Sort(StringComparer.Ordinal);
        return (files, linked);
    }

    private static bool IsLink(in FileSystemEntry entry) => (entry.Attributes & FileAttributes.ReparsePoint) != 0;
}
