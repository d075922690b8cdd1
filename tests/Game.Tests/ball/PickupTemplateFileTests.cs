/*
 * Loads the pickup templates from the shipped content and checks the tags, names, colliders and
 * labels that spawning and pickup code depend on. Load turns a JSON file into a scene object and
 * fails on any load error. Two tests inspect the loaded templates directly; the last gives all
 * three to a GiftCreator and checks the copies it spawns. A template edit that breaks the expected
 * layout therefore fails here even when the code-built templates still work.
 */
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Scenes;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.ball;
using ChainDerby.Game.Tests.camera;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.ball;

/// <summary>The shipped pickup templates hold what the takers rely on, and spawn as the code-built ones do.</summary>
public class PickupTemplateFileTests
{
    /// <summary>
    /// Component types and mesh generators are resolved from the game assembly. The error check
    /// comes before the return so that a bad file fails with its load errors and not later on a
    /// null template.
    /// </summary>
    private static SceneObject Load(string file)
    {
        var session = new LoadSession(ShippedContent.Root, new ComponentTypes([GameAssembly.Assembly]), new MeshGenerators([GameAssembly.Assembly]));
        var template = session.Template($"templates/{file}", null, 1, "$");
        Assert.Empty(session.Errors.All);
        return template!;
    }

    [Theory]
    [InlineData("scale-up.json", "ScaleUp")]
    [InlineData("scale-down.json", "ScaleDown")]
    public void ScalePickups_CarryTagNameTriggerAndNumberOnTheRoot(string file, string tag)
    {
        var root = Load(file);

        // The name is the level as text, and the label below must agree with it: level 1 shows 2^1
        // = 2.
        Assert.Equal(("1", tag), (root.Name, root.Tag));
        Assert.True(root.Get<Collider>()!.IsTrigger);
        var label = root.Get<GiftNumber>()!.ballNumberText!;
        // The label sits directly under the root, so it moves with the pickup.
        Assert.Equal(root.Transform, label.Transform.Parent);
        Assert.Equal("2", label.Text);
    }

    [Fact]
    public void BallGift_IsAHolderWhoseFirstChildIsTheGift()
    {
        var root = Load("ball-gift.json");

        // The holder has neither a tag of its own nor a collider, so contacts and tag checks meet
        // the child. The order of children matters: the gift is reached as child 0.
        Assert.Equal(SceneObject.DefaultTag, root.Tag);
        Assert.Null(root.Get<Collider>());
        var gift = root.Transform.Child(0).SceneObject;
        Assert.Equal(("1", "BallGift"), (gift.Name, gift.Tag));
        // Unlike the scale pickups, a ball gift is a solid body and not a trigger.
        Assert.False(gift.Get<Collider>()!.IsTrigger);
        Assert.NotNull(gift.Get<Surface>()!.Material);
        var giftBall = gift.Get<GiftBall>()!;
        Assert.Equal(gift.Transform, giftBall.ballNumberText!.Transform.Parent);
        // Level n takes the colour at index n - 1, so eleven entries cover levels 1 to 11.
        Assert.Equal(11, giftBall.colors.Count);
        // The template looks like the level-1 gift it stands for.
        Assert.Equal(giftBall.colors[0], gift.Get<Surface>()!.Colour);
        Assert.Equal(new System.Numerics.Vector3(5), gift.Transform.LocalScale);
    }

    [Fact]
    public void TheShippedTemplates_SpawnNamedAndNumbered()
    {
        GiftCreator spawner = null!;
        Host taker = null!;
        var world = new TestWorld(scene =>
        {
            spawner = new GiftCreator
            {
                min = -10,
                max = 10,
                scaleUpGift = Load("scale-up.json"),
                scaleDownGift = Load("scale-down.json"),
                ballGiftprefab = Load("ball-gift.json"),
            };
            scene.CreateObject("GiftCreator").Add(spawner);
            taker = scene.CreateObject("CarA").Add<Host>();
        });
        world.Frame();

        taker.StartRoutine(spawner.CreateScaleUpGiftN());
        taker.StartRoutine(spawner.CreateScaleDownGift());
        taker.StartRoutine(spawner.BallGift(4));
        // 65 frames pass the one-second wait that all three requests share.
        world.Frames(65);

        var up = Assert.Single(PickupTemplates.InScene(world.Scene, "ScaleUp"));
        var down = Assert.Single(PickupTemplates.InScene(world.Scene, "ScaleDown"));
        var gift = Assert.Single(PickupTemplates.InScene(world.Scene, "BallGift")).Transform.Child(0).SceneObject;
        // Scale pickups keep the template's name, while the ball gift is renamed to its level.
        // Level 4 gives the label 2^4 = 16, the colour at index 3 and the scale 4 + 4 = 8.
        Assert.Equal(["1", "1", "4"], new[] { up.Name, down.Name, gift.Name });
        Assert.Equal("16", gift.FindInTree<TextLabel>()!.Text);
        Assert.Equal(gift.Get<GiftBall>()!.colors[3], gift.Get<Surface>()!.Colour);
        Assert.Equal(new System.Numerics.Vector3(8), gift.Transform.LocalScale);
    }
}
