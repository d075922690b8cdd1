using ChainDerby.Engine.Core;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.ball;
using ChainDerby.Game.cars;
using ChainDerby.Game.level;

namespace ChainDerby.Game.autopilot;

/// <summary>
/// What the autopilot looks at in one scene, found once when the scene is first seen: the level
/// manager, the player's car, the opponents, the walls and the controls that start, go on or retry.
/// It only reads the scene.
/// </summary>
internal sealed class ArenaView
{
    private readonly (Button Button, string Operation)[] _controls;

    private ArenaView(Scene scene)
    {
        Scene = scene;
        Manager = scene.First<GameManager>();
        Player = scene.First<CarPlayer>();
        Opponents = [.. scene.All<AIcars>()];
        Walls = WallMap.Of(scene);
        // Hidden panels too: their controls show later.
        var buttons = new List<Button>();
        foreach (var root in scene.RootObjects)
        {
            root.FindAllInTree(buttons, includeInactive: true);
        }
        _controls = [.. buttons.SelectMany(b => b.ClickActions
            .Where(a => a is { Kind: ButtonActionKind.Call, Target: GameManager })
            .Select(a => (b, a.Method)))];
    }

    public Scene Scene { get; }
    public GameManager? Manager { get; }
    public CarPlayer? Player { get; }
    public AIcars[] Opponents { get; }
    public WallMap Walls { get; }

    /// <summary>The level is running and the player's car can be steered.</summary>
    public bool Driving => Manager is { gameIsStarted: true } && Player is { IsAlive: true, dead: false };

    public static ArenaView Of(Scene scene) => new(scene);

    /// <summary>The ball gifts on the floor now: they come and go.</summary>
    public void CollectGifts(List<GiftBall> gifts)
    {
        gifts.Clear();
        // An index loop: asked every frame, and a read-only list's enumerator is boxed.
        var roots = Scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].FindAllInTree(gifts);
        }
    }

    /// <summary>An opponent still in play: not wrecked, not gone.</summary>
    public static bool Alive(AIcars car) => car.IsAlive && !car.dead && car.SceneObject.ActiveInTree;

    /// <summary>The opponents' health bars summed, a wreck counting as none.</summary>
    public float OpponentsHealth()
    {
        float sum = 0f;
        foreach (var opponent in Opponents)
        {
            if (Alive(opponent) && opponent.carHealthBar is { } bar)
            {
                sum += bar.Fill;
            }
        }
        return sum;
    }

    /// <summary>
    /// The control that calls one of the level manager's operations, in the order given, that a
    /// press on its centre would hit now; with the point to press.
    /// </summary>
    public (Button Button, System.Numerics.Vector2 Point)? VisibleControl(IReadOnlyList<string> operations)
    {
        for (int i = 0; i < operations.Count; i++)
        {
            string operation = operations[i];
            foreach (var (button, method) in _controls)
            {
                if (method == operation && button.IsAlive && button.Get<UiRect>() is { } rect)
                {
                    var centre = Scene.Ui.RectOf(rect).Centre;
                    if (Scene.Ui.ButtonAt(centre) == button)
                    {
                        return (button, centre);
                    }
                }
            }
        }
        return null;
    }
}
