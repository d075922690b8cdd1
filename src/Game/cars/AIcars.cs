using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Game.cars;

/// <summary>
/// An opponent car: it drives like the player's car, steered by the angle to the next waypoint of
/// its looping path instead of the pointer.
/// </summary>
public sealed class AIcars : CarBehaviour
{
    private const float WaypointRadius = 40f;

    public int index;
    public float carTurnSens;
    public float modelTurnSense;
    // A waypoint within the reach radius of the one before is taken without steering toward it.
    [WaypointLoop(GameTags.Wall, WaypointRadius)]
    public SceneObject? path;
    public List<Transform> targetTransform = [];
    public Transform? chain;
    public Vector3 targetPos;
    public BodyOfCar? bodyScript;
    public OffScreenIndicator? arrow;

    internal override CarRole Role => CarRole.Opponent;
    internal override Transform? Chain => chain;
    internal override OffScreenIndicator? Arrow => arrow;

    protected override void OnCreate()
    {
        base.OnCreate();
        bodyScript = bodyOfCar?.SceneObject.Get<BodyOfCar>();
        for (int i = 0; path is not null && i < path.Transform.ChildCount; i++)
        {
            targetTransform.Add(path.Transform.Child(i));
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        arrow = Get<OffScreenIndicator>();
    }

    public void ShowArrows()
    {
        if (arrow is not null)
        {
            arrow.Enabled = true;
        }
    }

    protected override void Steer(float step)
    {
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
            SwingModel(a, step * modelTurnSense, step);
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

    internal override void TellLevelOfWreck() => gameManager?.ChangeLevelBar();

    internal override void BurnBody() => bodyScript?.AfterExplosionMaterials();
}
