namespace Redoubt.Engine.Prefs;

/// <summary>
/// The few file operations the preference store uses. Tests derive from it to make a disk that
/// fills up, refuses access or loses writes, which cannot be had for real on every machine.
/// </summary>
internal class PrefsFileSystem
{
    public static readonly PrefsFileSystem Real = new();

    public virtual PrefsEntryKind Probe(string path)
    {
        if (Directory.Exists(path))
            return PrefsEntryKind.Folder;
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            try
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null || !target.Exists)
                    return PrefsEntryKind.DanglingLink;
            }
            catch (IOException)
            {
                return PrefsEntryKind.DanglingLink;
            }
        }

        return info.Exists ? PrefsEntryKind.File : PrefsEntryKind.Missing;
    }

    /// <summary>The target a link points at, for messages; null when <paramref name="path"/> is no link.</summary>
    public virtual string? LinkTarget(string path) => new FileInfo(path).LinkTarget;

    /// <summary>Reads at most <paramref name="limit"/> + 1 bytes, so a file that grows without end cannot hang the load.</summary>
    public virtual byte[] Read(string path, long limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var copy = new MemoryStream();
        var buffer = new byte[64 * 1024];
        while (copy.Length <= limit)
        {
            var n = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, limit + 1 - copy.Length));
            if (n <= 0)
                break;
            copy.Write(buffer, 0, n);
        }

        return copy.ToArray();
    }

    public virtual Stream Create(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    /// <summary>Renames a file or a folder.</summary>
    public virtual void Move(string from, string to, bool overwrite)
    {
        if (Directory.Exists(from) && new FileInfo(from).LinkTarget is null)
            Directory.Move(from, to);
        else
            File.Move(from, to, overwrite);
    }

    public virtual bool Exists(string path) => Probe(path) != PrefsEntryKind.Missing;

    public virtual void Delete(string path) => File.Delete(path);

    public virtual void CreateFolder(string path) => Directory.CreateDirectory(path);

    public virtual bool SyncFolder(string path) => FolderSync.Sync(path);
}
