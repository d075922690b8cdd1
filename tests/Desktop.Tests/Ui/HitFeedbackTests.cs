/*
 * Checks the feedback around hits: pop texts, smoke rates, the brief hold of the picture, the whip
 * lesson and the tip after a loss. The first two are plain functions tested by value. The others
 * listen to the game's events, so each test builds the listener first, raises an event, runs a
 * frame and then reads the result. The lesson and the tip also store a flag in the settings, which
 * keeps them from showing again.
 */
using System.Numerics;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Desktop.Tests.Hardening;
using ChainDerby.Desktop.Ui;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.cars;
using ChainDerby.Game.events;

namespace ChainDerby.Desktop.Tests.Ui;

/// <summary>What a hit shows and what the first level teaches, driven by the game's own events on a shipped level.</summary>
public sealed class HitFeedbackTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Damage is a share of full health, so 0.18 reads "-18%". Zero damage pops nothing, even for a
    /// ball, and only a ball adds "SMASH".
    /// </summary>
    [Theory]
    [InlineData(HitKind.Ball, 0.18f, "SMASH", "-18%")]
    [InlineData(HitKind.Car, 0.08f, null, "-8%")]
    [InlineData(HitKind.Wall, 0f, null, null)]
    [InlineData(HitKind.Ball, 0f, null, null)]
    public void AHit_PopsWhatItCost(HitKind kind, float damage, string? smash, string? cost)
    {
        Assert.Equal((smash, cost), HitPops.TextOf(kind, damage));
    }

    [Theory]
    [InlineData(1f, null)]
    [InlineData(0.45f, 9f)]
    [InlineData(0.2f, 22f)]
    public void ACar_SmokesUnderHalfHealth_HeavierUnderAQuarter(float health, float? rate)
    {
        // No smoke is a null result, not a rate of 0, and the null-conditional passes it on.
        Assert.Equal(rate, DamageEffects.SmokeOf(health)?.Rate);
    }

    /// <summary>Only a hard ball hit holds the picture, for its moment; Reduce motion never does.</summary>
    [Theory]
    [InlineData(HitKind.Ball, 60f, false, true)]
    [InlineData(HitKind.Ball, 20f, false, false)]
    [InlineData(HitKind.Car, 90f, false, false)]
    [InlineData(HitKind.Ball, 60f, true, false)]
    public void AHardBallHit_HoldsThePictureForAMoment(HitKind kind, float speed, bool reduceMotion, bool holds)
    {
        var game = new ShippedGame(_folder.Path, level: 0);
        double now = 10.0;
        // The lambda reads the local variable on each call, so raising now further down moves this
        // clock without a wait.
        var stop = new HitStop(() => now) { ReduceMotion = reduceMotion };
        stop.Listen(game.Runtime.Events);
        var car = game.Scene.First<AIcars>()!;
        // Damage is 0.2 in every row, so only kind, speed and the motion setting decide the
        // outcome.
        game.Runtime.Events.Raise(new CarHit(car, game.Scene.First<CarPlayer>()!.ball!.SceneObject, kind, speed, car.Transform.Position, 0.2f));
        game.Frame();
        Assert.Equal(holds, stop.Holding);
        now += HitStop.Seconds;
        // Exactly Seconds after the hit the hold is already over: the end is not included.
        Assert.False(stop.Holding);
    }

    /// <summary>
    /// The first level, first time: the hint while an opponent is near and ahead, on the side it is
    /// on; "NICE HIT!" at the first strike; and never again once taught.
    /// </summary>
    [Fact]
    public void TheWhipLesson_HintsNearAnOpponent_PraisesTheFirstStrike_AndIsTaughtForGood()
    {
        var game = new ShippedGame(_folder.Path, level: 0);
        var lesson = new WhipLesson(game.Settings, game.Runtime.Events);
        lesson.SceneLive(LiveScene.Of(game.Scene));
        game.Click("HUD/StartPanel");
        var player = game.Scene.First<CarPlayer>()!;
        // With all opponents 100 units behind the player, no hint may show, even after the full
        // hint time has passed.
        foreach (var far in game.Scene.All<AIcars>())
        {
            far.Transform.Position = player.Transform.Position - player.Transform.Forward * 100f;
        }
        lesson.Advance(WhipLesson.HintSeconds);
        lesson.Advance(1f / 60f);
        Assert.False(lesson.Showing.Hint);

        var opponent = game.Scene.First<AIcars>()!;
        // Thirty units ahead and eight to the right: near enough for the hint, with side 1 meaning
        // right.
        opponent.Transform.Position = player.Transform.Position + player.Transform.Forward * 30f + player.Transform.Right * 8f;
        lesson.Advance(1f / 60f);
        Assert.Equal((true, 1, false), lesson.Showing);

        game.Runtime.Events.Raise(new CarHit(opponent, player.ball!.SceneObject, HitKind.Ball, 50f, opponent.Transform.Position, 0.2f));
        game.Frame();
        lesson.Advance(1f / 60f);
        Assert.Equal((false, true), (lesson.Showing.Hint, lesson.Showing.Praise));
        Assert.Equal(1, game.Settings.Read(WhipLesson.TaughtKey, 0));

        // A second lesson on the same settings, with the opponent still near and ahead, so only
        // the stored flag can keep the hint away.
        var again = new WhipLesson(game.Settings, game.Runtime.Events);
        again.SceneLive(LiveScene.Of(game.Scene));
        again.Advance(1f / 60f);
        Assert.False(again.Showing.Hint);
    }

    /// <summary>A loss without a wreck shows the tip once; the next one, and one with a wreck, show none.</summary>
    [Fact]
    public void TheLoseTip_ShowsOnTheFirstLossWithoutAWreck_Only()
    {
        var game = new ShippedGame(_folder.Path, level: 0);
        // The instance is discarded because it works through the events it was given; the test
        // only reads the label.
        _ = new LoseTip(game.Settings, game.Runtime.Events);
        game.Frame();
        var manager = game.Manager;
        var tip = manager.losePanel!.Transform.Find(LoseTip.TipPath)!.SceneObject.Get<TextLabel>()!;

        // The count is of opponents left, so one below the total means one wreck. This loss shows
        // no tip and must not use it up either, as the next one still shows it.
        manager.currentNumberOfenemies = manager.totalNumberOfenemies - 1;
        game.Runtime.Events.Raise(new LevelLost(manager));
        game.Frame();
        Assert.Equal("", tip.Text);

        manager.currentNumberOfenemies = manager.totalNumberOfenemies;
        game.Runtime.Events.Raise(new LevelLost(manager));
        game.Frame();
        Assert.Equal(LoseTip.Text, tip.Text);

        // Cleared by hand, so that a tip shown a second time would be noticed.
        tip.Text = "";
        game.Runtime.Events.Raise(new LevelLost(manager));
        game.Frame();
        Assert.Equal("", tip.Text);
        Assert.Equal(1, game.Settings.Read(LoseTip.ShownKey, 0));
    }
}
