namespace Redoubt.Engine;

/// <summary>
/// Turns a content path ("DB/TowerDB") into a file under the content folder, refusing anything
/// that could reach outside it: absolute paths, "..", and links that lead elsewhere.
/// </summary>
internal static class ContentPaths
{
    private const int MaxLinkHops = 32;

    private static readonly StringComparison fileNameComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// "DB//TowerDB.json", "DB\TowerDB" and "./DB/TowerDB" all become "DB/TowerDB"; false with a
    /// reason for an empty, absolute or climbing path.
    /// </summary>
    public static bool TryNormalise(string? path, out string key, out string? problem)
    {
        key = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            problem = "the content path is empty";
            return false;
        }

        foreach (var ch in path)
        {
            // A NUL cuts a path short in the system's calls; no control character names a template.
            if (char.IsControl(ch))
            {
                problem = $"content path '{LogText.Clip(path.Replace("\0", "\\0", StringComparison.Ordinal))}' contains a control character (U+{(int)ch:X4})";
                return false;
            }
        }

        var p = path.Trim().Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(p) || (p.Length >= 2 && p[1] == ':'))
        {
            problem = $"content path '{LogText.Clip(path)}' is absolute; give a path inside the content folder such as \"DB/TowerDB\"";
            return false;
        }

        // Drive letters and alternate streams on Windows; never part of a template's name.
        if (p.Contains(':', StringComparison.Ordinal))
        {
            problem = $"content path '{LogText.Clip(path)}' contains ':'";
            return false;
        }

        if (p.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            p = p[..^5];

        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var kept = new List<string>(parts.Length);
        foreach (var part in parts)
        {
            if (part == "..")
            {
                problem = $"content path '{LogText.Clip(path)}' climbs out with \"..\"; paths stay inside the content folder";
                return false;
            }

            if (part != ".")
                kept.Add(part);
        }

        if (kept.Count == 0)
        {
            problem = $"content path '{LogText.Clip(path)}' names no file";
            return false;
        }

        key = string.Join('/', kept);
        problem = null;
        return true;
    }

    /// <summary>The file for <paramref name="key"/> under <paramref name="root"/>, or null when it would lie outside the folder.</summary>
    public static string? Resolve(string root, string key, out string? problem)
    {
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(Path.Combine(rootFull, key.Replace('/', Path.DirectorySeparatorChar) + ".json"));
        if (!Inside(rootFull, full))
        {
            problem = $"content path '{LogText.Clip(key)}' resolves outside the content folder";
            return null;
        }

        // A link inside the folder may point anywhere; follow every link on the way and look again.
        var realRoot = RealPath(rootFull, 0);
        var real = RealPath(full, 0);
        if (realRoot is null || real is null || !Inside(realRoot, real))
        {
            problem = $"content path '{LogText.Clip(key)}' goes through a link that leads outside the content folder";
            return null;
        }

        problem = null;
        return full;
    }

    private static bool Inside(string root, string full) =>
        full.Length > root.Length + 1
        && full.StartsWith(root, fileNameComparison)
        && (full[root.Length] == Path.DirectorySeparatorChar || full[root.Length] == Path.AltDirectorySeparatorChar);

    /// <summary>The path with every symbolic link along it followed; null when links loop.</summary>
    private static string? RealPath(string full, int hops)
    {
        var start = Path.GetPathRoot(full) ?? "";
        var cur = start;
        var rest = full[start.Length..].Split(new[] { Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar }, StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in rest)
        {
            var next = Path.Combine(cur, part);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (IOException)
            {
                target = null;
            }
            catch (UnauthorizedAccessException)
            {
                target = null;
            }

            if (target is not null)
            {
                if (++hops > MaxLinkHops)
                    return null;
                var resolved = Path.GetFullPath(Path.IsPathRooted(target) ? target : Path.Combine(cur, target));
                var real = RealPath(resolved, hops);
                if (real is null)
                    return null;
                next = real;
            }

            cur = next;
        }

        return Path.TrimEndingDirectorySeparator(cur);
    }

    /// <summary>
    /// content/ next to the program when it was copied there, else the content/ folder of the
    /// source tree found by walking up from the current folder to Redoubt.slnx.
    /// </summary>
    public static string DefaultRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside))
            return Path.GetFullPath(beside);
        var repo = FindRepositoryRoot(Directory.GetCurrentDirectory());
        if (repo is not null)
            return Path.Combine(repo, "content");
        return Path.GetFullPath(beside);
    }

    /// <summary>The nearest folder at or above <paramref name="start"/> that holds Redoubt.slnx.</summary>
    public static string? FindRepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Redoubt.slnx")))
                return dir.FullName;
        }

        return null;
    }
}
