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
/// What the contact, pickup and wreck code reads and writes on a car. Each car maps its own
/// fields here, so the shared code lives once without a base class putting fields ahead of the
/// cars' own in scene files.
/// </summary>
internal interface ICar
{
    /// <summary>The car behaviour itself: every routine its contacts and wreck start runs on it.</summary>
    Behaviour Car { get; }

    CarRole Role { get; }

    ref float Speed { get; }
    ref bool Hitted { get; }
    ref bool Dead { get; }

    float SpeedMax { get; }
    float BallDeformPower { get; }
    float BallShootPower { get; }
    float CarCrashPower { get; }
    float WallCrashPower { get; }
    float BallDamage { get; }
    float CarDamage { get; }
    float ExplosionTorque { get; }
    string TheName { get; }

    RigidBody? CarRigidbody { get; }
    List<RigidBody> TiresRigidbodies { get; }
    UiImage? CarHealthBar { get; }
    TextLabel? BallNumber { get; }
    BallController? BallController { get; }
    GiftCreator? GiftCreator { get; }
    MeshDeformer? Deformer { get; }
    GameManager? GameManager { get; }

    SceneObject? HealthCanvas { get; }
    SceneObject? FireParticle { get; }
    SceneObject? ExplosionParticle { get; }
    SceneObject? KinematicTires { get; }
    SceneObject? DynamicTires { get; }
    SceneObject? Handler { get; }
    Transform? BodyOfCar { get; }
    Transform? Hull { get; }
    Transform? Chain { get; }
    Transform? Ball { get; }

    /// <summary>The follow camera that zooms with the car's pickups; none for an opponent.</summary>
    CamCam? PickupCamera { get; }

    /// <summary>The edge arrow hidden when the tyres fly; none for the player.</summary>
    OffScreenIndicator? Arrow { get; }

    /// <summary>The first step of the wreck: the level learns of it.</summary>
    void TellLevelOfWreck();

    /// <summary>The body takes its burnt material.</summary>
    void BurnBody();

    /// <summary>The last thing the wreck starts, after the fade-out.</summary>
    void EndWreck();
}
