using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.ball;
using ChainDerby.Game.camera;
using ChainDerby.Game.deform;
using ChainDerby.Game.level;

namespace ChainDerby.Game.cars;

/// <summary>
/// An opponent car: it drives like the player's car, steered by the angle to the next waypoint of
/// its looping path instead of the pointer.
/// </summary>
public sealed class AIcars : Behaviour, ICar
{
    private const float WaypointRadius = 40f;

    public float speed;
    public float speedMax = 4000f;
    public int index;
    public float ballDeformPower;
    public float ballShootPower;
    public float carCrashPower;
    public float wallCrashPower;
    public float explosionTorque;
    public float carTurnSens;
    public float turnBackSens;
    public float modelTurnSense;
    public float modelTurnY;
    public float modelTurnZ;
    public float yyy;
    public float ballDamage;
    public float carDamage;
    public string theName = "";
    public bool hitted;
    public bool dead;
    public SceneObject? path;
    public SceneObject? healthCanvas;
    public SceneObject? fireParticle;
    public SceneObject? explosionParticle;
    public List<Transform> targetTransform = [];
    public SceneObject? kinematicTires;
    public SceneObject? dynamicTires;
    public SceneObject? handler;
    public Transform? modelAndTubes;
    public Transform? steerL;
    public Transform? steerR;
    public Transform? bodyOfCar;
    /// <summary>The collider, beside the model so it keeps the heading while the model swings.</summary>
    public Transform? hull;
    public Transform? chain;
    public Transform? ball;
    public RigidBody? carRigidbody;
    public List<RigidBody> tiresRigidbodies = [];
    public Vector3 targetPos;
    public TrailEmitter[] tireMarks = [];
    public UiImage? carHealthBar;
    public TextLabel? ballNumber;
    public GiftCreator? giftCreator;
    public BallController? ballController;
    public BodyOfCar? bodyScript;
    public GameManager? gameManager;
    public OffScreenIndicator? arrow;
    public MeshDeformer? deformer;

    private bool Playing => gameManager is { gameIsStarted: true };

    protected override void OnCreate()
    {
        var scene = Scene!;
        giftCreator = scene.First<GiftCreator>();
        gameManager = scene.First<GameManager>();
        bodyScript = bodyOfCar?.SceneObject.Get<BodyOfCar>();
        ballNumber = ball?.SceneObject.FindInTree<TextLabel>();
        carRigidbody = Get<RigidBody>();
        ballController = ball?.SceneObject.Get<BallController>();
        deformer = Get<MeshDeformer>();
        hitted = false;
        dead = false;
        for (int i = 0; path is not null && i < path.Transform.ChildCount; i++)
        {
            targetTransform.Add(path.Transform.Child(i));
        }
    }

    protected override void OnStart()
    {
        CarMotion.TakeTires(this, dynamicTires, tiresRigidbodies);
        arrow = Get<OffScreenIndicator>();
    }

    public void ShowArrows()
    {
        if (arrow is not null)
        {
            arrow.Enabled = true;
        }
    }

    protected override void OnFrame()
    {
        if (Playing && !dead)
        {
            CheckDrift();
        }
    }

    protected override void OnPhysicsStep()
    {
        if (dead || !Playing)
        {
            return;
        }
        float step = Time.FixedStep;
        CarMotion.Drive(carRigidbody, Transform, hitted, speedMax, step);
        // A path without waypoints leaves nothing to steer toward: the car only cruises.
        if (targetTransform.Count == 0)
        {
            return;
        }
        targetPos = targetTransform[index].Position;
        var position = Transform.Position;
        if (Vector3.Distance(position, targetPos) > WaypointRadius)
        {
            var toTarget = Vectors.Normalized(targetPos - position);
            float a = Vectors.SignedAngle(Transform.Forward, toTarget, Vector3.UnitY);
            CarMotion.TurnHeading(Transform, a, step * carTurnSens);
            yyy = Math.Clamp(a * modelTurnY, -CarMotion.SwingLimit, CarMotion.SwingLimit);
            float roll = Math.Clamp(a * modelTurnZ, -CarMotion.RollLimit, CarMotion.RollLimit);
            CarMotion.SwingModel(modelAndTubes, steerR, steerL, bodyOfCar, a != 0f, yyy, roll,
                step * modelTurnSense, step * turnBackSens);
        }
        else
        {
            // Reached: one waypoint per step, so a cluster of close ones is taken in turn.
            index++;
            if (index > targetTransform.Count - 1)
            {
                index = 0;
            }
        }
    }

    private void CheckDrift()
    {
        if (!dead)
        {
            CarMotion.CheckDrift(yyy, tireMarks);
        }
    }

    protected override void OnCollisionBegin(Collision c) => CarContacts.OnCollisionBegin(this, c);

    protected override void OnTriggerBegin(Collider other) => CarPickups.OnTriggerBegin(this, other);

    void ICar.TellLevelOfWreck() => gameManager?.ChangeLevelBar();

    void ICar.BurnBody() => bodyScript?.AfterExplosionMaterials();

    void ICar.EndWreck()
    {
    }

    Behaviour ICar.Car => this;
    CarRole ICar.Role => CarRole.Opponent;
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
    Transform? ICar.Chain => chain;
    Transform? ICar.Ball => ball;
    CamCam? ICar.PickupCamera => null;
    OffScreenIndicator? ICar.Arrow => arrow;
}
