/*
 * Turns the distance and bearing of one waypoint, and the car's current speed, into the two
 * amounts passed to CarDriver.SetInputs each frame. CarDriver does the smoothing, so the answers
 * here are only full, none or reverse throttle and full turn to one side or none. Reaching a
 * waypoint does not advance the index; only a press does.
 */
using System.Globalization;
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Game.extras;

/// <summary>Drives its CarDriver toward the current waypoint and brakes there; a pointer press picks the next.</summary>
[RequiresComponent(typeof(CarDriver))]
public sealed class CarDriverAI : Behaviour
{
    public List<Transform> targetTransform = [];
    private CarDriver? carDriver;
    private Vector3 targetPos;
    private int index;

    public int Index => index;

    public void SetTargetPos(Vector3 position) => targetPos = position;

    protected override void OnCreate()
    {
        carDriver = Get<CarDriver>();
        index = 0;
    }

    protected override void OnFrame()
    {
        if (targetTransform.Count == 0 || carDriver is null)
        {
            return;
        }
        if (Input.Pressed(0))
        {
            index++;
            if (index > targetTransform.Count - 1)
            {
                index = 0;
            }
        }
        // Read anew each frame, so a waypoint that moves is followed.
        targetPos = targetTransform[index].Position;
        var position = Transform.Position;
        float distance = Vector3.Distance(position, targetPos);
        float forward, turn;
        if (distance > 7f)
        {
            var dir = Vectors.Normalized(targetPos - position);
            if (Vector3.Dot(Transform.Forward, dir) > 0f)
            {
                // Within 30 the speed is held near 50: at distance 20, a speed of 60 brakes and 40
                // accelerates.
                forward = distance >= 30f ? 1f : carDriver.GetSpeed() > 50f ? -1f : 1f;
            }
            else
            {
                // A waypoint behind is circled back to when farther than 25, and reversed toward
                // when nearer.
                forward = distance > 25f ? 1f : -1f;
            }
            float angle = Vectors.SignedAngle(Transform.Forward, dir, Vector3.UnitY);
            Runtime.Log.Write(angle.ToString(CultureInfo.InvariantCulture));
            turn = angle > 0f ? 1f : -1f;
        }
        else
        {
            // Brakes down to 15, then lets CarDriver's idle slowdown finish the stop.
            forward = carDriver.GetSpeed() > 15f ? -1f : 0f;
            turn = 0f;
        }
        carDriver.SetInputs(forward, turn);
    }
}
