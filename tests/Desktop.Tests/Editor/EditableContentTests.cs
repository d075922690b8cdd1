using ChainDerby.Desktop.Editor;
using ChainDerby.Desktop.Hosting;

namespace ChainDerby.Desktop.Tests.Editor;

public sealed class EditableContentTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string _shipped;
    private readonly string _data;

    public EditableContentTests()
    {
        _shipped = _folder.File("program/content");
        _data = _folder.File("data");
        ShippedContent.CopyTo(_shipped, "scenes.json");
    }

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheShippedContent_IsEditedAsACopyInTheDataFolder_MadeOnceAndKept(bool namedByContent)
    {
        // The trailing slash makes the text differ from the shipped path while naming the same
        // folder, which must still be recognised as shipped.
        var options = new LaunchOptions { Edit = true, DataDir = _data, Content = namedByContent ? _shipped + "/" : null };

        var first = EditableContent.Prepare(options, _shipped, TextWriter.Null, TextWriter.Null);
        // The mark left in the copy would be lost if the second Prepare copied again.
        File.WriteAllText(Path.Combine(first.Content!, "scenes", "scenes.json"), "edited");
        var again = EditableContent.Prepare(options, _shipped, TextWriter.Null, TextWriter.Null);

        Assert.Equal(Path.Combine(_data, EditableContent.CopyFolder), first.Content);
        Assert.Equal(first.Content, again.Content);
        Assert.Equal("edited", File.ReadAllText(Path.Combine(again.Content!, "scenes", "scenes.json")));
        Assert.NotEqual("edited", File.ReadAllText(Path.Combine(_shipped, "scenes", "scenes.json")));
    }

    [Fact]
    public void AFolderOfOnesOwn_IsEditedInPlace()
    {
        string mine = _folder.File("mine");
        Directory.CreateDirectory(mine);

        var options = EditableContent.Prepare(new LaunchOptions { Edit = true, DataDir = _data, Content = mine }, _shipped, TextWriter.Null, TextWriter.Null);

        Assert.Equal(mine, options.Content);
        Assert.False(Directory.Exists(Path.Combine(_data, EditableContent.CopyFolder)));
    }
}
