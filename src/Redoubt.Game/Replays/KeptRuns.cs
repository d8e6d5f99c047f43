using System.Globalization;
using System.Text;
using Redoubt.Engine;

namespace Redoubt.Game.Replays;

/// <summary>
/// Runs the player chose to keep: recordings written to the replays folder under the data
/// folder, each under a new name made of the level, the difficulty and the time it was kept.
/// A kept file is never written over, and a file that cannot be written is reported, not lost
/// half-way: the recording goes to a temporary file first and takes its name only when whole.
/// </summary>
public static class KeptRuns
{
    /// <summary>Extension of a kept recording.</summary>
    public const string Extension = ".redoubt-replay";

    /// <summary>Name of the folder under the data folder.</summary>
    public const string FolderName = "replays";

    /// <summary>Most names tried for one run kept in the same second as others.</summary>
    private const int MaxSuffix = 99;

    static KeptRuns()
    {
        StaticState.Register(static () => Folder = null);
    }

    /// <summary>Where kept runs go; none when this run has no data folder to keep them in.</summary>
    public static string? Folder { get; set; }

    /// <summary>
    /// The runs kept in <paramref name="folder"/>, newest name first: each with its recording, or
    /// why it cannot be played here (damaged, another version, other content).
    /// </summary>
    public static List<(string Path, Recording? Run, string? Problem)> List(string folder, string contentHash)
    {
        var list = new List<(string, Recording?, string?)>();
        if (!Directory.Exists(folder))
            return list;
        var files = Directory.GetFiles(folder, "*" + Extension);
        Array.Sort(files, static (a, b) => string.CompareOrdinal(b, a));
        foreach (var file in files)
        {
            try
            {
                var run = Recording.Load(file);
                list.Add((file, run, ReplayPlayback.CheckContent(run, contentHash)));
            }
            catch (ReplayFileException ex)
            {
                list.Add((file, null, ex.Message));
            }
        }

        return list;
    }

    /// <summary>The file name a run kept at <paramref name="at"/> starts from: letters, digits and dashes only.</summary>
    public static string BaseName(Recording run, DateTime at)
    {
        var sb = new StringBuilder();
        sb.Append("level").Append((run.Level + 1).ToString("00", CultureInfo.InvariantCulture)).Append('-');
        foreach (var ch in run.Difficulty)
        {
            if (ch is (>= 'a' and <= 'z') or (>= '0' and <= '9'))
                sb.Append(ch);
        }

        if (run.Endless)
            sb.Append("-endless");
        sb.Append('-').Append(at.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>
    /// Writes <paramref name="run"/> to a new file in <paramref name="folder"/> (made when missing).
    /// Answers the file's full path, or null with <paramref name="error"/> saying why nothing was written.
    /// </summary>
    public static string? Keep(Recording run, string? folder, DateTime at, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(folder))
        {
            error = "there is no data folder to keep it in";
            return null;
        }

        string? tmp = null;
        try
        {
            var dir = Path.GetFullPath(folder);
            Directory.CreateDirectory(dir);
            var name = BaseName(run, at);
            var written = Path.Combine(dir, "." + name + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp");
            tmp = written;
            using (var f = new FileStream(written, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(run.ToText());
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }

            for (var n = 1; n <= MaxSuffix; n++)
            {
                var path = Path.Combine(dir, (n == 1 ? name : name + "-" + n.ToString(CultureInfo.InvariantCulture)) + Extension);
                if (File.Exists(path))
                    continue;
                try
                {
                    // Never over a kept run: a name taken meanwhile is passed over.
                    File.Move(written, path, overwrite: false);
                    tmp = null;
                    Log.Info($"Kept the run in {path}");
                    return path;
                }
                catch (IOException) when (File.Exists(path))
                {
                }
            }

            error = "too many runs were kept under the same name this second";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            error = ex.Message;
            Log.Warning($"Could not keep the run in '{folder}': {ex.Message}");
            return null;
        }
        finally
        {
            if (tmp is not null)
            {
                try
                {
                    File.Delete(tmp);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }
}
