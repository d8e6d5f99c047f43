using System.Runtime.InteropServices;

namespace Redoubt.Engine.Prefs;

/// <summary>
/// Makes a rename durable: on Linux a renamed file's new name is only safe on disk once its
/// folder has been synced. Elsewhere the rename itself is enough.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;

    public static void Sync(string folder)
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            var fd = open(folder, ReadOnly);
            if (fd < 0)
                return;
            // Some file systems refuse fsync on a folder; the data itself is already flushed.
            _ = fsync(fd);
            _ = close(fd);
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
