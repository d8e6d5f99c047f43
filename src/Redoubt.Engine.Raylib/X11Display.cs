using System.Runtime.InteropServices;
using System.Text;

namespace Redoubt.Engine.Raylib;

/// <summary>
/// Asks the X server whether it will take a connection. The native window library crashes
/// the process when it cannot open the display, so the game checks first and can then fail
/// with a plain message instead.
/// </summary>
/// <remarks>
/// The test connection must stay open until the window library has opened its own. An X
/// server started without "-noreset" (Xvfb under xvfb-run, for one) resets itself as soon as
/// its last client leaves, and a client that connects during that reset is turned away. Closing
/// the test connection straight away made the window library's own connection, a few
/// milliseconds later, fail now and then; the native library then carried on without an
/// OpenGL context and the process died of a segmentation fault inside InitWindow.
/// </remarks>
internal static unsafe partial class X11Display
{
    /// <summary>
    /// Opens a connection to <paramref name="display"/>; 0 with the reason when it does not
    /// answer. Keep it open until the window is up, then pass it to <see cref="Close"/>.
    /// </summary>
    public static nint Connect(string display, out string? reason)
    {
        reason = null;
        try
        {
            var name = Encoding.UTF8.GetBytes(display + "\0");
            nint d;
            fixed (byte* p = name)
                d = XOpenDisplay(p);
            if (d == 0)
                reason = $"the X display '{display}' does not answer";
            return d;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return 0;
        }
    }

    /// <summary>Closes a connection made by <see cref="Connect"/>; 0 is ignored.</summary>
    public static void Close(nint connection)
    {
        if (connection != 0)
            _ = XCloseDisplay(connection);
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(byte* name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
