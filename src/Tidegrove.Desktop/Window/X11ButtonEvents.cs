using System.Runtime.InteropServices;

namespace Tidegrove.Desktop.Window;

/// <summary>
/// The left mouse button's presses and releases as the X server reports them (XInput 2 raw events, on a connection
/// of its own), so that a press and a release between two frames, which sampling the button state once a frame
/// cannot see, still reach the platform input as a click: a quick click from a remote desktop, a tap-to-click, an
/// injected click. Raw events come from every window, so the caller takes them only while the pointer is over its
/// window. Without an X server (another platform, a Wayland-only session) there is nothing to open and the window
/// samples the button alone. Main thread.
/// </summary>
internal sealed class X11ButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32;
    private const int CookieEventType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr m_Display;
    private readonly int m_Opcode;
    private readonly IntPtr m_Event = Marshal.AllocHGlobal(192);

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        m_Display = display;
        m_Opcode = opcode;
    }

    /// <summary>Opens <paramref name="displayName"/> (null: the DISPLAY of the environment) and asks for the raw button
    /// events of every pointer; null when there is no X server or it lacks XInput 2.</summary>
    public static X11ButtonEvents? TryOpen(string? displayName = null)
    {
        if (!OperatingSystem.IsLinux() || (displayName ?? Environment.GetEnvironmentVariable("DISPLAY")) is not { Length: > 0 })
        {
            return null;
        }
        try
        {
            var display = Native.XOpenDisplay(displayName);
            if (display == IntPtr.Zero)
            {
                return null;
            }
            int major = 2, minor = 0;
            if (!Native.XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || Native.XIQueryVersion(display, ref major, ref minor) != 0)
            {
                Native.XCloseDisplay(display);
                return null;
            }
            var events = new X11ButtonEvents(display, opcode);
            events.SelectRawButtons();
            return events;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Appends the left button's transitions since the last call, in order: true for a press, false for a
    /// release.</summary>
    public void Drain(List<bool> transitions)
    {
        while (Native.XPending(m_Display) > 0)
        {
            Native.XNextEvent(m_Display, m_Event);
            if (Marshal.ReadInt32(m_Event) != GenericEvent || Marshal.ReadInt32(m_Event, CookieExtension) != m_Opcode)
            {
                continue;
            }
            var type = Marshal.ReadInt32(m_Event, CookieEventType);
            if ((type != RawButtonPress && type != RawButtonRelease) || !Native.XGetEventData(m_Display, m_Event))
            {
                continue;
            }
            var data = Marshal.ReadIntPtr(m_Event, CookieData);
            if (Marshal.ReadInt32(data, RawDetail) == LeftButton)
            {
                transitions.Add(type == RawButtonPress);
            }
            Native.XFreeEventData(m_Display, m_Event);
        }
    }

    public void Dispose()
    {
        Native.XCloseDisplay(m_Display);
        Marshal.FreeHGlobal(m_Event);
    }

    private void SelectRawButtons()
    {
        var mask = new byte[4];
        mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        var pinned = GCHandle.Alloc(mask, GCHandleType.Pinned);
        try
        {
            var eventMask = new EventMask { DeviceId = AllMasterDevices, MaskLength = mask.Length, Mask = pinned.AddrOfPinnedObject() };
            Native.XISelectEvents(m_Display, Native.XDefaultRootWindow(m_Display), ref eventMask, 1);
            Native.XFlush(m_Display);
        }
        finally
        {
            pinned.Free();
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    private static class Native
    {
        private const string X11 = "libX11.so.6";
        private const string Xi = "libXi.so.6";

        [DllImport(X11)]
        public static extern IntPtr XOpenDisplay(string? name);

        [DllImport(X11)]
        public static extern int XCloseDisplay(IntPtr display);

        [DllImport(X11)]
        public static extern IntPtr XDefaultRootWindow(IntPtr display);

        [DllImport(X11)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

        [DllImport(X11)]
        public static extern int XPending(IntPtr display);

        [DllImport(X11)]
        public static extern int XNextEvent(IntPtr display, IntPtr xEvent);

        [DllImport(X11)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool XGetEventData(IntPtr display, IntPtr cookie);

        [DllImport(X11)]
        public static extern void XFreeEventData(IntPtr display, IntPtr cookie);

        [DllImport(X11)]
        public static extern int XFlush(IntPtr display);

        [DllImport(Xi)]
        public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

        [DllImport(Xi)]
        public static extern int XISelectEvents(IntPtr display, IntPtr window, ref EventMask masks, int count);
    }
}
