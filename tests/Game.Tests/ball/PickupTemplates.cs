/*
 * Builds pickup templates in code, so that spawner tests don't depend on content files. Spawner
 * joins the templates from ScaleGift and BallGift to a GiftCreator placed in the scene, and
 * InScene later finds the copies it spawned. The templates themselves stay outside the scene, so a
 * search doesn't count them.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.ball;

namespace ChainDerby.Game.Tests.ball;

/// <summary>The three pickup templates laid out as the takers expect, and the ball colours they share.</summary>
internal static class PickupTemplates
{
    /// <summary>
    /// Level n uses index n - 1, so levels 1 to 6 have a colour; tests rely on 0 and 7 having none.
    /// </summary>
    public static readonly List<Colour> Colours =
    [
        new(1, 0, 0), new(1, 0.5f, 0), new(1, 1, 0), new(0, 1, 0), new(0, 0, 1), new(0.5f, 0, 1),
    ];

    /// <summary>
    /// Tag, trigger and number all sit on the root, which is why InScene can match this kind by the
    /// root's tag.
    /// </summary>
    public static SceneObject ScaleGift(string tag)
    {
        var root = new SceneObject("1") { Tag = tag };
        root.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(3.2f, 4f, 3.2f) });
        var label = Label(root.Transform);
        root.Add(new GiftNumber { ballNumberText = label });
        return root;
    }

    /// <summary>
    /// The holder keeps the default tag and the gift must be its first child, because InScene and
    /// the tests look at child 0. Each template gets its own copy of the colour list, but the
    /// material is the caller's and stays shared.
    /// </summary>
    public static SceneObject BallGift(Material material)
    {
        var root = new SceneObject("BallGift");
        var gift = new SceneObject("1") { Tag = "BallGift" };
        gift.Transform.AttachTo(root.Transform, keepWorld: false);
        gift.Add<SphereCollider>();
        gift.Add(new Surface { Materials = [material] });
        gift.Add(new GiftBall { ballNumberText = Label(gift.Transform), colors = [.. Colours] });
        return root;
    }

    public static GiftCreator Spawner(Scene scene, float min, float max, Material giftMaterial)
    {
        var spawner = new GiftCreator
        {
            min = min,
            max = max,
            scaleUpGift = ScaleGift("ScaleUp"),
            scaleDownGift = ScaleGift("ScaleDown"),
            ballGiftprefab = BallGift(giftMaterial),
        };
        scene.CreateObject("GiftCreator").Add(spawner);
        return spawner;
    }

    /// <summary>Pickups in the scene: roots carrying the tag themselves (scale pickups) or on their first child (ball gifts).</summary>
    public static List<SceneObject> InScene(Scene scene, string tag) =>
        scene.RootObjects.Where(o => o.Tag == tag || o.Transform.ChildCount > 0 && o.Transform.Child(0).SceneObject.Tag == tag).ToList();

    /// <summary>
    /// Returns the text component and not its object, since that is what the number fields refer
    /// to.
    /// </summary>
    private static TextLabel Label(Transform parent)
    {
        var label = new SceneObject("Number");
        label.Transform.AttachTo(parent, keepWorld: false);
        label.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var text = new TextLabel { Text = "2" };
        label.Add(text);
        return text;
    }
}
