using System.Numerics;
using ChainDerby.Desktop.Settings;
using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Replay;

/// <summary>
/// One frame's payload as the change from the frame before: a flags byte (bit 0: a new time step
/// follows as a double; bit 1: a new screen size follows as two floats; bit 2: a new UI scale
/// follows as a float; bit 3: the level was restarted before the frame), then the input's change
/// (<see cref="InputFrameCodec"/>). Values are stored as their raw bits.
/// </summary>
internal static class ReplayFrameCodec
{
    private static readonly float SmallestUiScale = SettingsCatalogue.UiScale.Range.Min / 100f, LargestUiScale = SettingsCatalogue.UiScale.Range.Max / 100f;

    private const byte NewElapsed = 1, NewScreen = 2, NewUiScale = 4, Restarted = 8, KnownFlags = NewElapsed | NewScreen | NewUiScale | Restarted;

    public static void Write(BinaryWriter writer, in ReplayFrame previous, in ReplayFrame frame)
    {
        byte flags = 0;
        if (BitConverter.DoubleToInt64Bits(previous.Elapsed) != BitConverter.DoubleToInt64Bits(frame.Elapsed))
        {
            flags |= NewElapsed;
        }
        if (previous.Screen != frame.Screen)
        {
            flags |= NewScreen;
        }
        if (BitConverter.SingleToInt32Bits(previous.UiScale) != BitConverter.SingleToInt32Bits(frame.UiScale))
        {
            flags |= NewUiScale;
        }
        if (frame.Restart)
        {
            flags |= Restarted;
        }
        writer.Write(flags);
        if ((flags & NewElapsed) != 0)
        {
            writer.Write(frame.Elapsed);
        }
        if ((flags & NewScreen) != 0)
        {
            writer.Write(frame.Screen.X);
            writer.Write(frame.Screen.Y);
        }
        if ((flags & NewUiScale) != 0)
        {
            writer.Write(frame.UiScale);
        }
        InputFrameCodec.Write(writer, previous.Input, frame.Input);
    }

    /// <summary>The frame after previous; InvalidDataException or EndOfStreamException on a payload that is not one.</summary>
    public static ReplayFrame Read(BinaryReader reader, in ReplayFrame previous)
    {
        byte flags = reader.ReadByte();
        if ((flags & ~KnownFlags) != 0)
        {
            throw new InvalidDataException($"unknown frame flags 0x{flags:X2}");
        }
        double elapsed = (flags & NewElapsed) != 0 ? reader.ReadDouble() : previous.Elapsed;
        var screen = (flags & NewScreen) != 0 ? new Vector2(reader.ReadSingle(), reader.ReadSingle()) : previous.Screen;
        float uiScale = (flags & NewUiScale) != 0 ? reader.ReadSingle() : previous.UiScale;
        if (!double.IsFinite(elapsed) || elapsed < 0 || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y)
            || !IsUiScale(uiScale))
        {
            throw new InvalidDataException("a time step, screen size or UI scale that no run can have");
        }
        return new ReplayFrame(elapsed, screen, uiScale, InputFrameCodec.Read(reader, previous.Input), (flags & Restarted) != 0);
    }

    /// <summary>A UI scale the settings can give: the HUD's scale never leaves the setting's range.</summary>
    public static bool IsUiScale(float scale) => scale >= SmallestUiScale && scale <= LargestUiScale;

    /// <summary>What the first frame of a replay is counted against: the start state's screen and input.</summary>
    public static ReplayFrame Before(RunState start) => new(0, start.ScreenSize, start.UiScale, start.PreviousInput);
}
