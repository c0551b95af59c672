/*
 * Binds the libX11 and libXi functions and mirrors the C structs they fill, so that managed code
 * can talk to the X server directly. X11Connection opens the display first, passes that handle to
 * the calls that take one, and closes it last. Failures come back as return values or through the
 * error handler, not as exceptions. C longs are declared as nuint or nint, so the layouts hold
 * where a long is as wide as a pointer, as on 64-bit Linux.
 */
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>The few Xlib and X Input 2 calls the window host makes on its own connection to the X display.</summary>
internal static unsafe class X11Native
{
    const string Xlib = "libX11.so.6", Xi = "libXi.so.6";

    public const int GenericEvent = 35;
    public const int BadWindow = 3;
    public const nuint CardinalAtom = 6;
    public const int AllMasterDevices = 1;
    public const int ButtonPressEvent = 4, ButtonReleaseEvent = 5, MotionEvent = 6;

    /// <summary>Big enough for any event: Xlib's event union is 24 longs.</summary>
    public const int EventSize = 24 * 8;

    [StructLayout(LayoutKind.Sequential)]
    public struct ErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        /// <summary>
        /// Three single bytes in a row, as in C; wider types here would make OnError read the wrong
        /// codes.
        /// </summary>
        public byte ErrorCode, RequestCode, MinorCode;
    }

    /// <summary>The head every X generic event starts with: the cookie and the device events below.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct GenericEventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct GenericEventCookie
    {
        public GenericEventHead Head;
        public uint Cookie;
        /// <summary>
        /// Null until XGetEventData fills it; XFreeEventData releases it, so nothing may read
        /// through it afterwards.
        /// </summary>
        public void* Data;
    }

    /// <summary>The head of an X Input 2 device event, as far as the fields read here.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct DeviceEvent
    {
        /// <summary>
        /// Embedded whole, because the device event repeats the same leading fields in C; its
        /// fields must stay in order.
        /// </summary>
        public GenericEventHead Head;
        public nuint Time;
        public int DeviceId, SourceId, Detail;
        public nuint Root, Event, Child;
        public double RootX, RootY, EventX, EventY;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct EventMask
    {
        public int DeviceId;
        /// <summary>
        /// Counted in bytes, not bits. Event n is bit n % 8 of byte n / 8, so types 4, 5 and 6 give
        /// 16 + 32 + 64 = 112 in a single byte.
        /// </summary>
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport(Xlib)] public static extern IntPtr XOpenDisplay(byte* name);
    [DllImport(Xlib)] public static extern int XCloseDisplay(IntPtr display);
    [DllImport(Xlib)] public static extern delegate* unmanaged[Cdecl]<IntPtr, ErrorEvent*, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, ErrorEvent*, int> handler);
    [DllImport(Xlib)] public static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(Xlib)] public static extern nuint XInternAtom(IntPtr display, byte* name, int onlyIfExists);
    /// <summary>
    /// Returns 0 on success. Offset and length count 32-bit units, so PidOf's 0 and 1 fetch one
    /// value; the caller releases data with XFree.
    /// </summary>
    [DllImport(Xlib)]
    public static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint requestedType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [DllImport(Xlib)] public static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [DllImport(Xlib)]
    public static extern int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY,
        out int windowX, out int windowY, out uint mask);
    [DllImport(Xlib)] public static extern int XFree(void* data);
    [DllImport(Xlib)] public static extern int XQueryExtension(IntPtr display, byte* name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xlib)] public static extern int XPending(IntPtr display);
    /// <summary>
    /// Blocks while the queue is empty, so check XPending first; e must point to at least EventSize
    /// bytes.
    /// </summary>
    [DllImport(Xlib)] public static extern int XNextEvent(IntPtr display, byte* e);
    [DllImport(Xlib)] public static extern int XGetEventData(IntPtr display, GenericEventCookie* cookie);
    [DllImport(Xlib)] public static extern void XFreeEventData(IntPtr display, GenericEventCookie* cookie);
    [DllImport(Xlib)] public static extern int XFlush(IntPtr display);
    [DllImport(Xi)] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] public static extern int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);
}
