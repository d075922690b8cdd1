using Raylib_cs;

namespace ChainDerby.Desktop.Hosting;

/// <summary>The window's cursor, hidden and held while the behaviours lock it; told only when that changes.</summary>
internal sealed class CursorLock
{
    private bool _locked;

    public void Apply(bool locked)
    {
        if (locked == _locked)
        {
            return;
        }
        _locked = locked;
        if (locked)
        {
            Raylib.DisableCursor();
        }
        else
        {
            Raylib.EnableCursor();
        }
    }
}
