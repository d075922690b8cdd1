/*
 * Steps a player through four half-second frames to check its played time and speed.
 */
using System.Numerics;
using ChainDerby.Desktop.Replay;
using ChainDerby.Desktop.Ui;

namespace ChainDerby.Desktop.Tests.Replay;

public sealed class ReplayPlayerTests
{
    [Fact]
    public void Playback_TellsItsTimeOfTheWhole_AndItsSpeed()
    {
        var frames = Enumerable.Repeat(new ReplayFrame(0.5, new Vector2(1280, 720), 1f, default), 4).ToArray();
        var player = new ReplayPlayer(frames);
        Assert.Equal(0, player.PlayedSeconds);

        player.Faster();
        // At double speed, half a second of real time makes one second of play due, which is two
        // of the four frames.
        player.Advance(0.5);
        while (player.TryNextDue(out _))
        {
        }

        Assert.Equal(1, player.PlayedSeconds);
        Assert.Equal("\u00D72", ReplayBanner.SpeedText(player.Speed));
        // Two steps down from ×2 pass ×1 and end at ×0.5.
        player.Slower();
        player.Slower();
        Assert.Equal("\u00D70.5", ReplayBanner.SpeedText(player.Speed));
    }
}
