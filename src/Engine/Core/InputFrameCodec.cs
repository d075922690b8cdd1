namespace ChainDerby.Engine.Core;

/// <summary>
/// An input frame as the change from the frame before: a bit mask of the channels that changed,
/// then each changed value's raw bits in channel order (booleans are the bit alone). A value is
/// "changed" when its bits differ, so a decoded frame is the encoded one bit for bit.
/// A new channel takes the next bit and raises <see cref="Channels"/>; a reader refuses bits it does
/// not know, so a frame written with more channels never decodes as something else.
/// </summary>
public static class InputFrameCodec
{
    /// <summary>Channels this build knows, bits 0 to Channels - 1, in this order.</summary>
    public const int Channels = 10;

    private const int PointerX = 0, PointerY = 1, Button0 = 2, Button1 = 3, Horizontal = 4,
        Vertical = 5, MouseX = 6, MouseY = 7, ScrollWheel = 8, EscapeDown = 9;

    public static void Write(BinaryWriter writer, in InputFrame previous, in InputFrame current)
    {
        uint mask = 0;
        mask |= Changed(previous.Pointer.X, current.Pointer.X) << PointerX;
        mask |= Changed(previous.Pointer.Y, current.Pointer.Y) << PointerY;
        mask |= Changed(previous.Button0, current.Button0) << Button0;
        mask |= Changed(previous.Button1, current.Button1) << Button1;
        mask |= Changed(previous.Horizontal, current.Horizontal) << Horizontal;
        mask |= Changed(previous.Vertical, current.Vertical) << Vertical;
        mask |= Changed(previous.MouseX, current.MouseX) << MouseX;
        mask |= Changed(previous.MouseY, current.MouseY) << MouseY;
        mask |= Changed(previous.ScrollWheel, current.ScrollWheel) << ScrollWheel;
        mask |= Changed(previous.EscapeDown, current.EscapeDown) << EscapeDown;
        writer.Write7BitEncodedInt((int)mask);
        WriteIf(writer, mask, PointerX, current.Pointer.X);
        WriteIf(writer, mask, PointerY, current.Pointer.Y);
        WriteIf(writer, mask, Horizontal, current.Horizontal);
        WriteIf(writer, mask, Vertical, current.Vertical);
        WriteIf(writer, mask, MouseX, current.MouseX);
        WriteIf(writer, mask, MouseY, current.MouseY);
        WriteIf(writer, mask, ScrollWheel, current.ScrollWheel);
    }

    /// <summary>The frame after previous; throws InvalidDataException on a channel this build does not know.</summary>
    public static InputFrame Read(BinaryReader reader, in InputFrame previous)
    {
        uint mask = (uint)reader.Read7BitEncodedInt();
        if (mask >> Channels != 0)
        {
            throw new InvalidDataException($"input channel bits 0x{mask >> Channels << Channels:X} are unknown to this version (it knows {Channels} channels)");
        }
        var frame = previous;
        frame.Pointer.X = ReadIf(reader, mask, PointerX, frame.Pointer.X);
        frame.Pointer.Y = ReadIf(reader, mask, PointerY, frame.Pointer.Y);
        frame.Button0 ^= Has(mask, Button0);
        frame.Button1 ^= Has(mask, Button1);
        frame.Horizontal = ReadIf(reader, mask, Horizontal, frame.Horizontal);
        frame.Vertical = ReadIf(reader, mask, Vertical, frame.Vertical);
        frame.MouseX = ReadIf(reader, mask, MouseX, frame.MouseX);
        frame.MouseY = ReadIf(reader, mask, MouseY, frame.MouseY);
        frame.ScrollWheel = ReadIf(reader, mask, ScrollWheel, frame.ScrollWheel);
        frame.EscapeDown ^= Has(mask, EscapeDown);
        return frame;
    }

    private static uint Changed(float a, float b) => BitConverter.SingleToInt32Bits(a) != BitConverter.SingleToInt32Bits(b) ? 1u : 0u;

    private static uint Changed(bool a, bool b) => a != b ? 1u : 0u;

    private static bool Has(uint mask, int channel) => (mask & (1u << channel)) != 0;

    private static void WriteIf(BinaryWriter writer, uint mask, int channel, float value)
    {
        if (Has(mask, channel))
        {
            writer.Write(value);
        }
    }

    private static float ReadIf(BinaryReader reader, uint mask, int channel, float value) =>
        Has(mask, channel) ? reader.ReadSingle() : value;
}
