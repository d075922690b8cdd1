namespace ChainDerby.Desktop.Input;

/// <summary>
/// Which of the connected pads drives the game: the last one used. A pad counts as used when a
/// button is held or its stick is past the dead zone; while none is, the one in use stays, and
/// when it is pulled out the first connected pad takes over.
/// </summary>
internal static class LastUsedPad
{
    /// <summary>The pads the window library numbers.</summary>
    public const int Count = 4;

    public static int Pick(int current, Func<int, bool> connected, Func<int, bool> inUse)
    {
        for (int pad = 0; pad < Count; pad++)
        {
            if (pad != current && connected(pad) && inUse(pad))
            {
                return pad;
            }
        }
        if (connected(current))
        {
            return current;
        }
        for (int pad = 0; pad < Count; pad++)
        {
            if (connected(pad))
            {
                return pad;
            }
        }
        return current;
    }
}
