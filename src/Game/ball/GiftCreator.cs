/*
 * Spawns replacement pickups and ball gifts from templates set on the component. Each request
 * routine waits, places a copy through Spawn, then writes the level into a name and has the label
 * show the matching power of two. BallController compares a ball gift's name with its own size, so
 * both sides must keep the same invariant number text. A missing template throws only once the
 * wait is over.
 */
using System.Globalization;
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Routines;

namespace ChainDerby.Game.ball;

/// <summary>
/// Replaces taken pickups a second later at a random place of the square min..max on x and z.
/// Each request is a routine of the taker, so a request dies with its taker.
/// </summary>
public sealed class GiftCreator : Behaviour
{
    private const double RespawnDelay = 1.0;
    private const float PickupHeight = 2f;
    private const float BallGiftHeight = 8f;

    public float min;
    public float max;
    public SceneObject? scaleUpGift;
    public SceneObject? scaleDownGift;
    public SceneObject? ballGiftprefab;

    public IEnumerator<Wait?> CreateScaleUpGiftN()
    {
        yield return Wait.Seconds(RespawnDelay);
        var copy = Spawn(scaleUpGift, nameof(scaleUpGift), PickupHeight);
        // The name holds the exponent and the label the factor: 1 is shown as 2.
        copy.Name = Number(1);
        copy.Get<GiftNumber>()?.SetTheColorAndNumberGN(1);
    }

    public IEnumerator<Wait?> CreateScaleDownGift()
    {
        yield return Wait.Seconds(RespawnDelay);
        var copy = Spawn(scaleDownGift, nameof(scaleDownGift), PickupHeight);
        int k = Runtime.Random.Range(1, 2);
        copy.Name = Number(k);
        copy.Get<GiftNumber>()?.SetTheColorAndNumberGN(k);
    }

    public IEnumerator<Wait?> BallGift(int n)
    {
        yield return Wait.Seconds(RespawnDelay);
        // Checked before spawning, so a childless template leaves no stray copy in the scene. A
        // null template passes this test and is reported by Spawn.
        if (ballGiftprefab is { Transform.ChildCount: 0 })
        {
            throw new InvalidOperationException($"The {nameof(ballGiftprefab)} template '{ballGiftprefab.Name}' has no child to carry the gift.");
        }
        var copy = Spawn(ballGiftprefab, nameof(ballGiftprefab), BallGiftHeight);
        var gift = copy.Transform.Child(0).SceneObject;
        gift.Name = Number(n);
        // For n = 5 the label reads 32; given at least five colours, the gift also takes scale 9
        // and sinks by 3.7.
        gift.Get<GiftBall>()?.SetTheColorAndNumberGB(n);
    }

    private SceneObject Spawn(SceneObject? template, string field, float height)
    {
        if (template is null)
        {
            throw new InvalidOperationException($"GiftCreator on '{Name}' has no {field} template.");
        }
        float x = Runtime.Random.Range(min, max);
        float z = Runtime.Random.Range(min, max);
        return Scene!.Spawn(template, new Vector3(x, height, z), Quaternion.Identity);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
