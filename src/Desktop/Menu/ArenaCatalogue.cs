using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Records;
using ChainDerby.Game.level;

namespace ChainDerby.Desktop.Menu;

/// <summary>The ARENAS screen's cards: one per listed scene, open once the saved counter reaches it, with its records.</summary>
internal static class ArenaCatalogue
{
    /// <param name="titleOf">an arena's name as its card gives it, or null while it is not known (the scene's name shows)</param>
    public static (IReadOnlyList<ArenaCardView> Cards, PlayTotals Totals) Cards(GameSession session, Func<string, string?> titleOf)
    {
        var scenes = session.Scenes.ListedScenes;
        int counter = session.Runtime.Settings.Read(SettingsKeys.LevelNumber, 1);
        var cards = new ArenaCardView[scenes.Count];
        for (int i = 0; i < cards.Length; i++)
        {
            var record = session.Records.Arena(scenes[i]);
            string title = titleOf(scenes[i]) ?? scenes[i].ToUpperInvariant();
            cards[i] = new ArenaCardView(i, scenes[i], title, LevelLoop.LatestLevelOf(i, counter, scenes.Count), record.BestSeconds, record.BestStars);
        }
        return (cards, session.Records.Totals);
    }
}
