using System.Numerics;
using System.Runtime.InteropServices;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Game.ball;
using ChainDerby.Game.cars;
using ChainDerby.Game.level;

namespace ChainDerby.Game.autopilot;

/// <summary>
/// Plays the player's car as a person with a pointer would: presses the start control, drags
/// sideways from a press point to swing its ball into the nearest opponent while keeping off the
/// walls, and presses NEXT after a win or RETRY after a loss. It only reads the scene and returns
/// the input for the coming frame; call it once per frame, before the frame runs.
/// </summary>
public sealed class Autopilot(int seed = 0)
{
    private static readonly string[] EndPanelControls = [nameof(GameManager.NextLevel), nameof(GameManager.ResetTheGame)];
    private static readonly string[] StartControl = [nameof(GameManager.StartTheGame)];

    private readonly Steering _steering = new();
    private readonly Swing _swing = new();
    private readonly List<Hazard> _hazards = [];
    private readonly List<Swing.Mark> _dangers = [];
    private readonly List<GiftBall> _gifts = [];
    private readonly Random _styles = new(seed);
    private PlayStyle _style;
    private float _opponentsHealth;
    private double _lastBlowAt;
    private ArenaView? _view;
    private AIcars? _target;
    private Vector2 _pointer;
    private bool _dragging;
    private double? _controlSeenAt;

    /// <summary>Real seconds a control is on screen before it is pressed, as a person takes to read it.</summary>
    public double ReadDelay { get; init; } = 0.75;

    /// <summary>Real seconds NEXT or RETRY is on screen before it is pressed; ReadDelay unless set.</summary>
    public double? EndPanelReadDelay { get; init; }

    /// <summary>Where the drag starts, as a fraction of the screen (x right, y down).</summary>
    public Vector2 PressPoint { get; init; } = new(0.5f, 0.75f);

    /// <summary>Longest look ahead at a moving opponent, in seconds of its motion.</summary>
    public float MaxLead { get; init; } = 0.6f;

    /// <summary>An opponent is chased until another one is this much nearer (a fraction of the distance).</summary>
    public float TargetLoyalty { get; init; } = 0.7f;

    /// <summary>Seconds of play without a blow landed on an opponent before the autopilot tries another style.</summary>
    public double Patience { get; init; } = 15;

    /// <summary>Half the length of a car, for the room around the other opponents' cars.</summary>
    public float CarRadius { get; init; } = 4.5f;

    /// <summary>How near the ball's surface must come to an opponent's centre to strike it.</summary>
    public float StrikeReach { get; init; } = 3f;

    /// <summary>Room kept between the car and the opponents' balls during a strike, beyond their sizes.</summary>
    public float BallRoom { get; init; } = 2f;

    /// <summary>Spacing of the heading changes tried for a strike, in degrees.</summary>
    public float StrikeSpacing { get; init; } = 10f;

    /// <summary>The chain's links sag: the ball hangs this much nearer the hitch than the chain is long.</summary>
    public float ChainSag { get; init; } = 0.5f;

    public InputFrame NextInput(Scene scene)
    {
        if (_view?.Scene != scene)
        {
            _view = ArenaView.Of(scene);
            _style = PlayStyle.Draw(_styles);
            _opponentsHealth = float.PositiveInfinity;
            _target = null;
            // Nothing of the scene before may outlive it here.
            _gifts.Clear();
            _controlSeenAt = null;
            _dragging = false;
        }
        var view = _view;
        // Anything held but a live drag is let go: a press on a control ends in the click, and a
        // drag needs a fresh press to measure from, whoever held the button before.
        if (scene.Runtime.Input.Held(0) && !(_dragging && view.Driving))
        {
            _dragging = false;
            return Output(held: false);
        }
        return view.Driving ? Drag(view) : PressControl(view);
    }

    private InputFrame Drag(ArenaView view)
    {
        var screen = view.Scene.Runtime.ScreenSize;
        var press = PressPoint * screen;
        if (!_dragging)
        {
            _dragging = true;
            _pointer = press;
            return Output(held: true);
        }
        KeepTrying(view);
        var player = view.Player!;
        float turn = Turn(view, player);
        float offset = player.realTurnSpeed != 0f ? turn / player.realTurnSpeed : 0f;
        _pointer = new Vector2(Math.Clamp(press.X + offset, 0f, MathF.Max(screen.X - 1f, 0f)), press.Y);
        return Output(held: true);
    }

