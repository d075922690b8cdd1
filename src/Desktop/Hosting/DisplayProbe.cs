using System.Runtime.InteropServices;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// Checks, before the window library is started, that an OpenGL 3.3 window can be opened: the
/// library crashes the process when it cannot. Only calls that report failure by their result are
/// made (the X error handler is replaced while the context is tried), so the probe itself cannot
/// end the process. Costs one display connection (kept open through the run when the launcher asks)
/// and two contexts, destroyed again: the second is made current on a one-pixel buffer to read
/// whose renderer the window will get (a software rasteriser pays for every pixel of every sample).
/// </summary>
internal static class DisplayProbe
{
    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";

    // GLX attribute names and values.
    private const int GlxDoubleBuffer = 5, GlxRedSize = 8, GlxGreenSize = 9, GlxBlueSize = 10;
    private const int GlxDrawableType = 0x8010, GlxRenderType = 0x8011, GlxWindowBit = 1, GlxPbufferBit = 4, GlxRgbaBit = 1;
    private const int GlxPbufferWidth = 0x8041, GlxPbufferHeight = 0x8040, GlRenderer = 0x1F01;
    private const int ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfile = 0x9126, CoreProfileBit = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateContextAttribs(IntPtr display, IntPtr config, IntPtr shareWith, int direct, int[] attributes);

