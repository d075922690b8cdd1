/*
 * Pins down the exact content of the two analytics records, sent when a level starts and when the
 * player moves on. The expected entries are written out once for scene index 2 and compared with
 * what the sink receives, with the dictionaries kept by the car and the manager, and with the
 * lines written to disk.
 */
using System.Numerics;
using System.Text.Json;
using ChainDerby.Engine.Platform;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.level;

public sealed class LevelRecordsTests
{
    /// <summary>
    /// For scene index 2 the level number is 3. The order of the entries matters too, because the
    /// JSON test expects the same sequence.
    /// </summary>
    private static readonly KeyValuePair<string, object>[] StartInScene2 =
    [
        new("level_number", 3),
        new("level_name", "pyramids"),
        new("level_count", 3),
        new("level_diff", "easy"),
        new("level_loop", 1),
        new("level_random", 0),
        new("level_type", "normal"),
        new("game_mode", "normal"),
    ];

    /// <summary>
    /// The start entries come first and the result follows, so a change to the start record changes
    /// this one as well.
    /// </summary>
    private static readonly KeyValuePair<string, object>[] FinishInScene2 =
    [
        .. StartInScene2,
        new("result", "win"),
        new("time", 1),
        new("progress", 2),
        new("continue", 0),
    ];

    [Fact]
    public void Scene2_SendsBothRecordsExactly_AsTheOwnersOwnDictionaries()
    {
        var world = new GameWorld(LevelScene.With(1, [new Vector3(0, 0, 100)]), startScene: 2);
        var manager = world.Manager;

        manager.StartTheGame();
        manager.StartTheGame();
        manager.NextLevel();

        var events = world.Analytics.Events;
        Assert.Equal(["level_start", "level_start", "level_finish"], events.Select(e => e.Name));
        Assert.Equal(StartInScene2, events[0].Parameters);
        // The car's own dictionary is sent, not a copy, so a later change to it would also show in
        // events already recorded.
        Assert.Same(world.Player.levelstart, events[0].Parameters);
        Assert.Same(events[0].Parameters, events[1].Parameters);
        Assert.Equal(FinishInScene2, events[2].Parameters);
        Assert.Same(manager.levelfinish, events[2].Parameters);
    }

    [Fact]
    public void Records_AreBuiltBeforePlay_AndNotSharedByACopiedCar()
    {
        var world = new GameWorld(LevelScene.With(1, [new Vector3(0, 0, 100)]), startScene: 2);
        var player = world.Player;
        Assert.Equal(8, player.levelstart.Count);

        // Spawning from the player's object must give the copy a dictionary of its own; with a
        // shared one, the two cars would write into the same record.
        var copy = world.Scene.Spawn(player.SceneObject).Get<Game.cars.CarPlayer>()!;
        world.Frame();

        Assert.NotSame(player.levelstart, copy.levelstart);
        Assert.Equal(StartInScene2, copy.levelstart);
        // All 12 entries exist before NextLevel has been called.
        Assert.Equal(12, world.Manager.levelfinish.Count);
    }

    [Fact]
    public void Records_ReachTheAnalyticsFile_AsOneJsonLinePerEvent_InTheirOrder()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, JsonLinesAnalyticsSink.FileName);
        var world = new GameWorld(LevelScene.With(1, [new Vector3(0, 0, 100)]), startScene: 2,
            analytics: new JsonLinesAnalyticsSink(file, new FaultWriter()));

        world.Manager.StartTheGame();
        world.Manager.NextLevel();

        // The file is read with the sink still open, so each event must have reached the disk by
        // the time its call returns.
        var lines = File.ReadAllLines(file).Select(line => JsonDocument.Parse(line).RootElement).ToArray();
        Assert.Equal(["level_start", "level_finish"], lines.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(
            """{"level_number":3,"level_name":"pyramids","level_count":3,"level_diff":"easy","level_loop":1,"level_random":0,"level_type":"normal","game_mode":"normal"}""",
            lines[0].GetProperty("parameters").GetRawText());
        // Only the tail is compared: the last shared entry and the four that the finish adds.
        Assert.EndsWith(
            ""","game_mode":"normal","result":"win","time":1,"progress":2,"continue":0}""",
            lines[1].GetProperty("parameters").GetRawText());
    }
}
