using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Game.ball;
using ChainDerby.Game.pickups;

namespace ChainDerby.Game.cars;

/// <summary>
/// Scale pickups: the number on the car's ball is multiplied or divided by two to the pickup's
/// power, the ball and (for the player) the camera step with it, and a replacement is spawned.
/// Taken whatever the state of play, by wrecks too.
/// </summary>
internal static class CarPickups
{
    /// <summary>A smaller ball number refuses a scale-down pickup, which then stays.</summary>
    public const int SmallestScaleDown = 3;

    public static void OnTriggerBegin(CarBehaviour car, Collider other)
    {
        if (PickupKind.OfTag(other.Tag)?.TakenByCar is { } take)
        {
            take(car, other.SceneObject);
        }
    }

    public static bool TakeScaleUp(CarBehaviour car, SceneObject pickup)
    {
        int a = BallNumber.Parse(car.ballNumber?.Text);
        int p = BallNumber.Parse(pickup.Name);
        PickupKind.ScaleUp.Taken(car, p, pickup);
        SetBallNumber(car, (double)a * Multiplier(p));
        StepBall(car, p);
        if (car.giftCreator is { } gifts)
        {
            car.StartRoutine(PickupKind.ScaleUp.Replacement(gifts, 1));
        }
        car.Scene!.Destroy(pickup);
        return true;
    }

    public static bool TakeScaleDown(CarBehaviour car, SceneObject pickup)
    {
        int a = BallNumber.Parse(car.ballNumber?.Text);
        if (a < SmallestScaleDown)
        {
            return false;
        }
        int p = BallNumber.Parse(pickup.Name);
        double m = Multiplier(p);
        // A negative power would divide by zero: such a pickup is left where it is.
        if (m < 1.0)
        {
            return false;
        }
        PickupKind.ScaleDown.Taken(car, p, pickup);
        SetBallNumber(car, Math.Truncate(a / m));
        StepBall(car, -p);
        if (car.giftCreator is { } gifts)
        {
            car.StartRoutine(PickupKind.ScaleDown.Replacement(gifts, 1));
        }
        car.Scene!.Destroy(pickup);
        return true;
    }

    /// <summary>The ball's colour and size, and the player's camera, step by n together.</summary>
    private static void StepBall(CarBehaviour car, int n)
    {
        if (car.ballController is { } ball)
        {
            car.StartRoutine(ball.ChangeColor(n));
            car.StartRoutine(ball.ChangeScale(n));
        }
        if (car.PickupCamera is { } camera)
        {
            car.StartRoutine(camera.ChangeCameraPos(n));
        }
    }

    /// <summary>Two to the power p, truncated to a whole number.</summary>
    private static double Multiplier(int p) => Math.Truncate(Math.Pow(2.0, p));

    private static void SetBallNumber(CarBehaviour car, double number)
    {
        if (car.ballNumber is { } label)
        {
            BallNumber.Show(label, number);
        }
    }
}
