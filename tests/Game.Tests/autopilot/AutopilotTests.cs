/*
 * Checks how the autopilot presses, steers and answers panels, on small fixture levels with
 * opponents placed by hand. Each test builds an AutopilotWorld, which asks the autopilot for one
 * input per frame, records it in Inputs and steps the game, so an index into Inputs is a frame
 * number at 60 frames a second. Tests of driving sample the car's position after each frame; tests
 * of winning and losing bring the end about by calling the game's own methods, then wait for the
 * scene to change.
 */
using System.Numerics;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.Tests.Fixtures;

namespace ChainDerby.Game.Tests.autopilot;

public sealed class AutopilotTests
{
    /// <summary>
    /// Single makes the test fail at once if the scene holds no button of that name, or two.
    /// </summary>
    private static Button Control(AutopilotWorld run, string name) =>
        run.Scene.All<Button>().Single(b => b.Name == name);

    /// <summary>A level with one standing opponent ahead, a second into play under the autopilot.</summary>
    private static AutopilotWorld Driving()
    {
        var run = new AutopilotWorld(AutopilotWorld.Standing(new Vector3(0, 0, 100)));
        Assert.True(run.Until(() => run.World.Manager.gameIsStarted, seconds: 3));
        run.Seconds(1);
        return run;
    }

    [Fact]
    public void StartControl_IsPressedAfterTheReadDelay_HeldAFrame_AndReleasedOverIt()
    {
        var run = new AutopilotWorld(AutopilotWorld.Standing(new Vector3(0, 0, 100)));
        var start = Control(run, "Start");
        var centre = run.Scene.Ui.RectOf(start.Get<UiRect>()!).Centre;

        Assert.True(run.Until(() => run.World.Manager.gameIsStarted, seconds: 3));

        // The first frame with the button down. Divided by 60 it gives seconds, so the tolerance
        // of 0.05 s allows three frames either way.
        int press = run.Inputs.FindIndex(i => i.Button0);
        Assert.InRange(press / 60.0, run.Autopilot.ReadDelay - 0.05, run.Autopilot.ReadDelay + 0.05);
        Assert.Equal(centre, run.Inputs[press].Pointer);
        Assert.False(run.Inputs[press + 1].Button0);
        // The pointer must still be over the button in the release frame, as well as in the press
        // frame, for the pair to count as a click on it.
        Assert.Equal(centre, run.Inputs[press + 1].Pointer);
        Assert.False(run.Scene.Find("Canvas/StartPanel")!.Active);
    }

    // The fixture's balls do not hang on chains, so these check the approach: within a chain's
    // length of the opponent, where a swing strikes it, and never onto it, where the cars ram.
    private const float StrikeRange = 25f;
    private const float RamRange = 9f;

    [Theory]
    [InlineData(0f, 120f)]
    [InlineData(90f, 60f)]
    [InlineData(-90f, 60f)]
    [InlineData(20f, -100f)]
    public void Chase_ClosesOnAStandingOpponent_WithoutRammingIt_WhereverItStands(float x, float z)
    {
        var run = new AutopilotWorld(AutopilotWorld.Standing(new Vector3(x, 0, z)));
        var target = new Vector2(x, z);
        // Starts at infinity so that the first frame's distance replaces it. The smallest distance
        // must then lie from 9 to 25: above 25 the car never came near enough, below 9 it rammed.
        float closest = float.PositiveInfinity;

        run.Seconds(8, () => closest = MathF.Min(closest, Vector2.Distance(Flat(run.Player.Transform.Position), target)));

        Assert.InRange(closest, RamRange, StrikeRange);
    }

    [Fact]
    public void Chase_GoesForTheNearestOpponent()
    {
        var run = new AutopilotWorld(AutopilotWorld.Standing(new Vector3(-60, 0, 150), new Vector3(70, 0, 40)));
        Vector2? firstReached = null;

        // Once set, the value is kept by ??=, so a later visit to the other car changes nothing.
        // The cast to a nullable makes FirstOrDefault give null while neither car is in range;
        // without it the zero vector would be stored on the first frame.
        run.Seconds(5, () => firstReached ??= new[] { new Vector2(-60, 150), new Vector2(70, 40) }
            .Where(o => Vector2.Distance(Flat(run.Player.Transform.Position), o) < StrikeRange).Cast<Vector2?>().FirstOrDefault());

        Assert.Equal(new Vector2(70, 40), firstReached);
        Assert.True(run.Inputs.Any(i => i.Button0 && i.Pointer.X > 640f), "it should drag right, toward the nearer car");
    }

