/*
 * Checks that FileEntries.SameFile compares the files behind two paths, not their spelling or
 * content, using a copy, a hard link, a symbolic link and paths where nothing exists.
 */
using System.Diagnostics;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Engine.Tests.Platform;

public sealed class FileEntriesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void SameFile_IsOneFileByAnyName_AndNeverTwoFilesAlike()
    {
        string file = _folder.File("a"), copy = _folder.File("copy"), hard = _folder.File("hard"), soft = _folder.File("soft");
        File.WriteAllText(file, "same bytes");
        File.WriteAllText(copy, "same bytes");
        File.CreateSymbolicLink(soft, file);
        // Without -s, ln makes a hard link, a second name for the same file. The wait ensures that
        // it exists before the comparison.
        using (var ln = Process.Start("ln", [file, hard]))
        {
            ln.WaitForExit();
        }

        Assert.True(FileEntries.SameFile(file, hard));
        Assert.True(FileEntries.SameFile(soft, file));
        Assert.True(FileEntries.SameFile(file, Path.Combine(_folder.Path, ".", "a")));
        // A path with no file still equals itself, but below it must not match an existing file.
        Assert.True(FileEntries.SameFile(_folder.File("not yet"), _folder.File("not yet")));
        Assert.False(FileEntries.SameFile(file, copy));
        Assert.False(FileEntries.SameFile(file, _folder.File("not yet")));
    }
}
