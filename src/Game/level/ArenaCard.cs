using ChainDerby.Engine.Core;

namespace ChainDerby.Game.level;

/// <summary>
/// What the arena select shows of a level scene and what its stars ask for: one star for a win,
/// two for a win inside the two-star time with at least the two-star health left, three for a win
/// that also meets the three-star time and health.
/// </summary>
[OnePerScene]
public sealed class ArenaCard : Component
{
    /// <summary>The arena's name on its card ("THE MEADOW").</summary>
    [SceneField] public string Title { get; set; } = "";

    /// <summary>Seconds of play the win may take at most for two stars.</summary>
    [SceneField] public float TwoStarSeconds { get; set; }

    /// <summary>The player's health bar fill (0 to 1) a win must keep at least for two stars.</summary>
    [SceneField] public float TwoStarHealth { get; set; }

    [SceneField] public float ThreeStarSeconds { get; set; }
    [SceneField] public float ThreeStarHealth { get; set; }

    /// <summary>The stars of a win in that many seconds with that much health left.</summary>
    public int Stars(double seconds, float health)
    {
        bool two = seconds <= TwoStarSeconds && health >= TwoStarHealth;
        bool three = two && seconds <= ThreeStarSeconds && health >= ThreeStarHealth;
        return three ? 3 : two ? 2 : 1;
    }
}
