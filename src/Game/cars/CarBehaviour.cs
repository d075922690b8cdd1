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
/// What the player's car and an opponent are alike in: tuning, parts, cruising while play runs,
/// taking hits and pickups, and the wreck. Each car adds how it is steered and where its wreck
/// differs. Abstract, so a scene cannot add it by itself.
/// </summary>
public abstract class CarBehaviour : Behaviour
{
    public float speed;
    public float speedMax = 4000f;
    public float modelTurnY;
    public float modelTurnZ;
    public float turnBackSens;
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
    /// <summary>The collider, on the body so it swings and rolls with what is drawn.</summary>
    public Transform? hull;
    public SceneObject? kinematicTires;
    public SceneObject? dynamicTires;
    public SceneObject? handler;
    public Transform? ball;
    public RigidBody? carRigidbody;
    public List<RigidBody> tiresRigidbodies = [];
    public TrailEmitter[] tireMarks = [];
    public UiImage? carHealthBar;
    public TextLabel? ballNumber;
    public GiftCreator? giftCreator;
    public BallController? ballController;
    public MeshDeformer? deformer;
    public GameManager? gameManager;

    /// <summary>Counts the turns off a wall begun, so that a newer one takes over from one under way.</summary>
    internal int wallEscapes;

    internal abstract CarRole Role { get; }

    /// <summary>The chain between car and ball, which the wreck shrinks.</summary>
    internal abstract Transform? Chain { get; }

    /// <summary>The follow camera that zooms with the car's pickups; none for an opponent.</summary>
    internal virtual CamCam? PickupCamera => null;

    /// <summary>The player is steering this car by hand, which a turn off a wall gives way to.</summary>
    internal virtual bool SteeredByHand => false;

    /// <summary>The edge arrow hidden when the tyres fly; none for the player.</summary>
    internal virtual OffScreenIndicator? Arrow => null;

    private bool Playing => gameManager is { gameIsStarted: true };

    /// <summary>How fast it cruises now, in units per second (its top speed scaled by the physics step).</summary>
    public float CruiseSpeed => CarMotion.CruiseVelocity(speedMax, Runtime.Time.FixedStep);

    protected override void OnCreate()
    {
        var scene = Scene!;
        giftCreator = scene.First<GiftCreator>();
        gameManager = scene.First<GameManager>();
        carRigidbody = Get<RigidBody>();
        deformer = Get<MeshDeformer>();
        ballController = ball?.SceneObject.Get<BallController>();
        ballNumber = ball?.SceneObject.FindInTree<TextLabel>();
        hitted = false;
        dead = false;
    }

    protected override void OnStart() => CarMotion.TakeTires(this, dynamicTires, tiresRigidbodies);

    protected sealed override void OnFrame()
    {
        if (!Playing || dead)
        {
            return;
        }
        ReadSteering();
        CarMotion.CheckDrift(yyy, tireMarks);
    }

    protected sealed override void OnPhysicsStep()
    {
        if (dead || !Playing)
        {
            return;
        }
        float step = Time.FixedStep;
        CarMotion.Drive(carRigidbody, Transform, hitted, speedMax, step);
        Steer(step);
    }

    protected sealed override void OnCollisionBegin(Collision c) => CarContacts.OnCollisionBegin(this, c);

    protected sealed override void OnTriggerBegin(Collider other) => CarPickups.OnTriggerBegin(this, other);

    /// <summary>Each frame of play, before the drift marks: the steering input a car reads per frame.</summary>
    protected virtual void ReadSteering()
    {
    }

    /// <summary>Each physics step of play, after the cruise: turns the car and swings its model.</summary>
    protected abstract void Steer(float step);

    /// <summary>The model and front wheels swing, and the body rolls, with the steering input; they ease back without one.</summary>
    protected void SwingModel(float input, float turnT, float step)
    {
        yyy = Math.Clamp(input * modelTurnY, -CarMotion.SwingLimit, CarMotion.SwingLimit);
        float roll = Math.Clamp(input * modelTurnZ, -CarMotion.RollLimit, CarMotion.RollLimit);
        CarMotion.SwingModel(modelAndTubes, steerR, steerL, bodyOfCar, input != 0f, yyy, roll, turnT, step * turnBackSens);
    }

    /// <summary>The first step of the wreck: the level learns of it.</summary>
    internal abstract void TellLevelOfWreck();

    /// <summary>The body takes its burnt material.</summary>
    internal abstract void BurnBody();

    /// <summary>The last thing the wreck starts, after the fade-out.</summary>
    internal virtual void EndWreck()
    {
    }
}