    [Fact]
    public void AfterAHit_TheCarTurnsAwayFromTheNearestOpponent()
    {
        // Ahead and to the right: the chase drags right, the way out is to the left.
        var run = new AutopilotWorld(AutopilotWorld.Standing(new Vector3(40, 0, 60)));
        Assert.True(run.Until(() => run.World.Manager.gameIsStarted, seconds: 3));
        run.Frames(10);
        Assert.True(run.Inputs[^1].Pointer.X > 640f, "the chase should drag right first");

        // The hit is set by hand, with no collision, so that the change of the drag from right of
        // 640 to left of it can come only from this flag.
        run.Player.hitted = true;
        run.Frames(3);

        Assert.True(run.Inputs[^1].Pointer.X < 640f, $"dragged to {run.Inputs[^1].Pointer.X} after the hit");
    }

    [Fact]
    public void Chase_KeepsOffTheWalls_WhileTheOpponentRunsAlongThem()
    {
        // The opponent's corners lie at 88, 12 short of the wall centres at 100, which tempts the
        // chase toward the walls.
        float edge = AutopilotWorld.ArenaHalf - 12f;
        var run = new AutopilotWorld(AutopilotWorld.Walled(new(edge, 0, edge), new(-edge, 0, edge), new(-edge, 0, -edge), new(edge, 0, -edge)));
        float nearest = float.PositiveInfinity;

        run.Seconds(40, () =>
        {
            var p = Flat(run.Player.Transform.Position);
            // Walls are 2 thick and centred on 100, so their inner faces are at 99. The larger
            // coordinate gives the nearest wall: a car at (90, 20) is 99 - 90 = 9 away. The
            // distance is taken from the car's position, not from its body's edge.
            nearest = MathF.Min(nearest, AutopilotWorld.ArenaHalf - 1f - MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
        });

        Assert.True(nearest > 2f, $"came within {nearest} of a wall");
    }

    [Fact]
    public void Win_IsAnsweredWithNext_OnceThePanelShows()
    {
        var run = Driving();
        var manager = run.World.Manager;
        // Fetched before the win, because the scene that holds it is replaced; its LastClickFrame
        // is read afterwards to prove that the button itself was clicked.
        var next = manager.winPanel!.Transform.Find("Next")!.SceneObject.Get<Button>()!;
        manager.ChangeLevelBar();

        Assert.True(run.Until(() => run.Scene.ListIndex == 1, seconds: 5));

        Assert.Equal(["win"], run.World.Log);
        Assert.Equal(2, run.World.Settings.Read("LevelNumber", 0));
        Assert.True(next.LastClickFrame > 0);
        Assert.Equal([("level_start", 8), ("level_finish", 12)], run.World.Analytics.Events.Select(e => (e.Name, e.Parameters.Count)));
        // The new level is started in turn.
        Assert.True(run.Until(() => run.World.Manager.gameIsStarted, seconds: 3));
    }

    [Fact]
    public void Loss_IsAnsweredWithRetry_ReloadingTheSameLevel()
    {
        var run = Driving();
        var manager = run.World.Manager;
        var player = run.Player;
        var lost = run.Scene;
        // Stages the loss by hand: play stopped, player dead, then the routine that brings up the
        // losing objects.
        manager.gameIsStarted = false;
        player.dead = true;
        player.StartRoutine(manager.ShowLosingObjects());

        // Compares scene objects, since the reloaded level has the same ListIndex as the lost one.
        Assert.True(run.Until(() => run.Scene != lost, seconds: 5));

        Assert.Equal(0, run.Scene.ListIndex);
        Assert.Equal(1, run.World.Settings.Read("LevelNumber", 0));
        Assert.Empty(run.World.Log);
        Assert.Equal(["level_start"], run.World.Analytics.Events.Select(e => e.Name));
    }

    [Fact]
    public void Takeover_FromAHeldPointer_ReleasesFirst_SoItsDragIsMeasuredFromItsOwnPress()
    {
        var run = new AutopilotWorld(AutopilotWorld.Standing(new Vector3(0, 0, 100)));
        // These frames go straight to the game world and are not recorded, so Inputs[0] below is
        // the autopilot's first answer, given while the pointer is still held at 100.
        run.World.Click("Canvas/StartPanel/Start");
        run.World.Hold(100f);
        run.World.Frames(3);
        Assert.Equal(100f, run.Player.firstPos);

        run.Frames(3);

        Assert.False(run.Inputs[0].Button0);
        Assert.True(run.Inputs[1].Button0);
        Assert.Equal(run.Inputs[1].Pointer.X, run.Player.firstPos);
        Assert.InRange(MathF.Abs(run.Player.delta), 0f, 10f);
    }

    /// <summary>
    /// Seen from above: the result's Y is the world's Z, and height is dropped.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