    /// <summary>
    /// Draws another style when the one played has landed no blow for a while (the car circles,
    /// say), ramming and striking by turns.
    /// </summary>
    private void KeepTrying(ArenaView view)
    {
        double now = view.Scene.Runtime.Time.ScaledTime;
        float health = view.OpponentsHealth();
        if (health < _opponentsHealth)
        {
            _opponentsHealth = health;
            _lastBlowAt = now;
        }
        else if (now - _lastBlowAt > Patience)
        {
            _style = PlayStyle.Draw(_styles, rams: _style.TargetRoom is not null);
            _lastBlowAt = now;
        }
    }

    private float Turn(ArenaView view, CarPlayer player)
    {
        var car = player.Transform;
        var position = Flat(car.Position);
        var forward = Flat(car.Forward);
        forward = forward.LengthSquared() > 1e-10f ? Vector2.Normalize(forward) : Vector2.UnitY;
        float speed = player.CruiseSpeed;
        // Stopped by a hit, the car gets clear of the nearest opponent first: both pick up speed
        // again together and would meet once more.
        var goal = player.hitted ? AwayFromNearest(view, position) : Goal(view, position, speed);
        // Each step turns by fixed step × turnSens of the request: turnSens per second.
        float turnPerDistance = speed > 0f ? player.turnSens / speed : 0f;
        int obstacles = CollectHazards(view);
        var hazards = CollectionsMarshal.AsSpan(_hazards);
        return Strike(view, player, position, forward, speed, turnPerDistance, hazards[..obstacles])
            ?? _steering.Choose(position, forward, goal ?? position + forward * _steering.LookAhead, turnPerDistance, view.Walls, hazards);
    }

