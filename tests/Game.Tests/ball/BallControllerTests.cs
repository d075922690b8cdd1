/*
 * Checks how a ball takes a gift of its own size and grows: its number doubles, its size, colour
 * and scale step up, and the gift comes back for the new size. Level builds a scene with a camera,
 * a gift spawner, a player's ball, an opponent's ball and a Host on which tests start the colour
 * and scale routines. Collisions are passed straight to the ball through Touch, so no physics has
 * to bring the objects together. A routine makes its first pass inside StartRoutine, so indices
 * are checked at once and the eased look only after further frames.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.ball;
using ChainDerby.Game.camera;
using ChainDerby.Game.Tests.camera;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.ball;

public class BallControllerTests
{
    /// <summary>
    /// The scene and handles the tests share. The fields start as null and are filled by the scene
    /// callback in Build, so a Level must come from Build.
    /// </summary>
    private sealed class Level
    {
        public TestWorld World = null!;
        public CamCam Cam = null!;
        public BallController Player = null!;
        public BallController Opponent = null!;
        public Host Car = null!;
        public Material GiftMaterial = new() { Name = "gift" };

        public Scene Scene => World.Scene;

        public static Level Build(float changeColorTime = 5f, params Vector3[] sceneScales)
        {
            var level = new Level();
            level.World = new TestWorld(scene =>
            {
                level.Cam = CameraRig.Build(scene);
                PickupTemplates.Spawner(scene, 0f, 30f, level.GiftMaterial);
                // The number shown sets the starting size as a power of two: 16 gives size 4 with
                // colour and scale index 3, and 2 gives size 1 with both indices 0.
                level.Player = Ball(scene, "Ball0", "16", changeColorTime, sceneScales);
                level.Opponent = Ball(scene, "Ball1", "2", changeColorTime, sceneScales);
                level.Car = scene.CreateObject("Enemy1").Add<Host>();
            });
            // One frame is run before the level is handed out, so that tests meet balls that have
            // already set themselves up.
            level.World.Frame();
            return level;
        }

        /// <summary>A ball gift placed in the scene, named and labelled as a spawned one would be.</summary>
        public SceneObject Gift(int number)
        {
            var copy = Scene.Spawn(PickupTemplates.BallGift(GiftMaterial), new Vector3(3, 1, 3), Quaternion.Identity);
            var gift = copy.Transform.Child(0).SceneObject;
            gift.Name = number.ToString();
            return gift;
        }

        /// <summary>
        /// The other object must have a collider, or building the collision fails. The cast reaches
        /// the handler through the base type.
        /// </summary>
        public static void Touch(BallController ball, SceneObject other) =>
            ((Behaviour)ball).OnCollisionBegin(new Collision(other.Get<Collider>()!, other, new Vector3(0, 0, -4),
                [new ContactPoint(other.Transform.Position, Vector3.UnitZ)]));

        public List<SceneObject> GiftCopies() => PickupTemplates.InScene(Scene, "BallGift");

        /// <summary>
        /// Scene scales may be empty; the ball then has only the scales it appends itself, so index
        /// 0 is 5 and index 2 is 7.
        /// </summary>
        private static BallController Ball(Scene scene, string name, string number, float changeColorTime, Vector3[] sceneScales)
        {
            var ball = scene.CreateObject(name);
            ball.Add(new Surface { Materials = [new Material { Name = "ball" }] });
            var label = scene.CreateObject("Number", ball.Transform).Add<TextLabel>();
            label.Text = number;
            var controller = new BallController
            {
                changeColorTime = changeColorTime,
                carBallcolors = [.. PickupTemplates.Colours.Take(4)],
                carBallNewScales = [.. sceneScales],
                carBallNumberText = label,
            };
            ball.Add(controller);
            return controller;
        }
    }

    /// <summary>
    /// Puts the opponent's ball at size 2 by hand, keeping the fields in step: the number is 2 to
    /// the power of the size, 4, and both indices are the size less one.
    /// </summary>
    private static BallController SizeTwo(Level level)
    {
        var ball = level.Opponent;
        ball.carBallSize = 2;
        ball.carColorIndex = 1;
        ball.carScaleIndex = 1;
        ball.carBallNumberText!.Text = "4";
        return ball;
    }

    [Fact]
    public void Balls_StartAtTheirLevel_AndAppendElevenScalesBehindTheScenes()
    {
        var level = Level.Build(sceneScales: [new Vector3(2), new Vector3(3)]);

        Assert.Equal((4, 3, 3), (level.Player.carBallSize, level.Player.carColorIndex, level.Player.carScaleIndex));
        Assert.Same(level.Cam, level.Player.camCam);
        Assert.Equal((1, 0, 0), (level.Opponent.carBallSize, level.Opponent.carColorIndex, level.Opponent.carScaleIndex));
        Assert.Null(level.Opponent.camCam);
        Assert.NotNull(level.Opponent.giftCreator);
        // The scene's own two scales come first, followed by 5 to 15, which makes thirteen.
        Vector3[] expected = [new(2), new(3), .. Enumerable.Range(5, 11).Select(i => new Vector3(i))];
        Assert.Equal(expected, level.Opponent.carBallNewScales);
    }

    /// <summary>
    /// The name is matched as text, so "02" is refused where "2" would be taken; the right name
    /// under another tag is refused as well.
    /// </summary>
    [Theory]
    [InlineData("BallGift", "3")]
    [InlineData("BallGift", "02")]
    [InlineData("ScaleUp", "2")]
    [InlineData("Ball", "2")]
    public void ABall_IgnoresEverythingButAGiftOfItsOwnSize(string tag, string name)
    {
        var level = Level.Build();
        var ball = SizeTwo(level);
        var gift = level.Gift(2);
        gift.Tag = tag;
        gift.Name = name;
        // Counted with the gift already in place. After 90 frames, longer than the second a taken
        // gift needs to return, an equal count shows that nothing was removed or spawned.
        int roots = level.Scene.RootObjects.Count;

        Level.Touch(ball, gift);
        level.World.Frames(90);

        Assert.Equal("4", ball.carBallNumberText!.Text);
        Assert.Equal((2, 1, 1), (ball.carBallSize, ball.carColorIndex, ball.carScaleIndex));
        Assert.True(gift.Transform.Parent!.SceneObject.IsAlive);
        Assert.Equal(roots, level.Scene.RootObjects.Count);
    }

    [Fact]
    public void ABall_TakingAGiftOfItsSize_GrowsOneLevel_AndTheGiftComesBackASecondLaterForTheNewSize()
    {
        var level = Level.Build();
        var ball = SizeTwo(level);
        var gift = level.Gift(2);

        Level.Touch(ball, gift);

        Assert.Equal("8", ball.carBallNumberText!.Text);
        Assert.Equal((3, 2, 2), (ball.carBallSize, ball.carColorIndex, ball.carScaleIndex));
        // The camera already stood at 3 because of the player's ball, so this shows that an
        // opponent's growth leaves it alone.
        Assert.Equal(3, level.Cam.cameraPosIndex);
        // The destroyed holder is gone only once a frame has run.
        level.World.Frame();
        Assert.False(gift.Transform.Parent!.SceneObject.IsAlive);
        Assert.Empty(level.GiftCopies());

        level.World.Frames(60);
        var next = Assert.Single(level.GiftCopies()).Transform.Child(0).SceneObject;
        Assert.Equal("3", next.Name);
        Assert.Equal("8", next.FindInTree<TextLabel>()!.Text);
        // Eased to the look of its new level: the same size and colour as the gift it can take next.
        level.World.Frames(120);
        Assert.True(Vector3.Distance(new Vector3(7), ball.Transform.LocalScale) <= 0.05f);
        Assert.True(Vector3.Distance(next.Transform.LocalScale, ball.Transform.LocalScale) <= 0.05f);
        Assert.True(ball.carBallRenderer!.Colour.NearlyEqual(PickupTemplates.Colours[2]));
    }

    [Fact]
    public void ThePlayersBall_StepsTheCamera_OnAGiftAndOnTheSecondaryButton()
    {
        var level = Level.Build();

        Level.Touch(level.Player, level.Gift(4));
        Assert.Equal(4, level.Cam.cameraPosIndex);
        Assert.Equal("32", level.Player.carBallNumberText!.Text);

        // Both balls see the press; only the player's steps the camera.
        level.World.Frame(new InputFrame { Button1 = true });
        Assert.Equal(5, level.Cam.cameraPosIndex);
        // Further frames must not step the camera again: one press counts once.
        level.World.Frames(5);
        Assert.Equal(5, level.Cam.cameraPosIndex);
    }

    [Fact]
    public void ChangeColor_WrapsPastTheLastColour_AndChangeScale_StopsAtTheLastScale_WhileTheSizeStillGrows()
    {
        // Four scene scales and the eleven appended make fifteen, so index 14 is the last and
        // holds 15. With four colours, index 3 is the last and one step leads to 0.
        var level = Level.Build(sceneScales: [new Vector3(1), new Vector3(2), new Vector3(3), new Vector3(4)]);
        var ball = level.Opponent;
        ball.carColorIndex = 3;
        ball.carScaleIndex = 14;
        ball.carBallSize = 15;

        level.Car.StartRoutine(ball.ChangeColor(1));
        level.Car.StartRoutine(ball.ChangeScale(1));

        // Both routines run, yet the size goes up by only one, from 15 to 16, and does so although
        // the scale index cannot move.
        Assert.Equal((0, 14, 16), (ball.carColorIndex, ball.carScaleIndex, ball.carBallSize));
        level.World.Frames(200);
        Assert.True(ball.carBallRenderer!.Colour.NearlyEqual(PickupTemplates.Colours[0]));
        Assert.True(Vector3.Distance(new Vector3(15), ball.Transform.LocalScale) <= 0.05f);
    }

    [Fact]
    public void StepsDownFromIndexZero_EndAtOnce_ButTheSizeStillShrinks()
    {
        var level = Level.Build();
        var ball = level.Opponent;

        var colour = level.Car.StartRoutine(ball.ChangeColor(-1));
        var scale = level.Car.StartRoutine(ball.ChangeScale(-1));

        Assert.True(colour.IsFinished);
        Assert.True(scale.IsFinished);
        // The size drops from 1 to 0 while both indices stay at 0 rather than going negative.
        Assert.Equal((0, 0, 0), (ball.carBallSize, ball.carColorIndex, ball.carScaleIndex));
    }

    [Fact]
    public void Routines_EndInTheirFirstPass_WhenTheLookAlreadyMatches()
    {
        var level = Level.Build();
        var ball = level.Opponent;
        // Both looks are set a hair off their targets, the second colour and the scale 6 at index
        // 1. The differences, 5e-6 in green and 0.03 in X, are small enough to count as arrived.
        ball.carBallRenderer!.Colour = PickupTemplates.Colours[1] with { G = PickupTemplates.Colours[1].G + 5e-6f };
        ball.Transform.LocalScale = new Vector3(6.03f, 6f, 6f);

        Assert.True(level.Car.StartRoutine(ball.ChangeColor(1)).IsFinished);
        Assert.True(level.Car.StartRoutine(ball.ChangeScale(1)).IsFinished);
    }

    [Fact]
    public void AFullFractionOfTheWay_ReachesTheTargetInOnePass()
    {
        // The rate times the frame time is the fraction of the way covered in a pass: 60 * 1/60 =
        // 1, so the first pass lands exactly on the target.
        var level = Level.Build(changeColorTime: 60f);
        var ball = level.Opponent;

        var colour = level.Car.StartRoutine(ball.ChangeColor(1));
        var scale = level.Car.StartRoutine(ball.ChangeScale(1));

        Assert.Equal(PickupTemplates.Colours[1], ball.carBallRenderer!.Colour);
        Assert.Equal(new Vector3(6), ball.Transform.LocalScale);
        // The routines see that they have arrived only in their next pass, so one more frame is
        // needed before they report finished.
        level.World.Frame();
        Assert.True(colour.IsFinished && scale.IsFinished);
    }

    [Fact]
    public void ANoughtEasingRate_NeverReachesTheTarget()
    {
        var level = Level.Build(changeColorTime: 0f);
        var ball = level.Opponent;

        var colour = level.Car.StartRoutine(ball.ChangeColor(1));
        var scale = level.Car.StartRoutine(ball.ChangeScale(1));
        // A rate of 0 covers no part of the way, so the routines keep running and colour and scale
        // stay at their starting values.
        level.World.Frames(200);

        Assert.False(colour.IsFinished || scale.IsFinished);
        Assert.Equal(Colour.White, ball.carBallRenderer!.Colour);
        Assert.Equal(Vector3.One, ball.Transform.LocalScale);
    }

    /// <summary>
    /// Doubling 1073741824, which is 2 to the power 30, gives 2147483648, one more than an int can
    /// hold, so the result stops at 2147483647. Text that is no number counts as 0, and its double
    /// is 0 too.
    /// </summary>
    [Theory]
    [InlineData("", "0")]
    [InlineData("lots", "0")]
    [InlineData("1073741824", "2147483647")]
    public void ChangeCarBallNumber_ReadsANonNumberAsNought_AndNeverWrapsNegative(string text, string doubled)
    {
        var level = Level.Build();
        level.Opponent.carBallNumberText!.Text = text;

        level.Opponent.ChangeCarBallNumber();

        Assert.Equal(doubled, level.Opponent.carBallNumberText.Text);
    }

    [Fact]
    public void AGiftWithoutAHolder_StillGrowsTheBall_AndNothingElseIsDestroyed()
    {
        var level = Level.Build();
        // Named "1" to match the opponent's starting size, and made at the root, so it has no
        // parent for the ball to destroy.
        var loose = level.Scene.CreateObject("1");
        loose.Tag = "BallGift";
        loose.Add<SphereCollider>();
        // Counted after the loose gift is made. Only one frame follows, too short for a
        // replacement to spawn, so an equal count means that no root object was lost.
        int roots = level.Scene.RootObjects.Count;

        Level.Touch(level.Opponent, loose);
        level.World.Frame();

        Assert.Equal(2, level.Opponent.carBallSize);
        Assert.Equal(roots, level.Scene.RootObjects.Count);
    }
}
