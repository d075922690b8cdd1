using System.Runtime.InteropServices;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// Checks, before the window library is started, that an OpenGL 3.3 window can be opened: the
/// library crashes the process when it cannot. Only calls that report failure by their result are
/// made (the X error handler is replaced while the context is tried), so the probe itself cannot
/// end the process. Costs one display connection (kept open through the run when the launcher asks)
/// and one context, destroyed again.
/// </summary>
internal static class DisplayProbe
{
    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";

    // GLX attribute names and values.
    private const int GlxDoubleBuffer = 5, GlxRedSize = 8, GlxGreenSize = 9, GlxBlueSize = 10;
    private const int GlxDrawableType = 0x8010, GlxRenderType = 0x8011, GlxWindowBit = 1, GlxRgbaBit = 1;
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
    public static string? WhatIsMissing(out IDisposable? keptOpen)
    {
        keptOpen = null;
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
            missing = WhatTheDisplayLacks(connection, display);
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

    private static string? WhatTheDisplayLacks(IntPtr connection, string display)
    {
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
        return CanCreateContext(connection, screen) ? null : $"the display '{display}' offers no OpenGL 3.3 context";
    }

    private static bool CanCreateContext(IntPtr connection, int screen)
    {
        int[] frameAttributes =
        [
            GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1,
            GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8, 0,
        ];
        IntPtr configs = glXChooseFBConfig(connection, screen, frameAttributes, out int count);
        if (configs == IntPtr.Zero || count == 0)
        {
            return false;
        }
        IntPtr create = glXGetProcAddressARB("glXCreateContextAttribsARB");
        if (create == IntPtr.Zero)
        {
            XFree(configs);
            return false;
        }
        // The default X error handler ends the process; this one only lets the call fail.
        ErrorHandler ignore = (_, _) => 0;
        IntPtr previous = XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(ignore));
        try
        {
            var createContext = Marshal.GetDelegateForFunctionPointer<CreateContextAttribs>(create);
            IntPtr context = createContext(connection, Marshal.ReadIntPtr(configs), IntPtr.Zero, 1,
                [ContextMajor, 3, ContextMinor, 3, ContextProfile, CoreProfileBit, 0]);
            XSync(connection, 0);
            if (context != IntPtr.Zero)
            {
                glXDestroyContext(connection, context);
            }
            return context != IntPtr.Zero;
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
}
