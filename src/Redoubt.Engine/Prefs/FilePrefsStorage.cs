using System.Globalization;

namespace Redoubt.Engine.Prefs;

/// <summary>
/// Keeps the preferences in one JSON file with a backup beside it. A save never leaves a torn
/// file behind: the new contents go to a temporary file that is flushed to disk and then
/// renamed over the old one, after the previous good contents were put in the backup the same
/// way. A damaged file found on load is moved aside (never deleted, never made the backup) and
/// the backup is used.
/// </summary>
public sealed class FilePrefsStorage : IPrefsStorage
{
    public const string DefaultFileName = "prefs.json";

    private readonly Func<DateTime> clock;

    // The contents of the newest file known to be good on disk; what the backup receives on
    // the next save. Null while no good file exists, so a damaged one never becomes the backup.
    private byte[]? lastGood;

    public FilePrefsStorage(string folder, string fileName = DefaultFileName, Func<DateTime>? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        BackupTempPath = BackupPath + ".tmp";
        this.clock = clock ?? (static () => DateTime.Now);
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
        if (main.Status == ReadStatus.Good)
        {
            lastGood = main.Bytes;
            return main.Values!;
        }

        var backup = Read(BackupPath);
        if (main.Status == ReadStatus.Missing)
        {
            switch (backup.Status)
            {
                case ReadStatus.Missing:
                    return Empty();
                case ReadStatus.Good:
                    Log.Warning($"Preference file \"{FilePath}\" is missing; using its backup \"{BackupPath}\".");
                    lastGood = backup.Bytes;
                    return backup.Values!;
                default:
                    Log.Warning($"Preference file \"{FilePath}\" is missing and its backup is damaged ({backup.Problem}); "
                        + $"{KeepAside(BackupPath)}; starting from defaults.");
                    return Empty();
            }
        }

        var aside = KeepAside(FilePath);
        switch (backup.Status)
        {
            case ReadStatus.Good:
                Log.Warning($"Preference file \"{FilePath}\" is damaged ({main.Problem}); {aside}; using the backup \"{BackupPath}\".");
                lastGood = backup.Bytes;
                return backup.Values!;
            case ReadStatus.Missing:
                Log.Warning($"Preference file \"{FilePath}\" is damaged ({main.Problem}); {aside}; there is no backup, starting from defaults.");
                return Empty();
            default:
                Log.Warning($"Preference file \"{FilePath}\" is damaged ({main.Problem}); {aside}; "
                    + $"its backup is damaged too ({backup.Problem}); {KeepAside(BackupPath)}; starting from defaults.");
                return Empty();
        }
    }

    public void Save(IReadOnlyDictionary<string, PrefsValue> values)
    {
        var bytes = PrefsFileFormat.Encode(values);
        try
        {
            Directory.CreateDirectory(Folder);
            WriteFlushed(TempPath, bytes, PrefsSaveStep.TempPartlyWritten);
            Step(PrefsSaveStep.TempWritten);
            if (lastGood is not null)
            {
                WriteFlushed(BackupTempPath, lastGood, PrefsSaveStep.BackupPartlyWritten);
                File.Move(BackupTempPath, BackupPath, overwrite: true);
                Step(PrefsSaveStep.BackupReplaced);
            }

            File.Move(TempPath, FilePath, overwrite: true);
            Step(PrefsSaveStep.MainReplaced);
            _ = FolderSync.Sync(Folder);
            lastGood = bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            TryDelete(BackupTempPath);
            throw;
        }
    }

    private void Step(PrefsSaveStep step) => StepHook?.Invoke(step);

    private void WriteFlushed(string path, byte[] bytes, PrefsSaveStep halfway)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        if (StepHook is not null)
        {
            // Put the first half on disk so a save stopped here leaves a truly torn file.
            var half = bytes.Length / 2;
            stream.Write(bytes, 0, half);
            stream.Flush(flushToDisk: true);
            Step(halfway);
            stream.Write(bytes, half, bytes.Length - half);
        }
        else
        {
            stream.Write(bytes, 0, bytes.Length);
        }

        stream.Flush(flushToDisk: true);
    }

    private enum ReadStatus
    {
        Missing,
        Good,
        Damaged,
    }

    private readonly record struct ReadResult(ReadStatus Status, byte[]? Bytes, Dictionary<string, PrefsValue>? Values, string Problem);

    private static ReadResult Read(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return new ReadResult(ReadStatus.Missing, null, null, "");
            if (info.Length > PrefsFileFormat.MaxBytes)
                return new ReadResult(ReadStatus.Damaged, null, null, $"{info.Length} bytes, far larger than any preference file");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(ReadStatus.Damaged, null, null, "cannot be read: " + ex.Message);
        }

        return PrefsFileFormat.TryDecode(bytes, out var values, out var problem)
            ? new ReadResult(ReadStatus.Good, bytes, values, "")
            : new ReadResult(ReadStatus.Damaged, null, null, problem);
    }

    /// <summary>Moves a damaged file out of the way under a dated name; says where it went.</summary>
    private string KeepAside(string path)
    {
        var stamp = clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + ".corrupt-" + stamp;
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target, overwrite: false);
            return $"kept it as \"{target}\"";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"could not move \"{path}\" aside ({ex.Message})";
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static Dictionary<string, PrefsValue> Empty() => new(StringComparer.Ordinal);
}
