using System.Numerics;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Platform;
using ChainDerby.Game;
using ChainDerby.Game.cars;
using ChainDerby.Game.events;
using ChainDerby.Game.level;
using Raylib_cs;

namespace ChainDerby.Desktop.Ui;

/// <summary>
/// The first time the first level is played, the game shows how the ball does damage: while an
/// opponent is near and ahead, an arrow and "TURN HARD TO SWING YOUR BALL"; at the first strike,
/// "NICE HIT!", and the lesson is over for good (a settings flag, as for the how-to-play card).
/// </summary>
internal sealed class WhipLesson : IOverlay
{
    public const string TaughtKey = "WhipTaught";
    public const string Hint = "TURN HARD TO SWING YOUR BALL";
    public const string Praise = "NICE HIT!";

    /// <summary>An opponent this near and within this angle of the car's heading is worth the hint.</summary>
    public const float NearUnits = 60f;
    public const float AheadDegrees = 55f;

    /// <summary>How long the hint stays once shown, and the praise, in seconds of play.</summary>
    public const float HintSeconds = 1.6f;
    public const float PraiseSeconds = 1.8f;

    private readonly SettingsStore _settings;
    private bool _taught;
    private CarPlayer? _car;
    private GameManager? _manager;
    private readonly List<AIcars> _opponents = [];
    private float _hintLeft;
    private float _praiseLeft;

    public WhipLesson(SettingsStore settings, EventChannel events)
    {
        _settings = settings;
        _taught = settings.Read(TaughtKey, 0) == 1;
        events.Listen<CarHit>(OnCarHit);
    }

    /// <summary>What is on screen: the hint (with the side to turn to: -1 left, 1 right), the praise, or nothing.</summary>
    public (bool Hint, int Side, bool Praise) Showing { get; private set; }

    private int _side = 1;

    /// <summary>Only the first level teaches.</summary>
    public void SceneLive(LiveScene scene)
    {
        _car = scene.Scene.ListIndex == 0 ? scene.Player : null;
        _manager = scene.Level;
        _opponents.Clear();
        scene.Scene.All(_opponents);
        _hintLeft = _praiseLeft = 0f;
    }

    public void AfterFrame(Runtime runtime, double elapsed) => Advance(runtime.Time.FrameTime);

    /// <summary>Moves the hint and the praise on by a frame of the given scaled length.</summary>
    public void Advance(float frameTime)
    {
        _praiseLeft = MathF.Max(0f, _praiseLeft - frameTime);
        _hintLeft = MathF.Max(0f, _hintLeft - frameTime);
        bool playing = _manager is { gameIsStarted: true } && _car is { dead: false };
        if (!_taught && playing && NearAndAhead(_car!) is { } side)
        {
            _side = side;
            _hintLeft = HintSeconds;
        }
        Showing = (!_taught && playing && _hintLeft > 0f, _side, _praiseLeft > 0f);
    }

    /// <summary>-1 or 1, the side to turn to for the nearest opponent near and ahead; null when there is none.</summary>
    private int? NearAndAhead(CarPlayer car)
    {
        var position = car.Transform.Position;
        AIcars? nearest = null;
        float best = NearUnits;
        foreach (var opponent in _opponents)
        {
            float distance = Vector3.Distance(opponent.Transform.Position, position);
            if (!opponent.dead && distance < best
                && MathF.Abs(Vectors.SignedAngle(car.Transform.Forward, opponent.Transform.Position - position, Vector3.UnitY)) < AheadDegrees)
            {
                (nearest, best) = (opponent, distance);
            }
        }
        return nearest is null ? null
            : Vectors.SignedAngle(car.Transform.Forward, nearest.Transform.Position - position, Vector3.UnitY) >= 0f ? 1 : -1;
    }

    private void OnCarHit(CarHit hit)
    {
        if (_taught || _car is null || hit.Kind != HitKind.Ball || hit.Car is not AIcars || !PlayerObjects.IsPlayers(hit.By.Name))
        {
            return;
        }
        _taught = true;
        _praiseLeft = PraiseSeconds;
        _settings.Write(TaughtKey, 1);
        _settings.Save();
    }

    public void Draw(in OverlayCanvas canvas)
    {
        if (!canvas.FrontScreen && !canvas.PlayCovered)
        {
            Draw(canvas.Ui, canvas.Screen, canvas.Scene.Runtime.UiScale);
        }
    }

    private void Draw(UiRenderer ui, Vector2 screen, float uiScale)
    {
        var (hint, side, praise) = Showing;
        float s = uiScale;
        if (praise)
        {
            var box = new Rectangle(0f, screen.Y * 0.24f, screen.X, 90f * s);
            ui.DrawText(Praise, 72f * s, new Color(255, 210, 63, 255), box, bold: true, outline: true);
        }
        else if (hint)
        {
            float width = 620f * s, height = 76f * s;
            var strip = new Rectangle((screen.X - width) / 2f, screen.Y * 0.66f, width, height);
            Raylib.DrawRectangleRounded(strip, 0.5f, 8, new Color(30, 34, 48, 215));
            // The turn's arrow on the side to turn to, the line beside it.
            var arrow = new Rectangle(side > 0 ? strip.X + strip.Width - 86f * s : strip.X + 16f * s, strip.Y, 70f * s, height);
            ui.DrawText(side > 0 ? "\u2192" : "\u2190", 50f * s, new Color(255, 210, 63, 255), arrow, bold: true);
            var line = new Rectangle(side > 0 ? strip.X + 16f * s : strip.X + 86f * s, strip.Y, strip.Width - 102f * s, height);
            ui.DrawText(Hint, 28f * s, Color.White, line, bold: true);
        }
    }
}
