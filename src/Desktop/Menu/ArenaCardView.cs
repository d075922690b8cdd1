namespace ChainDerby.Desktop.Menu;

/// <summary>
/// One card of the ARENAS screen: the arena at a list index, its name, whether the counter has
/// reached it (and the level it plays as then), and its records.
/// </summary>
/// <param name="PlaysAs">the level a pick plays: the arena's latest pass at or below the counter; 0 while it is locked</param>
/// <param name="BestSeconds">the fastest win, or null before one</param>
internal sealed record ArenaCardView(int Index, string Scene, string Title, int PlaysAs, double? BestSeconds, int Stars)
{
    public bool IsOpen => PlaysAs > 0;
}
