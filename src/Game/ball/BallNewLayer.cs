using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Routines;
using ChainDerby.Game.camera;
using ChainDerby.Game.level;

namespace ChainDerby.Game.ball;

/// <summary>
/// A trigger zone on the opponents' paths: while play runs, an opponent car driving in turns the
/// camera to it for a slow-motion look and switches the zone's own collider off for a moment.
/// </summary>
public sealed class BallNewLayer : Behaviour
{
    private const double HiddenSeconds = 0.4;

    internal CamCam? camCam;
    internal Collider? _collider;
    internal GameManager? gameManager;

    protected override void OnCreate()
    {
        gameManager = Scene!.First<GameManager>();
        _collider = Get<Collider>();
        camCam = Scene.MainCamera?.Get<CamCam>();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (gameManager is not { gameIsStarted: true } || other.Tag != GameTags.Car || PlayerObjects.IsPlayers(other.Name))
        {
            return;
        }
        StartRoutine(HideCollider());
        // The look aims where the car is now, not where it will have driven to.
        var pos = other.Transform.Position;
        if (camCam is { IsAlive: true })
        {
            StartRoutine(camCam.LookAtBall(pos));
        }
    }

    private IEnumerator<Wait?> HideCollider()
    {
        SetCollider(false);
        yield return Wait.Seconds(HiddenSeconds);
        SetCollider(true);
    }

    private void SetCollider(bool enabled)
    {
        if (_collider is not null)
        {
            _collider.Enabled = enabled;
        }
    }
}
