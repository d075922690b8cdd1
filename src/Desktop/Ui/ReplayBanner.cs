using System.Globalization;
using System.Numerics;
using ChainDerby.Desktop.Replay;
using Raylib_cs;

namespace ChainDerby.Desktop.Ui;

/// <summary>
/// Says that what plays is a replay: a banner at the top left with the time played of the whole (once a pass over the file has summed it),
/// a progress bar under it and the speed when it is not the recorded one; a change of speed is
/// also named in a notice.
/// </summary>
internal sealed class ReplayBanner(ReplayPlayer replay, Toast toast)
{
    private static readonly Color Backing = new(20, 24, 36, 215);
    private static readonly Color Mark = new(232, 69, 60, 255);
    private static readonly Color Bar = new(255, 200, 50, 255);

    private double _speedShown = replay.Speed;

    public void Draw(UiRenderer ui, Vector2 screen)
    {
        if (replay.Speed != _speedShown)
        {
            _speedShown = replay.Speed;
            toast.Show("Replay speed " + SpeedText(replay.Speed));
        }
        float s = ui.ScreenScale(screen);
        var box = new Rectangle(16f * s, 16f * s, 300f * s, 64f * s);
        Raylib.DrawRectangleRounded(box, 0.3f, 8, Backing);
        Raylib.DrawCircleV(new Vector2(box.X + 24f * s, box.Y + 22f * s), 8f * s, Mark);
        ui.DrawText("REPLAY", 22f * s, Color.White, new Rectangle(box.X + 38f * s, box.Y + 6f * s, 100f * s, 32f * s), bold: true);
        double? total = replay.Length is { IsCompletedSuccessfully: true } summed ? summed.Result : null;
        string time = EndPanelStats.Clock(replay.PlayedSeconds) + (total is { } whole ? " / " + EndPanelStats.Clock(whole) : "");
        if (replay.Speed != 1)
        {
            time += "   " + SpeedText(replay.Speed);
        }
        ui.DrawText(time, 20f * s, new Color(225, 232, 245, 255), new Rectangle(box.X + 140f * s, box.Y + 6f * s, 150f * s, 32f * s), bold: false);
        var track = new Rectangle(box.X + 16f * s, box.Y + 44f * s, box.Width - 32f * s, 8f * s);
        Raylib.DrawRectangleRounded(track, 1f, 6, new Color(255, 255, 255, 50));
        float done = total is > 0 ? (float)Math.Clamp(replay.PlayedSeconds / total.Value, 0, 1) : 0f;
        if (done > 0f)
        {
            Raylib.DrawRectangleRounded(track with { Width = track.Width * done }, 1f, 6, Bar);
        }
    }

    public static string SpeedText(double speed) => string.Create(CultureInfo.InvariantCulture, $"\u00D7{speed:0.###}");
}
