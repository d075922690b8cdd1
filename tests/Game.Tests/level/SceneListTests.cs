using ChainDerby.Engine.Core;
using ChainDerby.Engine.Scenes;
using ChainDerby.Game.level;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.level;

/// <summary>The scene list is the one count of levels: a fifth listed arena is played and checked like the others.</summary>
public sealed class SceneListTests : IDisposable
{
    private readonly TempFolder _content = new();

    public SceneListTests()
    {
        ShippedContent.CopyTo(_content.Path);
        File.Copy(Path.Combine(_content.Path, "scenes", "level1.json"), Path.Combine(_content.Path, "scenes", "level5.json"));
        string list = Path.Combine(_content.Path, "scenes", "scenes.json");
        File.WriteAllText(list, File.ReadAllText(list).Replace("\"level4\"]", "\"level4\", \"level5\"]", StringComparison.Ordinal));
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void NextFromTheFourthOfFiveListedLevels_GoesToTheFifth_AndFromTheFifthBackToTheFirst()
    {
        var world = new TestWorld(new SceneFileSource(_content.Path, [GameAssembly.Assembly]), errors: new FaultWriter());
        world.Runtime.LoadSceneNow(3);
        world.Frame();

        var visited = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            world.Scene.First<GameManager>()!.NextLevel();
            world.Frames(2);
            visited.Add($"{world.Scene.ListIndex} {world.Scene.Name}");
        }

        Assert.Equal(["4 level5", "0 level1"], visited);
    }

    [Fact]
    public void AFifthListedLevel_IsCheckedByTheContentRules_AsTheOthersAre()
    {
        Assert.Equal([.. ShippedScenes.Levels, "level5"], ShippedContent.ListedIn(_content.Path));
        Assert.Equal(0, ContentChecker.Run(_content.Path, [GameAssembly.Assembly], TextWriter.Null));

        File.WriteAllText(Path.Combine(_content.Path, "scenes", "level5.json"), "[]");
        var output = new StringWriter();

        Assert.Equal(1, ContentChecker.Run(_content.Path, [GameAssembly.Assembly], output));
        Assert.Contains("scenes/level5.json", output.ToString());
        Assert.Contains("lists it as a level", output.ToString());
    }
}
