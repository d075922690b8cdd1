/*
 * Shows that a level needs only a scene file and an entry in the scene list to be played and
 * checked. The constructor copies the shipped content to a folder of the test's own and lists a
 * copy of level1 there as "extra". One test then plays past the last shipped level, the other runs
 * the content checker. xUnit makes a new instance for each test, so a file spoilt by one does not
 * reach the other.
 */
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Scenes;
using ChainDerby.Game.level;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.level;

/// <summary>The scene list is the one count of levels: an arena listed after the shipped ones is played and checked like them.</summary>
public sealed class SceneListTests : IDisposable
{
    private readonly TempFolder _content = new();

    private static readonly int Shipped = ShippedScenes.Levels.Length;

    public SceneListTests()
    {
        ShippedContent.CopyTo(_content.Path);
        File.Copy(Path.Combine(_content.Path, "scenes", "level1.json"), Path.Combine(_content.Path, "scenes", "extra.json"));
        string list = Path.Combine(_content.Path, "scenes", "scenes.json");
        // The last name together with the closing bracket marks the end of the list; the bracket
        // is cut off and put back after "extra". The file must have no space between the two, or
        // nothing is replaced.
        string last = $"\"{ShippedScenes.Levels[^1]}\"]";
        File.WriteAllText(list, File.ReadAllText(list).Replace(last, last[..^1] + ", \"extra\"]", StringComparison.Ordinal));
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void NextFromTheLastShippedLevel_GoesToTheOneListedAfter_AndFromThatBackToTheFirst()
    {
        var world = new TestWorld(new SceneFileSource(_content.Path, [GameAssembly.Assembly]), errors: new FaultWriter());
        world.Runtime.LoadSceneNow(Shipped - 1);
        world.Frame();

        var visited = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            // Looked up anew each time, because the load replaces the manager.
            world.Scene.First<GameManager>()!.NextLevel();
            world.Frames(2);
            visited.Add($"{world.Scene.ListIndex} {world.Scene.Name}");
        }

        // Indexes start at 0, so the added level sits at the shipped count.
        Assert.Equal([$"{Shipped} extra", "0 level1"], visited);
    }

    [Fact]
    public void ALevelListedAfter_IsCheckedByTheContentRules_AsTheOthersAre()
    {
        Assert.Equal([.. ShippedScenes.Levels, "extra"], ShippedContent.ListedIn(_content.Path));
        // The sound list passes first, so the failure below can only come from the spoilt file.
        Assert.Equal(0, ContentChecker.Run(_content.Path, [GameAssembly.Assembly], TextWriter.Null));

        File.WriteAllText(Path.Combine(_content.Path, "scenes", "extra.json"), "[]");
        var output = new StringWriter();

        Assert.Equal(1, ContentChecker.Run(_content.Path, [GameAssembly.Assembly], output));
        Assert.Contains("scenes/extra.json", output.ToString());
        Assert.Contains("lists it as a level", output.ToString());
    }
}
