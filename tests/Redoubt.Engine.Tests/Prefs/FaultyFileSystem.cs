using Redoubt.Engine.Prefs;

namespace Redoubt.Engine.Tests.Prefs;

/// <summary>
/// The real file system with faults a test cannot make for real (the tests may run as root):
/// files that cannot be read, a folder that refuses writes, a disk that fills up or silently
/// drops what does not fit.
/// </summary>
internal sealed class FaultyFileSystem : PrefsFileSystem
{
    /// <summary>Paths whose reads fail with "permission denied".</summary>
    public HashSet<string> Unreadable { get; } = new(StringComparer.Ordinal);

    /// <summary>Every change to the folder fails with "permission denied".</summary>
    public bool ReadOnly { get; set; }

    /// <summary>How many more bytes fit on the disk; null for no limit.</summary>
    public long? SpaceLeft { get; set; }

    /// <summary>When the disk is full, writes past the end are dropped without an error (a lying disk).</summary>
    public bool DropsSilently { get; set; }

    public override byte[] Read(string path, long limit) =>
        Unreadable.Contains(path) ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : base.Read(path, limit);

    public override Stream Create(string path)
    {
        Refuse(path);
        return new FillingStream(base.Create(path), this);
    }

    public override void Move(string from, string to, bool overwrite)
    {
        Refuse(to);
        base.Move(from, to, overwrite);
    }

    public override void Delete(string path)
    {
        Refuse(path);
        base.Delete(path);
    }

    private void Refuse(string path)
    {
        if (ReadOnly)
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
    }

    private sealed class FillingStream(Stream inner, FaultyFileSystem disk) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count)
        {
            var fits = disk.SpaceLeft is { } left ? (int)Math.Min(count, left) : count;
            inner.Write(buffer, offset, fits);
            if (disk.SpaceLeft is not null)
                disk.SpaceLeft -= fits;
            if (fits < count && !disk.DropsSilently)
                throw new IOException("No space left on device");
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
                inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
