using System.Runtime.InteropServices;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// The few OpenGL 1.x calls raylib does not wrap (flush, stencil), taken from the system's OpenGL
/// library, which exports them on every desktop. Where the library or a call cannot be found,
/// <see cref="Available"/> is false and the calls do nothing.
/// </summary>
internal static unsafe class NativeGl
{
    public const uint ColourBufferBit = 0x4000;
    public const uint DepthBufferBit = 0x0100;
    public const uint StencilBufferBit = 0x0400;

    private const uint StencilTest = 0x0B90;
    private const uint Equal = 0x0202;
    private const uint Keep = 0x1E00;
    private const uint Increment = 0x1E02;
    private const uint StencilIndex = 0x1901;
    private const uint UnsignedByte = 0x1401;

    private static readonly delegate* unmanaged<void> GlFlush;
    private static readonly delegate* unmanaged<uint, void> GlEnable;
    private static readonly delegate* unmanaged<uint, void> GlDisable;
    private static readonly delegate* unmanaged<uint, void> GlClear;
    private static readonly delegate* unmanaged<int, void> GlClearStencil;
    private static readonly delegate* unmanaged<uint, int, uint, void> GlStencilFunc;
    private static readonly delegate* unmanaged<uint, uint, uint, void> GlStencilOp;
    private static readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> GlReadPixels;

    static NativeGl()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var library))
            {
                continue;
            }
            nint Export(string function) => NativeLibrary.TryGetExport(library, function, out var address) ? address : 0;
            GlFlush = (delegate* unmanaged<void>)Export("glFlush");
            GlEnable = (delegate* unmanaged<uint, void>)Export("glEnable");
            GlDisable = (delegate* unmanaged<uint, void>)Export("glDisable");
            GlClear = (delegate* unmanaged<uint, void>)Export("glClear");
            GlClearStencil = (delegate* unmanaged<int, void>)Export("glClearStencil");
            GlStencilFunc = (delegate* unmanaged<uint, int, uint, void>)Export("glStencilFunc");
            GlStencilOp = (delegate* unmanaged<uint, uint, uint, void>)Export("glStencilOp");
            GlReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Export("glReadPixels");
            Available = GlFlush != null && GlEnable != null && GlDisable != null && GlClear != null && GlClearStencil != null
                && GlStencilFunc != null && GlStencilOp != null && GlReadPixels != null;
            if (Available)
            {
                return;
            }
        }
    }

    public static bool Available { get; }

    /// <summary>
    /// Hands the batch to the driver now: a software rasteriser starts its worker threads only
    /// when the batch is flushed, so flushing before the next frame's game work lets the two overlap.
    /// </summary>
    public static void Flush()
    {
        if (Available)
        {
            GlFlush();
        }
    }

    /// <summary>Clears the bound framebuffer's buffers named by the bits (colour to the last clear colour set).</summary>
    public static void Clear(uint bits)
    {
        if (Available)
        {
            GlClear(bits);
        }
    }

    /// <summary>
    /// Whether the bound framebuffer has a stencil buffer: a value cleared into it reads back.
    /// Without one the stencil test passes everywhere and marks nothing.
    /// </summary>
    public static bool HasStencil()
    {
        if (!Available)
        {
            return false;
        }
        byte value = 0;
        GlClearStencil(0x5A);
        GlClear(StencilBufferBit);
        GlReadPixels(0, 0, 1, 1, StencilIndex, UnsignedByte, &value);
        GlClearStencil(0);
        GlClear(StencilBufferBit);
        return value == 0x5A;
    }

    /// <summary>Draws from here touch each pixel once: the first fragment to pass the depth test marks it, later ones are refused.</summary>
    public static void BeginOncePerPixel()
    {
        GlEnable(StencilTest);
        GlStencilFunc(Equal, 0, 0xFF);
        GlStencilOp(Keep, Keep, Increment);
    }

    public static void EndOncePerPixel() => GlDisable(StencilTest);
}
