using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.ball;
using ChainDerby.Game.camera;
using ChainDerby.Game.deform;
using ChainDerby.Game.level;

namespace ChainDerby.Game.cars;

/// <summary>
/// The player's car: it cruises by itself while play runs and turns with the sideways drag of the
/// pointer, measured from where the pointer was pressed.
/// </summary>
public sealed class CarPlayer : Behaviour, ICar
{
    private const float MaxTurnRequest = 90f;

    public float speed;
    public float speedMax = 4000f;
    public float realTurnSpeed;
    public float modelTurnY;
    public float modelTurnZ;
    public float turnSens;
    public float turnBackSens;
    public float firstPos;
    public float lastPos;
    public float delta;
    public float desiredRotY;
    public float ballDeformPower;
    public float ballShootPower;
    public float carCrashPower;
    public float wallCrashPower;
    public float explosionTorque;
    public float yyy;
    public float ballDamage;
    public float carDamage;
    public string theName = "";
    public bool hitted;
    public bool dead;
    public SceneObject? healthCanvas;
    public SceneObject? fireParticle;
    public SceneObject? explosionParticle;
    public Transform? modelAndTubes;
    public Transform? steerL;
    public Transform? steerR;
    public Transform? bodyOfCar;
    /// <summary>The collider, beside the model so it keeps the heading while the model swings.</summary>
    public Transform? hull;
    public SceneObject? kinematicTires;
    public SceneObject? dynamicTires;
    public SceneObject? handler;
    public Transform? chainSolver;
    public Transform? ball;
    public RigidBody? carRigidbody;
    public List<RigidBody> tiresRigidbodies = [];
    public TrailEmitter[] tireMarks = [];
    public UiImage? carHealthBar;
    public Material? explosionMat;
    public Surface? bodyRenderer;
    public TextLabel? ballNumber;
    public GiftCreator? giftCreator;
    public BallController? ballController;
    public CamCam? camCam;
    public MeshDeformer? deformer;
    public GameManager? gameManager;

    // Read-only so that a copy of this car builds its own record instead of sharing this one.
    public readonly OrderedDictionary<string, object> levelstart = new();

    private bool Playing => gameManager is { gameIsStarted: true };

    protected override void OnCreate()
    {
        var scene = Scene!;
        giftCreator = scene.First<GiftCreator>();
        carRigidbody = Get<RigidBody>();
        deformer = Get<MeshDeformer>();
        gameManager = scene.First<GameManager>();
        ballController = ball?.SceneObject.Get<BallController>();
        ballNumber = ball?.SceneObject.FindInTree<TextLabel>();
        camCam = scene.MainCamera?.Get<CamCam>();
        hitted = false;
        dead = false;
    }

    protected override void OnStart()
    {
        CarMotion.TakeTires(this, dynamicTires, tiresRigidbodies);
        Time.TargetFrameRate = 60;
        LevelRecords.AddStartEntries(levelstart, Scene!.ListIndex);
    }

    public void StartStart() => Runtime.Analytics.Report(LevelRecords.StartEvent, levelstart);

    protected override void OnFrame()
    {
        if (!Playing || dead)
        {
            return;
        }
        if (Input.Pressed(0))
        {
            // A press hands a recovering car back to full-speed driving.
            hitted = false;
            firstPos = Input.PointerPosition.X;
        }
        if (Input.Held(0))
        {
            lastPos = Input.PointerPosition.X;
            delta = lastPos - firstPos;
        }
        if (Input.Released(0))
        {
            delta = 0f;
        }
        CheckDrift();
    }

    protected override void OnPhysicsStep()
    {
        if (dead || !Playing)
        {
            return;
        }
        float step = Time.FixedStep;
        CarMotion.Drive(carRigidbody, Transform, hitted, speedMax, step);
        yyy = Math.Clamp(delta * modelTurnY, -CarMotion.SwingLimit, CarMotion.SwingLimit);
        float roll = Math.Clamp(delta * modelTurnZ, -CarMotion.RollLimit, CarMotion.RollLimit);
        desiredRotY = Math.Clamp(realTurnSpeed * delta, -MaxTurnRequest, MaxTurnRequest);
        CarMotion.TurnHeading(Transform, desiredRotY, step * turnSens);
        CarMotion.SwingModel(modelAndTubes, steerR, steerL, bodyOfCar, delta != 0f, yyy, roll,
            step * turnSens, step * turnBackSens);
    }

    public void StopTheCar()
    {
        speed = 0f;
        if (carRigidbody is not null)
        {
            carRigidbody.Velocity = default;
            carRigidbody.AngularVelocity = default;
        }
    }

    protected override void OnCollisionBegin(Collision c) => CarContacts.OnCollisionBegin(this, c);

    protected override void OnTriggerBegin(Collider other) => CarPickups.OnTriggerBegin(this, other);

    private void CheckDrift() => CarMotion.CheckDrift(yyy, tireMarks);

    void ICar.TellLevelOfWreck()
    {
        if (gameManager is not null)
        {
            gameManager.gameIsStarted = false;
        }
        if (camCam is not null)
        {
            StartRoutine(camCam.CameraAfterLose());
        }
    }

    void ICar.BurnBody()
    {
        if (bodyRenderer is not null)
        {
            bodyRenderer.Material = explosionMat;
        }
    }

    void ICar.EndWreck()
    {
        if (gameManager is not null)
        {
            StartRoutine(gameManager.ShowLosingObjects());
        }
    }

    Behaviour ICar.Car => this;
    CarRole ICar.Role => CarRole.Player;
    ref float ICar.Speed => ref speed;
    ref bool ICar.Hitted => ref hitted;
    ref bool ICar.Dead => ref dead;
    float ICar.SpeedMax => speedMax;
    float ICar.BallDeformPower => ballDeformPower;
    float ICar.BallShootPower => ballShootPower;
    float ICar.CarCrashPower => carCrashPower;
    float ICar.WallCrashPower => wallCrashPower;
    float ICar.BallDamage => ballDamage;
    float ICar.CarDamage => carDamage;
    float ICar.ExplosionTorque => explosionTorque;
    string ICar.TheName => theName;
    RigidBody? ICar.CarRigidbody => carRigidbody;
    List<RigidBody> ICar.TiresRigidbodies => tiresRigidbodies;
    UiImage? ICar.CarHealthBar => carHealthBar;
    TextLabel? ICar.BallNumber => ballNumber;
    BallController? ICar.BallController => ballController;
    GiftCreator? ICar.GiftCreator => giftCreator;
    MeshDeformer? ICar.Deformer => deformer;
    GameManager? ICar.GameManager => gameManager;
    SceneObject? ICar.HealthCanvas => healthCanvas;
    SceneObject? ICar.FireParticle => fireParticle;
    SceneObject? ICar.ExplosionParticle => explosionParticle;
    SceneObject? ICar.KinematicTires => kinematicTires;
    SceneObject? ICar.DynamicTires => dynamicTires;
    SceneObject? ICar.Handler => handler;
    Transform? ICar.BodyOfCar => bodyOfCar;
    Transform? ICar.Hull => hull;
    Transform? ICar.Chain => chainSolver;
    Transform? ICar.Ball => ball;
    CamCam? ICar.PickupCamera => camCam;
    OffScreenIndicator? ICar.Arrow => null;
}
