using System.Runtime.InteropServices;
using System.Text;

namespace Redoubt.Engine.Raylib;

/// <summary>
/// Mouse-button presses and releases straight from the X server, each one as it happened. The
/// window library keeps only the state at the end of its event poll, so a press and release
/// that fall into one poll (a tap on a touchpad, a synthetic click) leave no trace there.
/// This listens on a connection of its own for the input extension's raw button events, which
/// any number of clients may receive, and hands them over in order once per frame.
/// </summary>
internal sealed unsafe partial class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private nint display;
    private int opcode;

    private X11RawButtons(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A listener on the display the window is on, or null (with the reason) where raw events are not to be had.</summary>
    public static X11RawButtons? TryOpen(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "no X display";
            return null;
        }

        nint d = 0;
        try
        {
            d = XOpenDisplay(null);
            if (d == 0)
            {
                reason = "the X display does not answer";
                return null;
            }

            var name = Encoding.ASCII.GetBytes("XInputExtension\0");
            int op, ev, err;
            fixed (byte* n = name)
            {
                if (XQueryExtension(d, n, &op, &ev, &err) == 0)
                {
                    reason = "the X server has no input extension";
                    XCloseDisplay(d);
                    return null;
                }
            }

            int major = 2, minor = 2;
            if (XIQueryVersion(d, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                reason = $"the X input extension is {major}.{minor}, raw events need 2.1";
                XCloseDisplay(d);
                return null;
            }

            var mask = stackalloc byte[4];
            mask[0] = mask[1] = mask[2] = mask[3] = 0;
            SetBit(mask, XIRawButtonPress);
            SetBit(mask, XIRawButtonRelease);
            var em = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = mask };
            if (XISelectEvents(d, XDefaultRootWindow(d), &em, 1) != 0)
            {
                reason = "the X server refused raw button events";
                XCloseDisplay(d);
                return null;
            }

            XFlush(d);
            return new X11RawButtons(d, op);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X input library (libXi.so.6) is not installed";
            if (d != 0)
                XCloseDisplay(d);
            return null;
        }
    }

    /// <summary>
    /// Hands every button change that arrived since the last call to <paramref name="onButton"/>
    /// (engine button number: 0 left, 1 right, 2 middle), oldest first. Wheel steps are not buttons here.
    /// </summary>
    public int Drain(Action<int, bool> onButton)
    {
        if (display == 0)
            return 0;
        var n = 0;
        var ev = stackalloc byte[192];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != opcode)
                continue;
            var type = *(int*)(ev + CookieEvType);
            if (type is not (XIRawButtonPress or XIRawButtonRelease))
                continue;
            if (XGetEventData(display, ev) == 0)
                continue;
            var data = *(byte**)(ev + CookieData);
            var detail = data is null ? 0 : *(int*)(data + RawDetail);
            XFreeEventData(display, ev);
            var button = detail switch
            {
                1 => 0,
                3 => 1,
                2 => 2,
                _ => -1,
            };
            if (button < 0)
                continue;
            onButton(button, type == XIRawButtonPress);
            n++;
        }

        return n;
    }

    public void Dispose()
    {
        if (display != 0)
            XCloseDisplay(display);
        display = 0;
        opcode = 0;
    }

    private static void SetBit(byte* mask, int bit) => mask[bit >> 3] |= (byte)(1 << (bit & 7));

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(byte* name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryExtension(nint display, byte* name, int* opcode, int* firstEvent, int* firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, byte* ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(nint display, int* major, int* minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
