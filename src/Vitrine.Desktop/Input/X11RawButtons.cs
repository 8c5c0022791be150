using System.Runtime.InteropServices;

namespace Vitrine.Desktop.Input;

/// <summary>
/// The left button's presses and releases as the X server saw them, through XInput 2 raw events on a
/// connection of our own. raylib keeps one button state a frame, so a click whose press and release
/// fall in one frame vanishes there; these events still hold it. Absent library or extension: no events.
/// </summary>
public sealed class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1;
    private const int EventSize = 192, CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;
    private nint display;
    private int opcode;

    private X11RawButtons(nint display, int opcode) => (this.display, this.opcode) = (display, opcode);

    public static X11RawButtons? TryOpen()
    {
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || !Select(display))
            {
                _ = XCloseDisplay(display);
                return null;
            }
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The left button's transitions since the last call, oldest first. When there are some, a round trip
    /// follows: once the server has answered it, every event it sent other clients before these (the
    /// window's own pointer motion among them) is in their hands, so the window's next poll sees them.
    /// </summary>
    public List<PointerAction> Drain()
    {
        var actions = new List<PointerAction>();
        var buffer = Marshal.AllocHGlobal(EventSize);
        try
        {
            while (display != 0 && XPending(display) > 0)
            {
                _ = XNextEvent(display, buffer);
                if (Marshal.ReadInt32(buffer) != GenericEvent || Marshal.ReadInt32(buffer, CookieExtension) != opcode) continue;
                if (!XGetEventData(display, buffer)) continue;
                int type = Marshal.ReadInt32(buffer, CookieEvType);
                var data = Marshal.ReadIntPtr(buffer, CookieData);
                if ((type == RawButtonPress || type == RawButtonRelease) && Marshal.ReadInt32(data, RawDetail) == 1)
                    actions.Add(type == RawButtonPress ? PointerAction.Press : PointerAction.Release);
                XFreeEventData(display, buffer);
            }
        }
        finally { Marshal.FreeHGlobal(buffer); }
        if (actions.Count > 0) _ = XSync(display, false);
        return actions;
    }

    private static unsafe bool Select(nint display)
    {
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0) return false;
        byte* mask = stackalloc byte[4];
        mask[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        mask[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        var eventMask = new XIEventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
        _ = XISelectEvents(display, XDefaultRootWindow(display), ref eventMask, 1);
        _ = XFlush(display);
        return true;
    }

    public void Dispose()
    {
        if (display != 0) _ = XCloseDisplay(display);
        display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern int XPending(nint display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(nint display, nint evt);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, bool discard);
    [DllImport("libX11.so.6")] private static extern bool XGetEventData(nint display, nint cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(nint display, nint cookie);
    [DllImport("libX11.so.6")]
    private static extern bool XQueryExtension(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(nint display, nint window, ref XIEventMask masks, int count);
}
