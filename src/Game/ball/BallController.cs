/*
 * Raises a ball by one level when it hits a gift named with its current size, and doubles the
 * number it shows. A hit starts two routines on the ball, one for colour and one for scale; each
 * moves its index at once, then eases a little every frame toward the entry that index names. The
 * indexes are shared fields read anew on each pass, so a level gained during an ease redirects the
 * routine already running. The scale list is filled at start, before any scale step can use it.
 */
using System.Globalization;
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Routines;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.camera;
using ChainDerby.Game.pickups;

namespace ChainDerby.Game.ball;

/// <summary>
/// A wrecking ball's level: size, colour index and scale index move together; colour and scale
/// ease toward the entries the indexes name. The player's ball is told apart by its name.
/// </summary>
public sealed class BallController : Behaviour
{
    private const double ScaleArrivedDistance = 0.05;

    internal Surface? carBallRenderer;
    public float changeColorTime;
    public List<Colour> carBallcolors = [];
    public List<Vector3> carBallNewScales = [];
    internal int carColorIndex;
    internal int carScaleIndex;
    internal int carBallSize;
    public TextLabel? carBallNumberText;
    internal GiftCreator? giftCreator;
    internal CamCam? camCam;

    private bool IsPlayersBall => PlayerObjects.IsPlayers(Name);
    private bool HasCamera => camCam is { IsAlive: true };

    protected override void OnCreate()
    {
        carBallSize = 1;
        // Size runs one ahead of the indexes: the player's size 4 goes with index 3, which is
        // scale 8 in a list filled only by NewBallScales. Other balls begin at size 1, index 0.
        if (IsPlayersBall)
        {
            carColorIndex = 3;
            carScaleIndex = 3;
            carBallSize = 4;
        }
        carBallRenderer = Get<Surface>();
        giftCreator = Scene!.First<GiftCreator>();
        if (IsPlayersBall)
        {
            camCam = Scene.MainCamera?.Get<CamCam>();
        }
    }

    protected override void OnStart() => NewBallScales();

    protected override void OnFrame()
    {
        if (HasCamera && Input.Pressed(1))
        {
            StartRoutine(camCam!.ChangeCameraPos(1));
        }
    }

    protected override void OnCollisionBegin(Collision c)
    {
        // Only an exact match counts: a ball of size 4 takes the gift named "4" and ignores "3"
        // and "5".
        if (c.Collider.Tag != GameTags.BallGift || c.Collider.Name != carBallSize.ToString(CultureInfo.InvariantCulture))
        {
            return;
        }
        // Must come before ChangeScale starts, while carBallSize is still the level of the gift
        // being taken.
        PickupKind.BallGift.Taken(this, carBallSize, c.Collider.SceneObject);
        ChangeCarBallNumber();
        StartRoutine(ChangeColor(1));
        StartRoutine(ChangeScale(1));
        if (HasCamera)
        {
            StartRoutine(camCam!.ChangeCameraPos(1));
        }
        // ChangeScale's first step has already raised the size: the new gift is for the next level.
        if (giftCreator is not null)
        {
            StartRoutine(PickupKind.BallGift.Replacement(giftCreator, carBallSize));
        }
        if (c.SceneObject.Transform.Parent is { } giftCopy)
        {
            Scene!.Destroy(giftCopy.SceneObject);
        }
    }

    /// <summary>Steps the colour index by n (wrapping past the last colour) and eases the colour there.</summary>
    public IEnumerator<Wait?> ChangeColor(int n)
    {
        if (n < 0 && carColorIndex <= 0)
        {
            yield break;
        }
        carColorIndex += n;
        // With an empty list this gives index 0, which the loop condition rejects, so the routine
        // ends without touching the colour.
        if (carColorIndex > carBallcolors.Count - 1)
        {
            carColorIndex = 0;
        }
        while (carColorIndex >= 0 && carColorIndex < carBallcolors.Count && carBallRenderer is { MaterialCount: > 0 })
        {
            var current = carBallRenderer.Colour;
            var target = carBallcolors[carColorIndex];
            if (current.NearlyEqual(target))
            {
                yield break;
            }
            carBallRenderer.Colour = Colour.Lerp(current, target, Time.FrameTime * changeColorTime);
            yield return null;
        }
    }

    /// <summary>Moves the size by n (always), the scale index by n up to the last scale, and eases the scale there.</summary>
    public IEnumerator<Wait?> ChangeScale(int n)
    {
        // Runs ahead of the guard and the cap, so the size goes on counting after the scale has
        // stopped at either end.
        carBallSize += n;
        if (n < 0 && carScaleIndex <= 0)
        {
            yield break;
        }
        // Stops at the last entry where the colour wraps to the first; an empty list gives -1 and
        // skips the loop.
        carScaleIndex = Math.Min(carScaleIndex + n, carBallNewScales.Count - 1);
        while (carScaleIndex >= 0 && carScaleIndex < carBallNewScales.Count)
        {
            var current = Transform.LocalScale;
            var target = carBallNewScales[carScaleIndex];
            if (Distance(current, target) <= ScaleArrivedDistance)
            {
                yield break;
            }
            // Covers a share of the remaining gap, so steps shrink and the target is only
            // approached; ScaleArrivedDistance ends it. The clamp keeps a long frame from
            // overshooting.
            Transform.LocalScale = current + (target - current) * Math.Clamp(Time.FrameTime * changeColorTime, 0f, 1f);
            yield return null;
        }
    }

    internal void ChangeCarBallNumber()
    {
        if (carBallNumberText is null)
        {
            return;
        }
        // Doubled as a double, so a large number reaches Show's saturation instead of overflowing
        // an int. 8 becomes 16; unreadable text counts as 0 and shows 0.
        BallNumber.Show(carBallNumberText, 2.0 * BallNumber.Parse(carBallNumberText.Text));
    }

    private void NewBallScales()
    {
        // Adds eleven uniform scales, 5 to 15, so entry i is i + 5 when the list starts empty.
        for (int i = 5; i <= 15; i++)
        {
            carBallNewScales.Add(new Vector3(i));
        }
    }

    private static double Distance(Vector3 a, Vector3 b)
    {
        double dx = (double)a.X - b.X, dy = (double)a.Y - b.Y, dz = (double)a.Z - b.Z;
        return Math.Sqrt(dx * dx + dy * dy + dz * dz);
    }
}
