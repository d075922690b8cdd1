using System.Numerics;
using ChainDerby.Desktop.Input;
using ChainDerby.Desktop.Settings;
using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Tests.Hardening;

/// <summary>
/// Random pointer, button and key storms on every shipped level, through the same keyboard
/// steering the desktop applies: no fault anywhere, no NaN, no car outside the walls.
/// </summary>
[SlowTest]
public sealed class InputStormTests : IDisposable
{
    private const int Frames = 3000;
    private const int CheckEvery = 10;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<int> Levels => [.. Enumerable.Range(0, ShippedContent.Levels.Count)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void InputStorm_OverThousandsOfFrames_LeavesNoFaultNoNaN_AndEveryCarInsideTheWalls(int level)
    {
        var game = new ShippedGame(_folder.Path, level, seed: 100 + level);
        var storm = new InputStorm(new Random(level));
        var scenes = new HashSet<string>();

        for (int frame = 1; frame <= Frames; frame++)
        {
            game.Loop.Input = storm.Next(KeyboardSteering.AppliesIn(game.Scene), game.Runtime.ScreenSize);
            game.Loop.Frame();
            scenes.Add(game.Scene.Name);
            if (frame % CheckEvery == 0)
            {
                string when = $"level scene {level}, frame {frame}";
                WorldChecks.AssertSound(game.Scene, when);
                WorldChecks.AssertCarsInsideTheWalls(game.Scene, when);
            }
        }

        Assert.Empty(game.ErrorLines);
        Assert.True(game.Runtime.Time.FrameCount >= Frames);
        Assert.Contains(game.Scene.Name, scenes);
    }

    /// <summary>
    /// Steering thrown hard one way and the other to drive the player's car into the walls, and
    /// held away from a wall or pillar the moment it touches one: it must be clear of it within
    /// 1.5 s, and no car may leave the arena. The player's ball and the opponents go on as in play.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void SteeringStormAgainstTheWalls_NeverTrapsACar_NorLetsOneOut(int level)
    {
        const int StuckLimit = 90;
        var game = new ShippedGame(_folder.Path, level, seed: 200 + level);
        var random = new Random(level);
        game.Click("HUD/StartPanel");
        // Held from here on: the drag is measured from this press.
        game.Hold(640f, 600f);
        game.Frame();
        var car = game.Scene.First<ChainDerby.Game.cars.CarPlayer>()!;
        // The storm is about the walls: the player's car is not wrecked on the way.
        car.ballDamage = 0f;
        car.carDamage = 0f;
        var walls = new WallTouch(game.Scene);
        float drag = 0f;
        int burst = 0, stuck = 0, longest = 0, touches = 0;
        for (int frame = 1; frame <= Frames && game.Manager.gameIsStarted; frame++)
        {
            var inward = walls.Touch(car.hull!.SceneObject, 0.5f).Away;
            if (inward != Vector3.Zero)
            {
                touches += stuck == 0 ? 1 : 0;
                stuck++;
                longest = Math.Max(longest, stuck);
                Assert.True(stuck <= StuckLimit, $"level scene {level}, frame {frame}: {car.Name} still at a wall at {car.Transform.Position} after {stuck} frames steered away");
                drag = Vector3.Dot(car.Transform.Right, inward) >= 0f ? 250f : -250f;
            }
            else
            {
                stuck = 0;
                if (--burst <= 0)
                {
                    // Mostly straight runs, so the car reaches the walls, between hard turns.
                    drag = random.Next(4) switch { 0 => -250f, 1 => 250f, _ => 0f };
                    burst = drag == 0f ? random.Next(60, 300) : random.Next(20, 120);
                }
            }
            game.Loop.Input = game.Loop.Input with { Pointer = new(640f + drag, 600f), Button0 = true };
            game.Loop.Frame();
            if (frame % CheckEvery == 0)
            {
                WorldChecks.AssertCarsInsideTheWalls(game.Scene, $"level scene {level}, frame {frame}");
            }
        }
        Console.WriteLine($"level scene {level}: {touches} wall touches, longest {longest} frames at a wall steered away, {game.Time.FrameCount} frames");
        Assert.True(touches > 0, "the storm never drove the car into a wall");
    }

    /// <summary>
    /// A player gone wild: the mouse jumps and drags, in and out of the window, buttons and keys
    /// flick on and off, the wheel spins and Escape is hit now and then.
    /// </summary>
    private sealed class InputStorm(Random random)
    {
        private readonly KeyboardSteering _steering = new();
        private Vector2 _mouse = new(640f, 360f);
        private bool _button0;
        private bool _button1;
        private bool _left;
        private bool _right;
        private float _vertical;

        public InputFrame Next(bool keyboardSteering, Vector2 screen)
        {
            if (Chance(0.1))
            {
                _mouse = new Vector2(Between(-100f, screen.X + 100f), Between(-100f, screen.Y + 100f));
            }
            else
            {
                _mouse += new Vector2(Between(-60f, 60f), Between(-20f, 20f));
            }
            _button0 ^= Chance(0.08);
            _button1 ^= Chance(0.03);
            _left ^= Chance(0.05);
            _right ^= Chance(0.05);
            if (Chance(0.05))
            {
                _vertical = random.Next(-1, 2);
            }
            float horizontal = (_right ? 1f : 0f) - (_left ? 1f : 0f);
            var (pointer, button0) = _steering.Apply(_mouse, _button0, keyboardSteering, _left || _right, horizontal, SettingsCatalogue.SteeringRate.Default, 1f / 60f);
            return new InputFrame
            {
                Pointer = pointer,
                Button0 = button0,
                Button1 = _button1,
                Horizontal = horizontal,
                Vertical = _vertical,
                MouseX = Between(-5f, 5f),
                MouseY = Between(-5f, 5f),
                ScrollWheel = Chance(0.05) ? Between(-1f, 1f) : 0f,
                EscapeDown = Chance(0.01),
            };
        }

        private bool Chance(double p) => random.NextDouble() < p;

        private float Between(float min, float max) => min + (float)random.NextDouble() * (max - min);
    }
}
