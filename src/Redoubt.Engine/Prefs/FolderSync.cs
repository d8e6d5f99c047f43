using System.Runtime.InteropServices;

namespace Redoubt.Engine.Prefs;

/// <summary>
/// Makes a rename durable: on Linux a renamed file's new name is only safe on disk once its
/// folder has been synced. Elsewhere the rename itself is enough.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;

    /// <summary>Syncs the folder; false when it could not be (the save still stands, it is just less durable).</summary>
    public static bool Sync(string folder)
    {
        if (!OperatingSystem.IsLinux())
            return true;
        try
        {
            var fd = open(folder, ReadOnly);
            if (fd < 0)
                return false;
            // Some file systems refuse fsync on a folder; the data itself is already flushed.
            var synced = fsync(fd) == 0;
            _ = close(fd);
            return synced;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
