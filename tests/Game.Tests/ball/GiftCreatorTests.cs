/*
 * Checks that pickups requested from a GiftCreator appear after a one-second wait with the right
 * name, number, place, size and colour. Level builds a spawner and a separate taker, and the taker
 * hosts the spawner's routines, so a request lives only as long as its taker. Each spawning test
 * starts a routine, steps frames past the wait and searches the scene by tag. The last test checks
 * the power-of-two text by itself.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Routines;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.ball;
using ChainDerby.Game.Tests.camera;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.ball;

public class GiftCreatorTests
{
    /// <summary>
    /// The range from min to max bounds the pickup's X and Z. The shared material is handed back so
    /// that a test can see whether colouring one gift leaked into the template's material.
    /// </summary>
    private static (TestWorld World, GiftCreator Spawner, Host Taker, Material Shared) Level(float min, float max)
    {
        GiftCreator spawner = null!;
        Host taker = null!;
        var shared = new Material { Name = "gift", Colour = Colour.White };
        var world = new TestWorld(scene =>
        {
            spawner = PickupTemplates.Spawner(scene, min, max, shared);
            taker = scene.CreateObject("Enemy1").Add<Host>();
        });
        world.Frame();
        return (world, spawner, taker, shared);
    }

    private static List<SceneObject> Spawned(TestWorld world, string tag) => PickupTemplates.InScene(world.Scene, tag);

    public static TheoryData<string> ScaleKinds => ["ScaleUp", "ScaleDown"];

    private static IEnumerator<Wait?> Request(GiftCreator spawner, string tag) =>
        tag == "ScaleUp" ? spawner.CreateScaleUpGiftN() : spawner.CreateScaleDownGift();

    [Theory]
    [MemberData(nameof(ScaleKinds))]
    public void ScalePickups_AppearASecondLater_NamedOneAndShowingTwo_AtTheOnlyPlaceWhenMinEqualsMax(string tag)
    {
        var (world, spawner, taker, _) = Level(5f, 5f);

        taker.StartRoutine(Request(spawner, tag));
        // 55 frames are about 0.92 s and 65 about 1.08 s, so the two checks bracket the one-second
        // delay.
        world.Frames(55);
        Assert.Empty(Spawned(world, tag));
        world.Frames(10);

        var pickup = Assert.Single(Spawned(world, tag));
        // The name holds the exponent and the label its power of two: 2^1 = 2. Equal bounds of 5
        // leave (5, 2, 5) as the one possible place.
        Assert.Equal("1", pickup.Name);
        Assert.Equal("2", pickup.FindInTree<TextLabel>()!.Text);
        Assert.Equal(new Vector3(5, 2, 5), pickup.Transform.Position);
        Assert.Equal(Quaternion.Identity, pickup.Transform.Rotation);
        Assert.Null(pickup.Transform.Parent);
    }

    [Fact]
    public void BallGift_OfLevelThree_IsNamedThree_ShowsEight_AndSitsLowerAtTheSizeAndColourOfItsLevel()
    {
        var (world, spawner, taker, shared) = Level(-20f, 20f);

        taker.StartRoutine(spawner.BallGift(3));
        world.Frames(65);

        // The tagged gift is the first child of the spawned holder. For level 3 the label is 2^3 =
        // 8, the scale 3 + 4 = 7 and the colour the one at index 2. The holder stays at height 8
        // while the gift hangs 2.7 below it, at 5.3.
        var copy = Assert.Single(Spawned(world, "BallGift"));
        var gift = copy.Transform.Child(0).SceneObject;
        Assert.Equal("3", gift.Name);
        Assert.Equal("8", gift.FindInTree<TextLabel>()!.Text);
        Assert.Equal(new Vector3(7), gift.Transform.LocalScale);
        Assert.Equal(PickupTemplates.Colours[2], gift.Get<Surface>()!.Colour);
        Assert.Equal(8f, copy.Transform.Position.Y);
        Assert.Equal(8f - 2.7f, gift.Transform.Position.Y, 5);
        Assert.InRange(copy.Transform.Position.X, -20f, 20f);
        Assert.InRange(copy.Transform.Position.Z, -20f, 20f);
        // The gift coloured its own material, not the one every gift shares.
        Assert.Equal(Colour.White, shared.Colour);
    }

    /// <summary>
    /// Six colours cover levels 1 to 6 at index level - 1, so 0 and 7 fall just outside either end.
    /// Such a gift still gets its name and number but keeps the template's scale and white colour,
    /// and is not lowered from height 8.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void BallGift_OfALevelWithoutAColour_WritesOnlyTheNumber(int level)
    {
        var (world, spawner, taker, _) = Level(0f, 0f);

        taker.StartRoutine(spawner.BallGift(level));
        world.Frames(65);

        var gift = Assert.Single(Spawned(world, "BallGift")).Transform.Child(0).SceneObject;
        Assert.Equal(level.ToString(), gift.Name);
        Assert.Equal(GiftNumber.PowerOfTwoText(level), gift.FindInTree<TextLabel>()!.Text);
        Assert.Equal(Vector3.One, gift.Transform.LocalScale);
        Assert.Equal(Colour.White, gift.Get<Surface>()!.Colour);
        Assert.Equal(8f, gift.Transform.Position.Y);
    }

    /// <summary>
    /// Both routines finish their wait together, so this shows that each draws its own position and
    /// that neither request replaces the other.
    /// </summary>
    [Fact]
    public void TwoRequestsInOneFrame_SpawnTwoPickups_AtIndependentPlaces()
    {
        var (world, spawner, taker, _) = Level(-50f, 50f);

        taker.StartRoutine(spawner.CreateScaleUpGiftN());
        taker.StartRoutine(spawner.CreateScaleUpGiftN());
        world.Frames(65);

        var pickups = Spawned(world, "ScaleUp");
        Assert.Equal(2, pickups.Count);
        Assert.NotEqual(pickups[0].Transform.Position, pickups[1].Transform.Position);
    }

    [Fact]
    public void ARequest_IsDropped_WhenItsTakerGoesAwayDuringTheWait()
    {
        var (world, spawner, taker, _) = Level(0f, 10f);

        taker.StartRoutine(spawner.BallGift(2));
        world.Frames(30);
        // The taker goes at 0.5 s, halfway through the wait. Its routine ends with it, and the 60
        // further frames run well past the moment the gift would have appeared.
        world.Scene.Destroy(taker.SceneObject);
        world.Frames(60);

        Assert.Empty(Spawned(world, "BallGift"));
    }

    [Fact]
    public void AMissingTemplate_IsReportedByName_AndTheGameGoesOn()
    {
        var (world, spawner, taker, _) = Level(0f, 10f);
        // The template is looked up only after the wait, so the error is expected once the frames
        // have run. A second request from the same taker then proves that the failure stopped
        // neither the spawner nor the host.
        spawner.scaleDownGift = null;

        taker.StartRoutine(spawner.CreateScaleDownGift());
        world.Frames(65);

        Assert.Contains("scaleDownGift", world.Errors.ToString());
        Assert.Empty(Spawned(world, "ScaleDown"));
        taker.StartRoutine(spawner.CreateScaleUpGiftN());
        world.Frames(65);
        Assert.Single(Spawned(world, "ScaleUp"));
    }

    /// <summary>
    /// Levels 10 and 30 would show an exponent or rounding if the text came from a floating-point
    /// format; 2^30 still fits an int.
    /// </summary>
    [Theory]
    [InlineData(1, "2")]
    [InlineData(3, "8")]
    [InlineData(10, "1024")]
    [InlineData(30, "1073741824")]
    public void PowerOfTwoText_IsAWholeNumber(int n, string text) => Assert.Equal(text, GiftNumber.PowerOfTwoText(n));
}
