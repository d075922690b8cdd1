using System.Runtime.InteropServices;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// Sleeps for a span finer than a millisecond: nanosleep on Linux and macOS, a high-resolution
/// waitable timer on Windows. Thread.Sleep rounds to whole milliseconds (and on Windows to the
/// system tick), which left the frame pacer spinning the last few milliseconds of every frame.
/// </summary>
internal static partial class PreciseSleep
{
    private const uint CreateWaitableTimerHighResolution = 0x2;
    private const uint TimerAllAccess = 0x1F0003;
    private const uint Infinite = 0xFFFFFFFF;

    [ThreadStatic]
    private static nint _windowsTimer;

    public static void Sleep(TimeSpan span)
    {
        if (span <= TimeSpan.Zero)
        {
            return;
        }
        if (OperatingSystem.IsWindows())
        {
            SleepOnWindows(span);
            return;
        }
        var request = new TimeSpec { Seconds = span.Ticks / TimeSpan.TicksPerSecond, Nanoseconds = span.Ticks % TimeSpan.TicksPerSecond * 100 };
        // A signal cuts the sleep short: sleep on for what is left.
        while (nanosleep(request, out var left) != 0 && Marshal.GetLastPInvokeError() == EIntr)
        {
            request = left;
        }
    }

    private const int EIntr = 4;

    private static void SleepOnWindows(TimeSpan span)
    {
        if (_windowsTimer == 0)
        {
            _windowsTimer = CreateWaitableTimerExW(0, null, CreateWaitableTimerHighResolution, TimerAllAccess);
        }
        // Negative: relative, in 100 ns units.
        long due = -span.Ticks;
        if (_windowsTimer == 0 || !SetWaitableTimer(_windowsTimer, due, 0, 0, 0, false))
        {
            // Older Windows has no high-resolution timer: the pacer's spin makes up the rest.
            Thread.Sleep(span);
            return;
        }
        WaitForSingleObject(_windowsTimer, Infinite);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int nanosleep(in TimeSpec request, out TimeSpec remaining);

    [LibraryImport("kernel32", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateWaitableTimerExW(nint attributes, string? name, uint flags, uint access);

    [LibraryImport("kernel32")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetWaitableTimer(nint timer, in long dueTime, int period, nint completion, nint argument,
        [MarshalAs(UnmanagedType.Bool)] bool resume);

    [LibraryImport("kernel32")]
    private static partial uint WaitForSingleObject(nint handle, uint milliseconds);
}
