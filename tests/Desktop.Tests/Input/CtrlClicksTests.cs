/*
 * Feeds CtrlClicks one frame of mouse state at a time and checks which button presses reach the
 * game and which are taken as Ctrl clicks. The order of calls matters, because whether Ctrl counts
 * is settled in the frame where a press starts.
 */
using System.Numerics;
using ChainDerby.Desktop.Input;

namespace ChainDerby.Desktop.Tests.Input;

public sealed class CtrlClicksTests
{
    [Fact]
    public void CtrlPress_IsTakenFromPressToRelease_AndAsksOnceForASelection()
    {
        var clicks = new CtrlClicks();
        var at = new Vector2(100f, 50f);

        var pressed = clicks.Filter(ctrl: true, at, leftDown: true, rightDown: false);
        // Read before the next Filter call, which sets Select back to null while the same press
        // goes on.
        var select = clicks.Select;
        // Letting go of Ctrl mid-press does not hand the press to the game.
        var held = clicks.Filter(ctrl: false, at, leftDown: true, rightDown: false);
        var heldSelect = clicks.Select;
        var released = clicks.Filter(ctrl: false, at, leftDown: false, rightDown: false);
        var plain = clicks.Filter(ctrl: false, at, leftDown: true, rightDown: false);

        Assert.Equal((false, false), pressed);
        Assert.Equal(at, select);
        Assert.Equal((false, false), held);
        Assert.Null(heldSelect);
        Assert.Equal((false, false), released);
        Assert.Equal((true, false), plain);
    }

    [Fact]
    public void CtrlPressedDuringAPlainPress_LeavesThatPressToTheGame()
    {
        var clicks = new CtrlClicks();

        clicks.Filter(ctrl: false, Vector2.Zero, leftDown: true, rightDown: false);
        var later = clicks.Filter(ctrl: true, Vector2.Zero, leftDown: true, rightDown: true);

        Assert.Equal((true, false), later);
        Assert.Null(clicks.Select);
        // The right button went down with Ctrl already held, so that press is taken and reported
        // as a strike.
        Assert.Equal(Vector2.Zero, clicks.Strike);
    }
}
