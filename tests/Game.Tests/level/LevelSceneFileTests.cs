/*
 * Writes a small level as scene JSON into a temporary folder, loads it through the real scene file
 * source and checks that the game's behaviours come out wired. The text gives the references, and
 * the behaviours must then find their remaining parts themselves, such as tyre bodies, waypoints
 * and the ball's number. One frame runs between loading and checking so that they can start.
 */
using ChainDerby.Engine.Scenes;
using ChainDerby.Game.cars;
using ChainDerby.Game.level;

namespace ChainDerby.Game.Tests.level;

/// <summary>
/// In the scene text a value beginning with @ names an object by its path, and a suffix such as
/// :TextLabel picks a component on that object. Renaming an object therefore means changing each
/// path that runs through it. The text ends its outer array with a trailing comma, which the loader
/// has to accept.
/// </summary>
public sealed class LevelSceneFileTests
{
    // One opponent and the player's car, wired as a level scene wires them.
    private const string Level = """
        [
          { "name": "GameManager", "components": [ { "type": "GameManager", "totalNumberOfenemies": 1,
              "levelPanel": "@Canvas/LevelPanel", "winPanel": "@Canvas/WinPanel", "losePanel": "@Canvas/LosePanel",
              "winParticle": "@Confetti", "carsLeftText": "@Canvas/LevelPanel/CarsLeft:TextLabel",
              "currentLevelText": "@Canvas/LevelPanel/Current:TextLabel", "nextLevelText": "@Canvas/LevelPanel/Next:TextLabel",
              "levelImage": "@Canvas/LevelPanel/Bar:UiImage" } ] },
          { "name": "Confetti", "active": false },
          { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "LevelPanel", "children": [
                  { "name": "CarsLeft", "components": [ { "type": "TextLabel" } ] },
                  { "name": "Current", "components": [ { "type": "TextLabel" } ] },
                  { "name": "Next", "components": [ { "type": "TextLabel" } ] },
                  { "name": "Bar", "components": [ { "type": "UiImage", "Fill": 0 } ] } ] },
              { "name": "WinPanel", "active": false },
              { "name": "LosePanel", "active": false } ] },
          { "name": "Rig0", "children": [
              { "name": "Car0", "components": [
                  { "type": "RigidBody" },
                  { "type": "CarPlayer", "speedMax": 4000, "realTurnSpeed": 0.5, "modelTurnY": 0.5, "modelTurnZ": 0.1,
                    "turnSens": 4, "turnBackSens": 6, "theName": "Ball0",
                    "modelAndTubes": "@Rig0/Car0/Model", "steerL": "@Rig0/Car0/Model/SteerL", "steerR": "@Rig0/Car0/Model/SteerR",
                    "bodyOfCar": "@Rig0/Car0/Model/Body", "dynamicTires": "@Rig0/Car0/Tires", "ball": "@Rig0/Ball0",
                    "tireMarks": ["@Rig0/Car0/MarkL:TrailEmitter", "@Rig0/Car0/MarkR:TrailEmitter"],
                    "explosionMat": { "colour": "#202020" }, "bodyRenderer": "@Rig0/Car0/Model/Body:Surface" } ],
                "children": [
                  { "name": "Model", "children": [ { "name": "SteerL" }, { "name": "SteerR" },
                      { "name": "Body", "components": [ { "type": "Surface" } ] } ] },
                  { "name": "Tires", "active": false, "children": [
                      { "name": "T1", "components": [ { "type": "RigidBody" } ] }, { "name": "T2", "components": [ { "type": "RigidBody" } ] },
                      { "name": "T3", "components": [ { "type": "RigidBody" } ] }, { "name": "T4", "components": [ { "type": "RigidBody" } ] } ] },
                  { "name": "MarkL", "components": [ { "type": "TrailEmitter" } ] },
                  { "name": "MarkR", "components": [ { "type": "TrailEmitter" } ] } ] },
              { "name": "Ball0", "children": [ { "name": "Number", "components": [ { "type": "TextLabel", "Text": "16" } ] } ] } ] },
          { "name": "PathA", "children": [ { "name": "P1", "position": [100, 0, 100] }, { "name": "P2", "position": [-100, 0, 100] } ] },
          { "name": "CarA", "components": [
              { "type": "RigidBody" }, { "type": "OffScreenIndicator" },
              { "type": "AIcars", "carTurnSens": 2, "modelTurnSense": 3, "turnBackSens": 4, "modelTurnY": 0.5, "modelTurnZ": 0.1,
                "theName": "BallA", "path": "@PathA", "bodyOfCar": "@CarA/Body", "dynamicTires": "@CarA/Tires" } ],
            "children": [
              { "name": "Body", "components": [ { "type": "BodyOfCar" } ] },
              { "name": "Tires", "active": false, "children": [
                  { "name": "T1", "components": [ { "type": "RigidBody" } ] }, { "name": "T2", "components": [ { "type": "RigidBody" } ] },
                  { "name": "T3", "components": [ { "type": "RigidBody" } ] }, { "name": "T4", "components": [ { "type": "RigidBody" } ] } ] } ] },
        ]
        """;

    /// <summary>
    /// Covers numbers, strings, object and component references, an array of references and a
    /// material written inline. A new kind of serialised field should get an example in the scene
    /// text and a check here.
    /// </summary>
    [Fact]
    public void LevelBehaviours_LoadFromASceneFile_WithEveryKindOfField()
    {
        using var folder = new TempFolder();
        // WriteAllText does not create missing folders, so this has to come first.
        Directory.CreateDirectory(Path.Combine(folder.Path, "scenes"));
        // The entry "level" in the list stands for level.json in the same folder, and its
        // position, 0, is the index loaded below.
        File.WriteAllText(Path.Combine(folder.Path, "scenes", "scenes.json"), """{ "list": ["level"] }""");
        File.WriteAllText(Path.Combine(folder.Path, "scenes", "level.json"), Level);
        // The game's assembly is handed over so that type names in the JSON, such as CarPlayer,
        // can be matched to its classes.
        var world = new TestWorld(new SceneFileSource(folder.Path, [GameAssembly.Assembly]), errors: new FaultWriter());
        world.Runtime.LoadSceneNow(0);
        // Values that a behaviour works out for itself are ready only after this frame.
        world.Frame();

        var scene = world.Scene;
        var manager = scene.First<GameManager>()!;
        var player = scene.First<CarPlayer>()!;
        var opponent = scene.First<AIcars>()!;
        // The label has no text in the file; the manager fills it from its total of 1.
        Assert.Equal("1 CARS LEFT", manager.carsLeftText!.Text);
        // The file gives the manager neither the player nor the opponents, so both must be found
        // in the scene.
        Assert.Same(player, manager.carPlayer);
        Assert.Equal([opponent], manager.aIcars);
        Assert.Equal(2, player.tireMarks.Length);
        // The four bodies sit under a Tires object that is inactive in the file, so the search
        // must reach inactive children.
        Assert.Equal(4, player.tiresRigidbodies.Count);
        // The car names its ball, and the text 16 comes from the label on that ball's child.
        Assert.Equal("16", player.ballNumber!.Text);
        Assert.NotNull(player.explosionMat);
        // One target for each child of PathA, P1 and P2.
        Assert.Equal(2, opponent.targetTransform.Count);
        Assert.Equal(4, opponent.tiresRigidbodies.Count);
        // The path in the file leads to the Body object, and the script is the component found on
        // it.
        Assert.NotNull(opponent.bodyScript);
        // The file leaves this field out for the opponent, and it must then be an empty array, not
        // null.
        Assert.Empty(opponent.tireMarks);
    }
}