    /// <summary>
    /// What stands in the way of an OpenGL 3.3 window, or null when nothing does (or when it cannot
    /// be told here). The probe's display connection stays open (when nothing is missing) until the
    /// caller disposes it, after the window has opened: a display server whose
    /// last client leaves resets itself (Xvfb does), and a window opened during that reset fails.
    /// </summary>
    /// <param name="softwareOpenGl">Set when the display's OpenGL is known to be a software rasteriser.</param>
    public static string? WhatIsMissing(out IDisposable? keptOpen, out bool softwareOpenGl)
    {
        keptOpen = null;
        softwareOpenGl = false;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display (DISPLAY and WAYLAND_DISPLAY are unset)"
                : null;
        }
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        if (!NativeLibrary.TryLoad(X11, out _))
        {
            return $"the X11 library ({X11}) is not installed";
        }
        IntPtr connection = XOpenDisplay(IntPtr.Zero);
        if (connection == IntPtr.Zero)
        {
            return $"the display '{display}' cannot be reached";
        }
        string? missing;
        try
        {
            missing = WhatTheDisplayLacks(connection, display, out softwareOpenGl);
        }
        catch
        {
            XCloseDisplay(connection);
            throw;
        }
        if (missing is not null)
        {
            XCloseDisplay(connection);
            return missing;
        }
        keptOpen = new OpenConnection(connection);
        return null;
    }

    private sealed class OpenConnection(IntPtr connection) : IDisposable
    {
        private IntPtr _connection = connection;

        public void Dispose()
        {
            if (_connection != IntPtr.Zero)
            {
                XCloseDisplay(_connection);
                _connection = IntPtr.Zero;
            }
        }
    }

    private static string? WhatTheDisplayLacks(IntPtr connection, string display, out bool softwareOpenGl)
    {
        softwareOpenGl = false;
        int screen = XDefaultScreen(connection);
        int depth = XDefaultDepth(connection, screen);
        if (depth < 24)
        {
            return $"the display '{display}' has {depth}-bit colour (24-bit is needed)";
        }
        if (XQueryExtension(connection, "GLX", out _, out _, out _) == 0)
        {
            return $"the display '{display}' has no GLX (OpenGL for X)";
        }
        if (!NativeLibrary.TryLoad(Gl, out IntPtr gl) || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out _))
        {
            return $"the OpenGL library ({Gl}) is not installed";
        }
        if (!CanCreateContext(connection, screen))
        {
            return $"the display '{display}' offers no OpenGL 3.3 context";
        }
        softwareOpenGl = RendererName(connection, screen) is { } renderer && IsSoftwareRenderer(renderer);
        return null;
    }

    /// <summary>Whether an OpenGL renderer's name is one of the software rasterisers'.</summary>
    internal static bool IsSoftwareRenderer(string renderer) =>
        SoftwareRenderers.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "SwiftShader", "Software", "Basic Render", "GDI Generic"];

    private static bool CanCreateContext(IntPtr connection, int screen) =>
        WithCoreContext(connection, screen, [GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1], (_, _) => true, false);

    /// <summary>The renderer an OpenGL 3.3 context on this screen gets, or null when it cannot be read.</summary>
    private static string? RendererName(IntPtr connection, int screen) =>
        WithCoreContext(connection, screen, [GlxDrawableType, GlxPbufferBit], (config, context) =>
        {
            IntPtr buffer = glXCreatePbuffer(connection, config, [GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0]);
            XSync(connection, 0);
            if (buffer == IntPtr.Zero)
            {
                return null;
            }
            try
            {
                if (glXMakeContextCurrent(connection, buffer, buffer, context) == 0)
                {
                    return null;
                }
                string? name = Marshal.PtrToStringAnsi(glGetString(GlRenderer));
                glXMakeContextCurrent(connection, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
                return name;
            }
            finally
            {
                glXDestroyPbuffer(connection, buffer);
            }
        }, null);

    /// <summary>
    /// Makes an OpenGL 3.3 core context on the first 8-bit RGBA frame config with the given
    /// drawable attributes and hands it to use, then destroys it; fallback where there is no such
    /// config or context. X errors meanwhile only make the calls fail.
    /// </summary>
    private static T WithCoreContext<T>(IntPtr connection, int screen, int[] drawable, Func<IntPtr, IntPtr, T> use, T fallback)
    {
        int[] frameAttributes = [GlxRenderType, GlxRgbaBit, .. drawable, GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8, 0];
        IntPtr configs = glXChooseFBConfig(connection, screen, frameAttributes, out int count);
        if (configs == IntPtr.Zero || count == 0)
        {
            return fallback;
        }
        IntPtr create = glXGetProcAddressARB("glXCreateContextAttribsARB");
        if (create == IntPtr.Zero)
        {
            XFree(configs);
            return fallback;
        }
        // The default X error handler ends the process; this one only lets the call fail.
        ErrorHandler ignore = (_, _) => 0;
        IntPtr previous = XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(ignore));
        try
        {
            IntPtr config = Marshal.ReadIntPtr(configs);
            var createContext = Marshal.GetDelegateForFunctionPointer<CreateContextAttribs>(create);
            IntPtr context = createContext(connection, config, IntPtr.Zero, 1,
                [ContextMajor, 3, ContextMinor, 3, ContextProfile, CoreProfileBit, 0]);
            XSync(connection, 0);
            if (context == IntPtr.Zero)
            {
                return fallback;
            }
            try
            {
                return use(config, context);
            }
            finally
            {
                glXDestroyContext(connection, context);
            }
        }
        finally
        {
            XSync(connection, 0);
            XSetErrorHandler(previous);
            XFree(configs);
            GC.KeepAlive(ignore);
        }
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport(X11)]
    private static extern int XDefaultDepth(IntPtr display, int screen);

    [DllImport(X11)]
    private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);

    [DllImport(X11)]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport(X11)]
    private static extern int XFree(IntPtr data);

    [DllImport(Gl)]
    private static extern IntPtr glXChooseFBConfig(IntPtr display, int screen, int[] attributes, out int count);

    [DllImport(Gl)]
    private static extern IntPtr glXGetProcAddressARB([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport(Gl)]
    private static extern void glXDestroyContext(IntPtr display, IntPtr context);

    [DllImport(Gl)]
    private static extern IntPtr glXCreatePbuffer(IntPtr display, IntPtr config, int[] attributes);

    [DllImport(Gl)]
    private static extern void glXDestroyPbuffer(IntPtr display, IntPtr buffer);

    [DllImport(Gl)]
    private static extern int glXMakeContextCurrent(IntPtr display, IntPtr draw, IntPtr read, IntPtr context);

    [DllImport(Gl)]
    private static extern IntPtr glGetString(int name);
}
