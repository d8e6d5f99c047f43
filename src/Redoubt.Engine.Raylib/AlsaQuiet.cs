using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Redoubt.Engine.Raylib;

/// <summary>
/// On Linux the sound library's ALSA layer prints dozens of lines to the console when the
/// machine has no sound card. Our own log already says, in one line, that the game runs
/// silent, so ALSA's messages are sent nowhere.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA at all: nothing will print, and the sound library picks another backend or none.
        }
    }

    // The real handler takes a printf-style variable argument list; ignoring it is safe, as
    // the caller cleans up its own arguments.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int err, byte* fmt)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
