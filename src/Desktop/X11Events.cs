using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessaril.Desktop;

/// <summary>
/// What Raylib cannot tell on X11. Raylib polls the mouse button once a frame, so a press released
/// before the next poll (a quick click, a touchpad tap) is never seen: a second X connection reads the
/// X Input extension's raw button presses and counts them. A minimised window may stop the frame loop
/// until it is restored, so Raylib sees both changes in one poll and never reports the minimise: the
/// same connection watches the game window being unmapped (minimised) and mapped again. And an X error
/// (a window destroyed from outside) would end the process through Xlib's default handler: it is noted
/// instead, so the game can close as if the window had been closed. Without X11 all do nothing.
/// </summary>
internal static unsafe class X11Events
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int LeftButton = 1;
    private const int BadWindow = 3;
    private const int BadDrawable = 9;
    private const int UnmapNotify = 18, MapNotify = 19;
    private const long StructureNotifyMask = 1 << 17;
    private const int XA_CARDINAL = 6;

    private static nint _display;
    private static int _xiOpcode;
    private static bool _handlerSet;
    private static readonly byte[] Event = new byte[192];
    private static bool _countsPresses;
    private static int _presses;
    private static readonly List<bool> MinimiseChanges = new();
    private static nuint _window;

    /// <summary>Set once an X request failed because a window no longer exists.</summary>
    public static bool WindowLost { get; private set; }

    private static bool Open()
    {
        if (_display != 0) return true;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            _display = XOpenDisplay(null);
            return _display != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Starts counting raw presses of the left button; false when X11 or its input extension is missing.</summary>
    public static bool StartCountingPresses()
    {
        if (!Open()) return false;
        try
        {
            if (XQueryExtension(_display, "XInputExtension", out _xiOpcode, out _, out _) == 0) return false;
            int major = 2, minor = 2;
            if (XIQueryVersion(_display, ref major, ref minor) != 0) return false;
            var mask = stackalloc byte[4];
            mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            var em = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = mask };
            if (XISelectEvents(_display, XDefaultRootWindow(_display), &em, 1) != 0) return false;
            XFlush(_display);
            _countsPresses = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Watches this process's top-level window (found by its _NET_WM_PID) being minimised and restored;
    /// false when it cannot be found.
    /// </summary>
    public static bool WatchMinimise()
    {
        if (!Open()) return false;
        try
        {
            nuint pidAtom = XInternAtom(_display, "_NET_WM_PID", 1);
            if (pidAtom == 0) return false;
            nuint window = FindWindowOf(XDefaultRootWindow(_display), pidAtom, (uint)Environment.ProcessId, depth: 0);
            if (window == 0) return false;
            _window = window;
            XSelectInput(_display, window, (nint)StructureNotifyMask);
            XFlush(_display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static nuint FindWindowOf(nuint window, nuint pidAtom, uint pid, int depth)
    {
        if (PidOf(window, pidAtom) == pid) return window;
        if (depth >= 3 || XQueryTree(_display, window, out _, out _, out nuint* children, out uint count) == 0) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                nuint found = FindWindowOf(children[i], pidAtom, pid, depth + 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != null) XFree(children);
        }
    }

    private static uint? PidOf(nuint window, nuint pidAtom)
    {
        if (XGetWindowProperty(_display, window, pidAtom, 0, 1, 0, XA_CARDINAL, out _, out int format, out nuint items, out _, out byte* data) != 0)
            return null;
        try
        {
            return format == 32 && items == 1 && data != null ? (uint)*(nuint*)data : null;
        }
        finally
        {
            if (data != null) XFree(data);
        }
    }

    /// <summary>
    /// Where the pointer is now, in the game window's pixels. Read when a counted press arrives: the window
    /// library's own position may still lag behind a move that came just before the click.
    /// </summary>
    public static bool TryPointer(out float x, out float y)
    {
        x = y = 0f;
        if (_display == 0 || _window == 0 || WindowLost) return false;
        if (XQueryPointer(_display, _window, out _, out _, out _, out _, out int wx, out int wy, out _) == 0) return false;
        (x, y) = (wx, wy);
        return true;
    }

    /// <summary>Left-button presses since the last call.</summary>
    public static int ReadPresses()
    {
        Pump();
        int presses = _presses;
        _presses = 0;
        return presses;
    }

    /// <summary>The window's minimise (true) and restore (false) changes since the last call, in order.</summary>
    public static bool[] TakeMinimiseChanges()
    {
        Pump();
        if (MinimiseChanges.Count == 0) return [];
        var changes = MinimiseChanges.ToArray();
        MinimiseChanges.Clear();
        return changes;
    }

    private static void Pump()
    {
        if (_display == 0) return;
        fixed (byte* ev = Event)
        {
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                var cookie = (XGenericEventCookie*)ev;
                if (cookie->Head.Type is UnmapNotify or MapNotify)
                {
                    MinimiseChanges.Add(cookie->Head.Type == UnmapNotify);
                    continue;
                }
                if (!_countsPresses || cookie->Head.Type != GenericEvent || cookie->Head.Extension != _xiOpcode || XGetEventData(_display, ev) == 0) continue;
                if (cookie->Head.EvType == XIRawButtonPress && ((XIRawEvent*)cookie->Data)->Detail == LeftButton) _presses++;
                XFreeEventData(_display, ev);
            }
        }
    }

    /// <summary>Notes X errors instead of letting Xlib end the process; call after the window is open.</summary>
    public static void CatchErrors()
    {
        if (_handlerSet || !OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            XSetErrorHandler(&OnError);
            _handlerSet = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public static void Stop()
    {
        if (_display != 0) Close();
    }

    private static bool Close()
    {
        if (_display != 0) XCloseDisplay(_display);
        _display = 0;
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, XErrorEvent* error)
    {
        // Any other failed request is not worth ending the game for either.
        if (error->ErrorCode is BadWindow or BadDrawable) WindowLost = true;
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    /// <summary>The head that every extension event starts with.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public XGenericEvent Head;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public XGenericEvent Head;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [DllImport(LibX11)] private static extern nint XOpenDisplay(string? name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(nint display);
    [DllImport(LibX11)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(LibX11)] private static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(LibX11)] private static extern int XFlush(nint display);
    [DllImport(LibX11)] private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport(LibX11)] private static extern int XSelectInput(nint display, nuint window, nint mask);
    [DllImport(LibX11)] private static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [DllImport(LibX11)] private static extern int XFree(void* data);
    [DllImport(LibX11)]
    private static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint reqType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [DllImport(LibX11)] private static extern int XPending(nint display);
    [DllImport(LibX11)]
    private static extern int XQueryPointer(nint display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY,
        out int winX, out int winY, out uint mask);
    [DllImport(LibX11)] private static extern int XNextEvent(nint display, byte* ev);
    [DllImport(LibX11)] private static extern int XGetEventData(nint display, byte* cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(nint display, byte* cookie);
    [DllImport(LibX11)] private static extern nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int> handler);
    [DllImport(LibXi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
