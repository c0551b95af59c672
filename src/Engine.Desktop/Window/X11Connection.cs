using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Engine.Desktop.X11Native;

namespace Engine.Desktop;

/// <summary>
/// The window host's own connection to the X display, opened before the window and kept while it lives. An X server
/// whose last client leaves resets itself and drops every connection that arrives meanwhile; raylib does not survive
/// having its connection dropped, so its window is asked for only while this one holds the server. The same
/// connection reads the pointer's events (<see cref="XInputPointer"/>).
/// </summary>
internal sealed unsafe class X11Connection : IDisposable
{
    static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(20);
    static delegate* unmanaged[Cdecl]<IntPtr, ErrorEvent*, int> previousHandler;
    static bool handlerInstalled;
    static IntPtr current;

    X11Connection(IntPtr display) => Display = display;

    public IntPtr Display { get; private set; }

    /// <summary>Whether the window will live on an X display (raylib's desktop build talks X11 on these systems).</summary>
    public static bool DisplayIsX11 =>
        (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Connects to the display named by DISPLAY, trying again while it is resetting; null once the patience runs out.</summary>
    public static X11Connection? Open(TimeSpan patience)
    {
        var watch = Stopwatch.StartNew();
        for (var refusals = 0; ; refusals++)
        {
            var display = XOpenDisplay(null);
            if (display != IntPtr.Zero)
            {
                InstallErrorHandler();
                current = display;
                return new X11Connection(display);
            }
            if (watch.Elapsed >= patience)
            {
                EngineLog.Error($"[X11Connection.Open] the display {Environment.GetEnvironmentVariable("DISPLAY")} refused {refusals + 1} connections in {patience.TotalSeconds:0.#} s: no window can be made");
                return null;
            }
            if (refusals == 0)
                EngineLog.Warning($"[X11Connection.Open] the display {Environment.GetEnvironmentVariable("DISPLAY")} refused a connection (a server resets when its last client leaves); trying again");
            Thread.Sleep(RetryPause);
        }
    }

    /// <summary>
    /// Xlib's own handler ends the process on any protocol error. Errors on this connection are expected (a window of
    /// another program can go while its properties are read) and are let pass; others go to the handler before.
    /// </summary>
    static void InstallErrorHandler()
    {
        if (handlerInstalled) return;
        previousHandler = XSetErrorHandler(&OnError);
        handlerInstalled = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnError(IntPtr display, ErrorEvent* error)
    {
        if (display != current) return previousHandler != null ? previousHandler(display, error) : 0;
        if (error->ErrorCode != BadWindow)
            EngineLog.Warning($"[X11Connection] X error {error->ErrorCode} on request {error->RequestCode}.{error->MinorCode}");
        return 0;
    }

    /// <summary>The window that this process showed, found by the process id its window system library put on it; 0 when none.</summary>
    public nuint FindWindowOfThisProcess()
    {
        nuint pidAtom;
        fixed (byte* name = "_NET_WM_PID\0"u8) pidAtom = XInternAtom(Display, name, 1);
        return pidAtom == 0 ? 0 : Find(XDefaultRootWindow(Display), pidAtom, Environment.ProcessId, depth: 0);
    }

    // Three levels reach a window under a window manager's frame and decorations without walking every program's tree.
    const int MaxDepth = 3;

    nuint Find(nuint window, nuint pidAtom, int pid, int depth)
    {
        if (depth > 0 && PidOf(window, pidAtom) == pid) return window;
        if (depth == MaxDepth || XQueryTree(Display, window, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var found = Find(children[i], pidAtom, pid, depth + 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != null) XFree(children);
        }
    }

    long PidOf(nuint window, nuint pidAtom)
    {
        if (XGetWindowProperty(Display, window, pidAtom, 0, 1, 0, CardinalAtom, out _, out var format, out var items, out _, out var data) != 0
            || data == null) return -1;
        // Xlib hands 32-bit properties back as longs.
        var pid = format == 32 && items > 0 ? *(long*)data : -1;
        XFree(data);
        return pid;
    }

    public void Dispose()
    {
        if (Display == IntPtr.Zero) return;
        XCloseDisplay(Display);
        if (current == Display) current = IntPtr.Zero;
        Display = IntPtr.Zero;
    }
}
