/*
 * Checks what happens between parsed options and a running game: which scene starts, how options
 * lie over saved settings, where the shipped content is found, and how a headless run ends. The
 * scene tests call ChooseStartScene directly with a small catalogue and settings held in memory.
 * The others go through GameSession.Create or GameLauncher.Launch with a temporary data folder, so
 * they leave the player's own files alone.
 */
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Settings;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Platform;
using ChainDerby.Game.level;

namespace ChainDerby.Desktop.Tests.Hosting;

public sealed class GameSessionTests
{
    /// <summary>
    /// Shared by the tests, which only read it. Level numbers count from 1, so level 1 is L0. The
    /// sandbox is out of the list: numbers skip it, and it is reached by name only.
    /// </summary>
    private static readonly SceneCatalog FourLevels = new SceneCatalog()
        .Add("L0", _ => { }).Add("L1", _ => { }).Add("L2", _ => { }).Add("L3", _ => { })
        .Add("sandbox", _ => { }, inList: false);

    /// <summary>
    /// A saved number wraps around the four levels: 5 gives (5 - 1) mod 4 = 0, so L0, and 11 gives
    /// 10 mod 4 = 2, so L2. Zero gives -1, which must wrap to the last level, L3; a plain % in C#
    /// would leave it negative.
    /// </summary>
    [Theory]
    [InlineData(null, "L0")]
    [InlineData(1, "L0")]
    [InlineData(2, "L1")]
    [InlineData(4, "L3")]
    [InlineData(5, "L0")]
    [InlineData(11, "L2")]
    [InlineData(0, "L3")]
    public void StartScene_FollowsTheSavedLevelNumber_AroundTheList(int? saved, string expected)
    {
        var settings = SettingsStore.InMemory();
        // For null nothing is written, so that row tests a missing key and not a stored value.
        if (saved is { } level)
        {
            settings.Write(SettingsKeys.LevelNumber, level);
        }

        Assert.Equal(expected, GameSession.ChooseStartScene(new LaunchOptions(), FourLevels, settings));
    }

    [Fact]
    public void StartScene_IsTheLevelOrSceneAsked_OverTheSavedOne()
    {
        var settings = SettingsStore.InMemory();
        settings.Write(SettingsKeys.LevelNumber, 3);

        Assert.Equal("L0", GameSession.ChooseStartScene(new LaunchOptions { Level = 1 }, FourLevels, settings));
        Assert.Equal("L3", GameSession.ChooseStartScene(new LaunchOptions { Level = 4 }, FourLevels, settings));
        // Both are given here, and the scene's name wins over the level number.
        Assert.Equal("sandbox", GameSession.ChooseStartScene(new LaunchOptions { Scene = "sandbox", Level = 1 }, FourLevels, settings));
    }

    /// <summary>
    /// A number asked for does not wrap as a saved one does: 0 and 5 are refused. The list for an
    /// unknown scene includes the sandbox, since it can be started by name.
    /// </summary>
    [Theory]
    [InlineData(0, null, "1 to 4")]
    [InlineData(5, null, "1 to 4")]
    [InlineData(null, "nowhere", "L0, L1, L2, L3, sandbox")]
    public void StartScene_ThatDoesNotExist_IsAUsageError_SayingWhatThereIs(int? level, string? scene, string listed)
    {
        var e = Assert.Throws<LaunchException>(() =>
            GameSession.ChooseStartScene(new LaunchOptions { Level = level, Scene = scene }, FourLevels, SettingsStore.InMemory()));

        Assert.Equal(GameCommandLine.UsageError, e.ExitCode);
        Assert.Contains(listed, e.Message);
    }

    [Fact]
    public void WindowOptions_OverrideTheSavedSettings_ForTheRunOnly()
    {
        using var data = new TempFolder();
        string file = data.File(SettingsStore.FileName);
        const string Saved = """{ "version": 1, "VSync": true, "FrameCap": 120, "Muted": false }""";
        File.WriteAllText(file, Saved);

        // Each option goes against the file or adds to it. Uncapped alone turns off both the
        // vertical sync and the cap of 120, and Fullscreen has no saved value at all.
        using var session = GameSession.Create(new LaunchOptions { DataDir = data.Path, Headless = true, Uncapped = true, Mute = true, Fullscreen = true },
            FourLevels, TextWriter.Null, TextWriter.Null);

        var settings = session.Settings;
        Assert.Equal((0, 0, 1, 1), (settings[SettingsCatalogue.VSync], settings[SettingsCatalogue.FrameCap], settings[SettingsCatalogue.Muted],
            settings[SettingsCatalogue.Fullscreen]));
        // The settings above already hold the overrides, yet the file must still have its exact
        // text, spacing included.
        Assert.Equal(Saved, File.ReadAllText(file));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("bundle")]
    public void TheShippedContent_IsBesideTheProgram_OrInAnAppBundlesResources(string layout)
    {
        using var shipped = new TempFolder();
        // In a bundle the program sits in Contents/MacOS and its content in the neighbouring
        // Resources folder, so the lookup has to go up one level and not only look beside the
        // program.
        string program = layout == "bundle" ? shipped.File(Path.Combine("ChainDerby.app", "Contents", "MacOS")) : shipped.Path;
        string content = layout == "bundle"
            ? shipped.File(Path.Combine("ChainDerby.app", "Contents", "Resources", "content"))
            : Path.Combine(program, "content");
        Directory.CreateDirectory(program);
        Directory.CreateDirectory(content);

        Assert.Equal(content, GameLauncher.ShippedContentBeside(program));
    }

    [Fact]
    public void Headless_RunsTheFramesAsked_OnTheManualClock()
    {
        using var data = new TempFolder();
        int frames = 0;
        // The only scene in the catalogue, so it starts without being named. Its counter adds one
        // for each engine frame, which makes the count below the number of frames really run.
        var scenes = new SceneCatalog().Add("count", scene => scene.CreateObject("counter").Add<FrameCounter>().Counted = () => frames++);

        int code = new GameLauncher(TextWriter.Null, TextWriter.Null)
            .Launch(new LaunchOptions { Headless = true, Frames = 12, DataDir = data.Path }, scenes);

        Assert.Equal(0, code);
        Assert.Equal(12, frames);
    }

    private sealed class FrameCounter : Behaviour
    {
        /// <summary>
        /// Does nothing until the scene's builder sets it, so OnFrame needs no null check.
        /// </summary>
        public Action Counted { get; set; } = () => { };

        protected internal override void OnFrame() => Counted();
    }
}
