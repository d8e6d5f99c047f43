using System.Globalization;

namespace Redoubt.Engine.Prefs;

/// <summary>
/// Keeps the preferences in one JSON file with a backup beside it. A save never leaves a torn
/// file behind: the new contents go to a temporary file that is flushed to disk, read back and
/// compared, and only then renamed over the old one, after the previous good contents were put
/// in the backup the same way. A damaged file found on load (one that fails to parse or to match
/// its checksum, or a folder, a dangling link or an unreadable entry in its place) is moved aside
/// (never deleted, never made the backup) and the backup is used.
/// </summary>
public sealed class FilePrefsStorage : IPrefsStorage
{
    public const string DefaultFileName = "prefs.json";

    private readonly Func<DateTime> clock;
    private readonly PrefsFileSystem files;

    // The contents of the newest file known to be good on disk; what the backup receives on
    // the next save. Null while no good file exists, so a damaged one never becomes the backup.
    private byte[]? lastGood;

    public FilePrefsStorage(string folder, string fileName = DefaultFileName, Func<DateTime>? clock = null)
        : this(folder, fileName, clock, PrefsFileSystem.Real)
    {
    }

    internal FilePrefsStorage(string folder, string fileName, Func<DateTime>? clock, PrefsFileSystem files)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        ArgumentNullException.ThrowIfNull(files);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        BackupTempPath = BackupPath + ".tmp";
        this.clock = clock ?? (static () => DateTime.Now);
        this.files = files;
    }

    public string Folder { get; }

    public string FilePath { get; }

    public string BackupPath { get; }

    public string Location => FilePath;

    internal string TempPath { get; }

    internal string BackupTempPath { get; }

    /// <summary>Called at each step of a save; a test throws from it to stop the save there.</summary>
    internal Action<PrefsSaveStep>? StepHook { get; set; }

    public Dictionary<string, PrefsValue> Load()
    {
        lastGood = null;
        var main = Read(FilePath);
        var backup = Read(BackupPath);
        if (main.Status == ReadStatus.Good)
        {
            NoteMark(FilePath, main);
            // A damaged backup is no safety net: say so now and move it aside; the next save writes a good one.
            if (backup.Status == ReadStatus.Damaged)
                Log.Warning($"The backup \"{BackupPath}\" of the preference file {backup.Problem}; {KeepAside(BackupPath)}; "
                    + "a fresh backup is written at the next save.");
            else if (backup.Status == ReadStatus.Good)
                NoteMark(BackupPath, backup);
            lastGood = main.Bytes;
            return main.Values!;
        }

        if (main.Status == ReadStatus.Missing)
        {
            switch (backup.Status)
            {
                case ReadStatus.Missing:
                    return Empty();
                case ReadStatus.Good:
                    Log.Warning($"Preference file \"{FilePath}\" is missing; using its backup \"{BackupPath}\".");
                    NoteMark(BackupPath, backup);
                    lastGood = backup.Bytes;
                    return backup.Values!;
                default:
                    Log.Warning($"Preference file \"{FilePath}\" is missing and its backup \"{BackupPath}\" {backup.Problem}; "
                        + $"{KeepAside(BackupPath)}; starting from defaults.");
                    return Empty();
            }
        }

        var aside = KeepAside(FilePath);
        switch (backup.Status)
        {
            case ReadStatus.Good:
                Log.Warning($"Preference file \"{FilePath}\" {main.Problem}; {aside}; using the backup \"{BackupPath}\".");
                NoteMark(BackupPath, backup);
                lastGood = backup.Bytes;
                return backup.Values!;
            case ReadStatus.Missing:
                Log.Warning($"Preference file \"{FilePath}\" {main.Problem}; {aside}; there is no backup, starting from defaults.");
                return Empty();
            default:
                Log.Warning($"Preference file \"{FilePath}\" {main.Problem}; {aside}; "
                    + $"its backup \"{BackupPath}\" {backup.Problem} too; {KeepAside(BackupPath)}; starting from defaults.");
                return Empty();
        }
    }

    public void Save(IReadOnlyDictionary<string, PrefsValue> values)
    {
        var bytes = PrefsFileFormat.Encode(values);
        try
        {
            files.CreateFolder(Folder);
            // A folder that took the file's place since the load would make every rename fail.
            if (files.Probe(FilePath) == PrefsEntryKind.Folder)
                Log.Warning($"Preference file \"{FilePath}\" is a folder, not a file; {KeepAside(FilePath)}.");
            WriteVerified(TempPath, bytes, PrefsSaveStep.TempPartlyWritten);
            Step(PrefsSaveStep.TempWritten);
            if (lastGood is not null)
            {
                WriteVerified(BackupTempPath, lastGood, PrefsSaveStep.BackupPartlyWritten);
                files.Move(BackupTempPath, BackupPath, overwrite: true);
                Step(PrefsSaveStep.BackupReplaced);
            }

            files.Move(TempPath, FilePath, overwrite: true);
            Step(PrefsSaveStep.MainReplaced);
            _ = files.SyncFolder(Folder);
            lastGood = bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            TryDelete(BackupTempPath);
            throw;
        }
    }

    /// <summary>Tells the player about a file that was read but is not quite as the game writes it.</summary>
    private static void NoteMark(string path, ReadResult read)
    {
        if (read.HadByteOrderMark)
            Log.Warning($"Preference file \"{path}\" starts with a byte-order mark, which the game never writes; "
                + "its values were read anyway and the next save writes it without one.");
    }

    private void Step(PrefsSaveStep step) => StepHook?.Invoke(step);

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>, flushes them to disk and reads
    /// them back: a disk that filled up or dropped part of the write is caught here, before the
    /// file is renamed over anything.
    /// </summary>
    private void WriteVerified(string path, byte[] bytes, PrefsSaveStep halfway)
    {
        using (var stream = files.Create(path))
        {
            if (StepHook is not null)
            {
                // Put the first half on disk so a save stopped here leaves a truly torn file.
                var half = bytes.Length / 2;
                stream.Write(bytes, 0, half);
                Flush(stream);
                Step(halfway);
                stream.Write(bytes, half, bytes.Length - half);
            }
            else
            {
                stream.Write(bytes, 0, bytes.Length);
            }

            Flush(stream);
        }

        var back = files.Read(path, bytes.Length);
        if (!back.AsSpan().SequenceEqual(bytes))
            throw new IOException($"\"{path}\" read back as {back.Length} bytes that differ from the {bytes.Length} written; the disk may be full");
    }

    private static void Flush(Stream stream)
    {
        if (stream is FileStream file)
            file.Flush(flushToDisk: true);
        else
            stream.Flush();
    }

    private enum ReadStatus
    {
        Missing,
        Good,
        Damaged,
    }

    // Bytes hold a good file without its byte-order mark, so the backup made from them has none.
    private readonly record struct ReadResult(ReadStatus Status, byte[]? Bytes, Dictionary<string, PrefsValue>? Values, string Problem, bool HadByteOrderMark = false);

    private static ReadResult Damaged(string problem) => new(ReadStatus.Damaged, null, null, problem);

    /// <summary>Reads and checks one file; <see cref="ReadResult.Problem"/> completes "Preference file X …".</summary>
    private ReadResult Read(string path)
    {
        byte[] bytes;
        try
        {
            switch (files.Probe(path))
            {
                case PrefsEntryKind.Missing:
                    return new ReadResult(ReadStatus.Missing, null, null, "is missing");
                case PrefsEntryKind.Folder:
                    return Damaged("is a folder, not a file");
                case PrefsEntryKind.DanglingLink:
                    return Damaged($"is a link to \"{files.LinkTarget(path)}\", which does not exist");
            }

            bytes = files.Read(path, PrefsFileFormat.MaxBytes);
            if (bytes.Length > PrefsFileFormat.MaxBytes)
                return Damaged($"is more than {PrefsFileFormat.MaxBytes} bytes, far larger than any preference file");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Damaged("cannot be read (" + ex.Message + ")");
        }

        var bom = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF;
        return PrefsFileFormat.TryDecode(bytes, out var values, out var problem)
            ? new ReadResult(ReadStatus.Good, bom ? bytes[3..] : bytes, values, "", bom)
            : Damaged("is damaged (" + problem + ")");
    }

    /// <summary>Moves a damaged file out of the way under a dated name; says where it went.</summary>
    private string KeepAside(string path)
    {
        var stamp = clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + ".corrupt-" + stamp;
        for (var n = 2; files.Exists(target); n++)
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            files.Move(path, target, overwrite: false);
            return $"kept it as \"{target}\"";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"could not move \"{path}\" aside ({ex.Message})";
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            files.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static Dictionary<string, PrefsValue> Empty() => new(StringComparer.Ordinal);
}
