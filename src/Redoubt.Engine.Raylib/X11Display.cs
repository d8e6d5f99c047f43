using System.Runtime.InteropServices;
using System.Text;

namespace Redoubt.Engine.Raylib;

/// <summary>
/// Asks the X server whether it will take a connection. The native window library crashes
/// the process when it cannot open the display, so the game checks first and can then fail
/// with a plain message instead.
/// </summary>
internal static unsafe partial class X11Display
{
    /// <summary>True when <paramref name="display"/> accepts a connection; false with the reason otherwise.</summary>
    public static bool CanConnect(string display, out string? reason)
    {
        reason = null;
        try
        {
            var name = Encoding.UTF8.GetBytes(display + "\0");
            nint d;
            fixed (byte* p = name)
                d = XOpenDisplay(p);
            if (d == 0)
            {
                reason = $"the X display '{display}' does not answer";
                return false;
            }

            XCloseDisplay(d);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(byte* name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
