namespace ChainDerby.Desktop.Input;

/// <summary>
/// Keeps a click whose press and release both fell between two polls: the polled state saw the
/// button up throughout, but presses were counted meanwhile. Such a click is held down for one
/// frame, over the window, so that it goes down in one frame and up in the next as any click does.
/// </summary>
internal sealed class ShortClicks
{
    private bool _wasDown;

    /// <summary>The button state to report this frame, from the polled one and the presses counted since the last poll.</summary>
    public bool Apply(bool down, int pressesSincePoll, bool overWindow)
    {
        bool held = down || (!_wasDown && pressesSincePoll > 0 && overWindow);
        _wasDown = down;
        return held;
    }
}
