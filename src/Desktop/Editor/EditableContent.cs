using ChainDerby.Desktop.Hosting;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Desktop.Editor;

/// <summary>
/// The content folder the editor writes: the one --content names, or else a copy of the shipped
/// one in the data folder, made on the first --edit and edited from then on. The program's own
/// folder is never written.
/// </summary>
internal static class EditableContent
{
    public const string CopyFolder = "content";

    /// <summary>The options with Content naming the folder to edit; a copy that cannot be made is a launch failure.</summary>
    public static LaunchOptions Prepare(LaunchOptions options, string shippedRoot, TextWriter output, TextWriter errors)
    {
        // The program's own folder named by --content is still the shipped content: it gets the copy.
        if (options.Content is not null && !SameFolder(options.Content, shippedRoot))
        {
            output.WriteLine($"editor: editing the content in {Path.GetFullPath(options.Content)}");
            return options;
        }
        var data = DataFolder.Create(GameFolders.Resolve(options.DataDir).Data, errors);
        if (!data.IsAvailable)
        {
            throw new LaunchException($"--edit: the data folder {data.Path} cannot be written, and the editor keeps its copy of the content there; give --data-dir or --content DIR.");
        }
        string copy = data.FilePath(CopyFolder);
        if (Directory.Exists(copy))
        {
            output.WriteLine($"editor: editing the copy of the content in {copy} (delete it to start again from the shipped content)");
        }
        else
        {
            try
            {
                CopyFolderTo(shippedRoot, copy);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new LaunchException($"--edit: the content could not be copied to {copy}: {e.Message}");
            }
            output.WriteLine($"editor: the shipped content was copied to {copy}; the editor saves there (play it with --content {copy})");
        }
        return options with { Content = copy };
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Resolved(a), Resolved(b), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

    private static string Resolved(string folder)
    {
        var info = new DirectoryInfo(Path.GetFullPath(folder));
        return Path.TrimEndingDirectorySeparator((info.ResolveLinkTarget(returnFinalTarget: true) ?? info).FullName);
    }

    /// <summary>Copies into a folder of another name first, so a copy cut short is never taken for a whole one.</summary>
    private static void CopyFolderTo(string source, string target)
    {
        string partial = target + ".partial";
        if (Directory.Exists(partial))
        {
            Directory.Delete(partial, recursive: true);
        }
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(partial, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        Directory.Move(partial, target);
    }
}