    /// <summary>
    /// The heading change that, held, swings the ball into an opponent soonest, keeping off the
    /// walls, the other balls and the gifts on the way; null when none does within the swing's horizon.
    /// </summary>
    private float? Strike(ArenaView view, CarPlayer player, Vector2 position, Vector2 forward, float speed, float turnPerDistance,
        ReadOnlySpan<Hazard> obstacles)
    {
        if (player.hitted || player.ball is not { } ball || ball.SceneObject.Get<RigidBody>() is not { } ballBody)
        {
            return null;
        }
        var chain = player.chainSolver?.SceneObject.Get<Chain>();
        var rig = new Swing.Rig(position, forward, speed, player.turnSens, chain is null ? 0f : -chain.FromAnchor.Z,
            chain is null ? Vector2.Distance(position, Flat(ball.Position)) : chain.Length - ChainSag,
            Flat(ball.Position), Flat(ballBody.Velocity), ballBody.Drag);
        float reach = ball.WorldScale.X * 0.5f + StrikeReach;
        _dangers.Clear();
        foreach (var opponent in view.Opponents)
        {
            if (ArenaView.Alive(opponent) && opponent.ball is { } theirs)
            {
                var drift = theirs.SceneObject.Get<RigidBody>() is { } body ? Flat(body.Velocity) : Vector2.Zero;
                var danger = new Swing.Mark(Flat(theirs.Position), drift, theirs.WorldScale.X * 0.5f + CarRadius + BallRoom, 0f);
                // A ball the car cannot reach within the look-ahead endangers no swing.
                if (_swing.CanMeet(rig, danger, danger.Reach))
                {
                    _dangers.Add(danger);
                }
            }
        }
        var dangers = CollectionsMarshal.AsSpan(_dangers);
        float? best = null;
        float soonest = float.PositiveInfinity;
        for (float turn = -Steering.MaxTurn; turn <= Steering.MaxTurn; turn += StrikeSpacing)
        {
            foreach (var opponent in view.Opponents)
            {
                if (!ArenaView.Alive(opponent))
                {
                    continue;
                }
                var velocity = opponent.carRigidbody is { } body ? Flat(body.Velocity) : Vector2.Zero;
                var mark = new Swing.Mark(Flat(opponent.Transform.Position), velocity, reach, 2f * CarRadius);
                if (_swing.StrikeTime(rig, turn, mark, dangers) is { } time && time < soonest)
                {
                    float range = MathF.Min(_steering.LookAhead, time * speed);
                    if (view.Walls.Clearance(position, forward, turn * turnPerDistance, range, _steering.Margin, obstacles) >= range)
                    {
                        soonest = time;
                        best = turn;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Every opponent's ball and every ball gift (a solid ball the car would stick on), then the
    /// opponents' cars as the style keeps room around them; the count of the balls and gifts.
    /// </summary>
    private int CollectHazards(ArenaView view)
    {
        _hazards.Clear();
        foreach (var opponent in view.Opponents)
        {
            if (ArenaView.Alive(opponent) && opponent.ball is { } ball)
            {
                _hazards.Add(new Hazard(Flat(ball.Position), ball.WorldScale.X * 0.5f + _style.HazardRoom));
            }
        }
        view.CollectGifts(_gifts);
        foreach (var gift in _gifts)
        {
            _hazards.Add(new Hazard(Flat(gift.Transform.Position), gift.Transform.WorldScale.X * 0.5f + CarRadius));
        }
        int obstacles = _hazards.Count;
        foreach (var opponent in view.Opponents)
        {
            float? room = opponent == _target ? _style.TargetRoom : _style.HazardRoom;
            if (ArenaView.Alive(opponent) && room is { } r)
            {
                _hazards.Add(new Hazard(Flat(opponent.Transform.Position), 2f * CarRadius + r));
            }
        }
        return obstacles;
    }

    /// <summary>A point straight away from the nearest opponent's car; null when none is left.</summary>
    private static Vector2? AwayFromNearest(ArenaView view, Vector2 position)
    {
        Vector2? nearest = null;
        foreach (var opponent in view.Opponents)
        {
            var at = Flat(opponent.Transform.Position);
            if (ArenaView.Alive(opponent) && (nearest is not { } n || Vector2.Distance(position, at) < Vector2.Distance(position, n)))
            {
                nearest = at;
            }
        }
        return nearest is { } from ? position + (position - from) : null;
    }

    /// <summary>Where the nearest opponent will be when the car gets there; null when none is left.</summary>
    private Vector2? Goal(ArenaView view, Vector2 position, float speed)
    {
        if (_target is not null && !ArenaView.Alive(_target))
        {
            _target = null;
        }
        float targetDistance = _target is null ? float.PositiveInfinity : Vector2.Distance(position, Flat(_target.Transform.Position));
        foreach (var opponent in view.Opponents)
        {
            if (opponent != _target && ArenaView.Alive(opponent)
                && Vector2.Distance(position, Flat(opponent.Transform.Position)) < targetDistance * TargetLoyalty)
            {
                _target = opponent;
                targetDistance = Vector2.Distance(position, Flat(opponent.Transform.Position));
            }
        }
        if (_target is null)
        {
            return null;
        }
        var at = Flat(_target.Transform.Position);
        float lead = speed > 0f ? MathF.Min(targetDistance / speed, MaxLead) : 0f;
        var velocity = _target.carRigidbody is { } body ? Flat(body.Velocity) : Vector2.Zero;
        return at + velocity * (lead + _style.CrossAhead);
    }

    private InputFrame PressControl(ArenaView view)
    {
        double delay = EndPanelReadDelay ?? ReadDelay;
        var control = view.VisibleControl(EndPanelControls);
        if (control is null)
        {
            control = view.VisibleControl(StartControl);
            delay = ReadDelay;
        }
        if (control is not { } shown)
        {
            _controlSeenAt = null;
            return Output(held: false);
        }
        double now = view.Scene.Runtime.Time.RealSeconds;
        _controlSeenAt ??= now;
        if (now - _controlSeenAt.Value < delay)
        {
            return Output(held: false);
        }
        _controlSeenAt = null;
        _pointer = shown.Point;
        return Output(held: true);
    }

    private InputFrame Output(bool held) => new() { Pointer = _pointer, Button0 = held };

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
