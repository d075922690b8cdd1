/*
 * Assembles level scenes from code instead of a scene file, so behaviour tests run against a
 * small, known object tree. With returns a builder that a world runs on an empty scene: it adds
 * the manager and its panels, the camera, then the player and the opponents. Both kinds of car
 * come from BuildRig, which creates the objects and hands them back as a Rig; the caller adds the
 * car behaviour, and Wire then fills in its part references. The add methods can also be called
 * singly on a scene a test builds itself.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.ball;
using ChainDerby.Game.camera;
using ChainDerby.Game.cars;
using ChainDerby.Game.deform;
using ChainDerby.Game.level;

namespace ChainDerby.Game.Tests.Fixtures;

/// <summary>
/// Builds small level scenes in code: a level manager with its display, the player's car at the
/// origin facing +z, and opponents with their waypoint paths. Tuning values are round numbers
/// (fixed step × turning rate = 0.1) so that expected angles can be worked out by hand.
/// </summary>
internal static class LevelScene
{
    /// <summary>
    /// The 0.1 holds only with a fixed step of 0.02: 5 × 0.02 = 0.1. Changing either factor shifts
    /// the angles tests expect, for the player and the opponents alike.
    /// </summary>
    public const float TurnRate = 5f;

    /// <summary>A level counting <paramref name="total"/> opponents, with one opponent per path given.</summary>
    public static Action<Scene> With(int total, params Vector3[][] opponentPaths) => scene =>
    {
        scene.CreateObject("Steps").Add<StepCounter>();
        AddManager(scene, total);
        scene.CreateObject("Main Camera").Add<Camera>().SceneObject.Add<CamCam>();
        scene.CreateObject("Gifts").Add<GiftCreator>();
        AddPlayer(scene);
        // The total and the number of paths are independent: With(3, path) makes the manager count
        // three opponents while one car exists, so a test can stay short of a win. Cars are named
        // CarA, CarB and so on in path order.
        for (int i = 0; i < opponentPaths.Length; i++)
        {
            AddOpponent(scene, "Car" + (char)('A' + i), opponentPaths[i]);
        }
    };

    /// <summary>
    /// Builds the canvas, the panels and the manager that refers to them. The manager is made
    /// before the buttons because their click actions hold it as target and name its methods.
    /// </summary>
    public static GameManager AddManager(Scene scene, int total)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.Add<Canvas>();
        var manager = scene.CreateObject("GameManager").Add<GameManager>();
        manager.totalNumberOfenemies = total;
        manager.levelPanel = Hidden(scene, "LevelPanel", canvas.Transform);
        var startPanel = Panel(scene, "StartPanel", canvas.Transform);
        // The button fills the whole panel, so a tap anywhere on it starts play. Its two actions
        // are listed as start first, then hide the panel that holds the button.
        AddButton(startPanel, "Start", "TAP OR CLICK TO START", Vector2.Zero, Vector2.One,
            ButtonAction.Call(manager, nameof(GameManager.StartTheGame)), ButtonAction.SetObjectActive(startPanel, false));
        manager.winPanel = Panel(scene, "WinPanel", canvas.Transform);
        manager.winPanel.Active = false;
        AddButton(manager.winPanel, "Next", "NEXT", new(0.4f, 0.6f), new(0.6f, 0.7f), ButtonAction.Call(manager, nameof(GameManager.NextLevel)));
        manager.losePanel = Panel(scene, "LosePanel", canvas.Transform);
        manager.losePanel.Active = false;
        AddButton(manager.losePanel, "Retry", "RETRY", new(0.4f, 0.6f), new(0.6f, 0.7f), ButtonAction.Call(manager, nameof(GameManager.ResetTheGame)));
        // Has no parent, so it stands at the root of the scene and not under the canvas. The
        // effect is added only once the object is switched off.
        manager.winParticle = Hidden(scene, "WinParticle", null);
        manager.winParticle.Add<ParticleEffect>();
        manager.carsLeftText = Label(scene, "CarsLeft", manager.levelPanel.Transform);
        manager.currentLevelText = Label(scene, "CurrentLevel", manager.levelPanel.Transform);
        manager.nextLevelText = Label(scene, "NextLevel", manager.levelPanel.Transform);
        manager.levelImage = scene.CreateObject("LevelBar", manager.levelPanel.Transform).Add<UiImage>();
        manager.levelImage.Fill = 0f;
        return manager;
    }

    /// <summary>
    /// The object names are fixed, so call this once per scene; a second call would give two
    /// objects each named Car0 and Ball0.
    /// </summary>
    public static CarPlayer AddPlayer(Scene scene)
    {
        var rig = BuildRig(scene, "Rig0", "Car0", "Ball0", Vector3.Zero);
        var car = rig.Car.Add<CarPlayer>();
        car.realTurnSpeed = 0.5f;
        car.modelTurnY = 0.5f;
        car.modelTurnZ = 0.1f;
        car.turnSens = TurnRate;
        car.turnBackSens = TurnRate;
        // Points at the surface BuildRig put on the body, so the rig has to exist first.
        car.bodyRenderer = rig.Body.SceneObject.Get<Surface>();
        car.explosionMat = new Material { Name = "burnt" };
        rig.Wire(car, chainField: nameof(car.chainSolver));
        return car;
    }

    /// <summary>An opponent at the origin facing +z; its waypoints are world positions.</summary>
    public static AIcars AddOpponent(Scene scene, string name, IReadOnlyList<Vector3> waypoints)
    {
        var path = scene.CreateObject("Path" + name);
        for (int i = 0; i < waypoints.Count; i++)
        {
            // Points are numbered from 1 under a path object at the root of the scene, outside the
            // car's rig, so they stay put when the car moves.
            scene.CreateObject("Point" + (i + 1), path.Transform).Transform.Position = waypoints[i];
        }
        // For the name CarA this gives RigCarA, CarA and BallCarA. The position is the same zero
        // the player gets, so cars share a starting point until something moves them.
        var rig = BuildRig(scene, "Rig" + name, name, "Ball" + name, Vector3.Zero);
        rig.Body.SceneObject.Add<BodyOfCar>().explosionMaterial = new Material { Name = "burnt" };
        rig.Car.Add<OffScreenIndicator>();
        var car = rig.Car.Add<AIcars>();
        car.carTurnSens = TurnRate;
        car.modelTurnSense = TurnRate;
        car.turnBackSens = TurnRate;
        car.modelTurnY = 0.25f;
        car.modelTurnZ = 0.05f;
        car.path = path;
        rig.Wire(car, chainField: nameof(car.chain));
        return car;
    }

    /// <summary>
    /// Carries the built parts from BuildRig to Wire, so that one set of objects serves two car
    /// behaviours with no shared type needed for their fields.
    /// </summary>
    private sealed record Rig(SceneObject Car, Transform Model, Transform SteerL, Transform SteerR, Transform Body,
        SceneObject DynamicTires, SceneObject KinematicTires, Transform Chain, Transform Ball, TrailEmitter[] TireMarks,
        UiImage HealthBar, SceneObject Fire, SceneObject Explosion, SceneObject Handler)
    {
        /// <summary>Sets the parts both car behaviours name alike, by field name as a scene file does.</summary>
        public void Wire(Behaviour car, string chainField)
        {
            // Receives the name of the ball, not of the car.
            Set(car, "theName", Ball.SceneObject.Name);
            Set(car, "modelAndTubes", Model);
            Set(car, "steerL", SteerL);
            Set(car, "steerR", SteerR);
            Set(car, "bodyOfCar", Body);
            Set(car, "dynamicTires", DynamicTires);
            Set(car, "kinematicTires", KinematicTires);
            // The one field the two behaviours name differently, hence the parameter: chainSolver
            // on the player, chain on an opponent.
            Set(car, chainField, Chain);
            Set(car, "ball", Ball);
            Set(car, "tireMarks", TireMarks);
            Set(car, "carHealthBar", HealthBar);
            // The canvas is found as the bar's parent, so the bar has to stay a direct child of
            // the canvas object.
            Set(car, "healthCanvas", HealthBar.Transform.Parent!.SceneObject);
            Set(car, "fireParticle", Fire);
            Set(car, "explosionParticle", Explosion);
            Set(car, "handler", Handler);
        }

        /// <summary>
        /// The field is looked up by its text name, so renaming it in a car behaviour still
        /// compiles; the exception then names the type and the missing field.
        /// </summary>
        private static void Set(Behaviour car, string field, object value) =>
            (SceneField.Find(car.GetType(), field) ?? throw new MissingFieldException(car.GetType().Name, field)).SetValue(car, value);
    }

    /// <summary>
    /// Car, chain and ball are siblings under the rig object, so moving the car's transform does
    /// not carry the ball along, while moving the rig's does. The steering parts, body and handler
    /// hang under the model, which can turn apart from the car.
    /// </summary>
    private static Rig BuildRig(Scene scene, string rigName, string carName, string ballName, Vector3 position)
    {
        var rig = scene.CreateObject(rigName);
        var car = scene.CreateObject(carName, rig.Transform);
        car.Transform.Position = position;
        car.Tag = "Car";
        // No floor here: the cars float, so that only the behaviours move them.
        car.Add<RigidBody>().AffectedByGravity = false;
        car.Add<MeshDeformer>();
        var model = scene.CreateObject("Model", car.Transform).Transform;
        var steerL = scene.CreateObject("SteerL", model).Transform;
        var steerR = scene.CreateObject("SteerR", model).Transform;
        var body = scene.CreateObject("Body", model).Transform;
        // As in the real rigs, the body carries the car's tag too: the wreck clears it.
        body.SceneObject.Tag = "Car";
        body.SceneObject.Add(new Surface { Materials = [new Material { Name = "paint" }, new Material { Name = "trim" }] });
        var handler = scene.CreateObject("Handler", model);
        var dynamicTires = Hidden(scene, "DynamicTires", car.Transform);
        // The count comes from the game's own constant, so the rig follows it. The tires' rigid
        // bodies sit under a switched-off parent.
        for (int i = 0; i < CarMotion.TireCount; i++)
        {
            scene.CreateObject("Tire" + (i + 1), dynamicTires.Transform).Add<RigidBody>();
        }
        var kinematicTires = scene.CreateObject("KinematicTires", car.Transform);
        TrailEmitter[] marks =
        [
            scene.CreateObject("MarkL", car.Transform).Add<TrailEmitter>(),
            scene.CreateObject("MarkR", car.Transform).Add<TrailEmitter>(),
        ];
        var health = scene.CreateObject("Health", car.Transform);
        health.Add<Canvas>().Mode = CanvasMode.World;
        var healthBar = scene.CreateObject("Bar", health.Transform).Add<UiImage>();
        var fire = Hidden(scene, "Fire", car.Transform);
        fire.Add<ParticleEffect>();
        var explosion = Hidden(scene, "Explosion", car.Transform);
        explosion.Add<ParticleEffect>();
        var chain = scene.CreateObject("Chain", rig.Transform).Transform;
        var ball = scene.CreateObject(ballName, rig.Transform);
        ball.Tag = "Ball";
        // Twenty units behind a car facing +z: for a car at the origin the ball is at (0, 0, -20).
        ball.Transform.Position = position - 20f * Vector3.UnitZ;
        ball.Add<BallController>();
        scene.CreateObject("Number", ball.Transform).Add<TextLabel>().Text = "2";
        return new Rig(car, model, steerL, steerR, body, dynamicTires, kinematicTires, chain, ball.Transform, marks, healthBar,
            fire, explosion, handler);
    }

    /// <summary>
    /// Creates an object that starts switched off; a null parent puts it at the root of the scene.
    /// </summary>
    private static SceneObject Hidden(Scene scene, string name, Transform? parent)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Active = false;
        return obj;
    }

    /// <summary>A panel spanning its canvas.</summary>
    private static SceneObject Panel(Scene scene, string name, Transform canvas)
    {
        var panel = scene.CreateObject(name, canvas);
        Stretch(panel.Add<UiRect>(), Vector2.Zero, Vector2.One);
        return panel;
    }

    /// <summary>
    /// The panel must already belong to a scene, since the button is created through it.
    /// </summary>
    private static void AddButton(SceneObject panel, string name, string label, Vector2 anchorMin, Vector2 anchorMax, params ButtonAction[] actions)
    {
        var button = panel.Scene!.CreateObject(name, panel.Transform).Add<Button>();
        button.Label = label;
        button.ClickActions = [.. actions];
        // No UiRect is added here: this relies on the button's object having one once Button is
        // added.
        Stretch(button.Get<UiRect>()!, anchorMin, anchorMax);
    }

    /// <summary>
    /// With zero offsets the edges lie exactly on the anchors, which are fractions of the parent.
    /// Anchors (0.4, 0.6) and (0.6, 0.7) give a button a fifth of the parent wide and a tenth high,
    /// centred across.
    /// </summary>
    private static void Stretch(UiRect rect, Vector2 anchorMin, Vector2 anchorMax)
    {
        rect.AnchorTopLeft = anchorMin;
        rect.AnchorBottomRight = anchorMax;
        rect.OffsetTopLeft = Vector2.Zero;
        rect.OffsetBottomRight = Vector2.Zero;
    }

    /// <summary>
    /// The label's text is left unset for the caller or the manager to fill.
    /// </summary>
    public static TextLabel Label(Scene scene, string name, Transform parent) =>
        scene.CreateObject(name, parent).Add<TextLabel>();
}
