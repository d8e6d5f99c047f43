/*
 * Builds an ordered list of font files that may show Chinese, without opening any of them. Outside
 * Windows, FindCjkFonts first asks fontconfig through FromFontconfig, then checks a fixed list of
 * paths for the system it runs on. Both feed the same local Add, so a face found twice keeps its
 * earlier place. Run starts the fontconfig tools and turns their failures into null, after which
 * the search goes on with the fixed paths.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Redoubt.Engine.Raylib;

/// <summary>
/// Finds fonts that can show Chinese: fontconfig on Linux (and wherever fc-list exists), then
/// the usual font folders of Linux, Windows and macOS. Records what it searched, so that a
/// machine without such a font gets a warning that says where we looked.
/// </summary>
public static class FontLocator
{
    /// <summary>
    /// Array order is the order of trying, so put better fonts earlier; entries that exist are
    /// added as face 0, after fontconfig's results.
    /// </summary>
    private static readonly string[] LinuxFiles =
    {
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/opentype/noto/NotoSerifCJK-Regular.ttc",
        "/usr/share/fonts/adobe-source-han-sans/SourceHanSansSC-Regular.otf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/wenquanyi/wqy-microhei/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/arphic/uming.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
    };

    /// <summary>
    /// Bare names, joined below to the Fonts folder of the Windows directory; their order is also
    /// the order of trying.
    /// </summary>
    private static readonly string[] WindowsFiles = { "msyh.ttc", "msyh.ttf", "simhei.ttf", "simsun.ttc", "Deng.ttf", "msjh.ttc", "mingliub.ttc" };

    private static readonly string[] MacFiles =
    {
        "/System/Library/Fonts/PingFang.ttc",
        "/System/Library/Fonts/STHeiti Medium.ttc",
        "/System/Library/Fonts/STHeiti Light.ttc",
        "/System/Library/Fonts/Hiragino Sans GB.ttc",
        "/Library/Fonts/Arial Unicode.ttf",
        "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
    };

    /// <summary>Candidates in the order to try them; <paramref name="searched"/> gets a line per place looked at.</summary>
    public static List<FontCandidate> FindCjkFonts(List<string> searched)
    {
        var found = new List<FontCandidate>();
        var seen = new HashSet<string>(StringComparer.Ordinal);

        void Add(string path, int face, string source)
        {
            // The key includes the face because faces of one collection are separate candidates.
            // If fontconfig already gave wqy-microhei.ttc face 0, the folder pass adds nothing for
            // it.
            if (seen.Add(path + "#" + face))
                found.Add(new FontCandidate(path, face, source));
        }

        if (!OperatingSystem.IsWindows())
            FromFontconfig(searched, Add);

        if (OperatingSystem.IsWindows())
        {
            var dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            searched.Add(dir + " (" + string.Join(", ", WindowsFiles) + ")");
            foreach (var f in WindowsFiles)
            {
                var p = Path.Combine(dir, f);
                if (File.Exists(p))
                    Add(p, 0, "Windows fonts folder");
            }
        }
        else if (OperatingSystem.IsMacOS())
        {
            searched.Add(string.Join(", ", MacFiles));
            foreach (var p in MacFiles)
            {
                if (File.Exists(p))
                    Add(p, 0, "macOS fonts folder");
            }
        }
        else
        {
            // The whole list is recorded even when none of the files exist, since it serves to
            // tell where the search went.
            searched.Add(string.Join(", ", LinuxFiles));
            foreach (var p in LinuxFiles)
            {
                if (File.Exists(p))
                    Add(p, 0, "font folder");
            }
        }

        return found;
    }

    /// <summary>
    /// Relies on add to ignore repeats: the preferred face is added first and then offered again
    /// with the sorted list.
    /// </summary>
    private static void FromFontconfig(List<string> searched, Action<string, int, string> add)
    {
        // fc-match picks the face fontconfig would use for Chinese; fc-list confirms it really
        // covers Chinese (fc-match falls back to any font when none does) and offers the rest.
        var list = Run("fc-list", ":lang=zh", "-f", "%{file}|%{index}|%{style[0]}\\n");
        // Null means the tool failed. Empty output is no failure: the place is still recorded as
        // searched and nothing is added.
        if (list is null)
        {
            searched.Add("fontconfig (fc-list not found or failed)");
            return;
        }

        searched.Add("fontconfig (fc-list :lang=zh)");
        var zh = new List<(string File, int Index, string Style)>();
        foreach (var line in list.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // A line such as "/fonts/a.ttc|2|Bold" gives the file, face 2 and the style; a line
            // without a face field or with a vanished file is skipped.
            var parts = line.Split('|');
            if (parts.Length < 2 || !File.Exists(parts[0]))
                continue;
            // A face number that does not parse leaves index at 0, so the file is still offered
            // with its first face.
            _ = int.TryParse(parts[1], out var index);
            zh.Add((parts[0], index, parts.Length > 2 ? parts[2] : ""));
        }

        var match = Run("fc-match", "-f", "%{file}|%{index}", "sans-serif:lang=zh-cn");
        if (match is not null)
        {
            var parts = match.Trim().Split('|');
            if (parts.Length >= 2 && int.TryParse(parts[1], out var idx))
            {
                foreach (var z in zh)
                {
                    // Both file and face must agree, since another face of the same collection is
                    // a different font.
                    if (z.File == parts[0] && z.Index == idx)
                    {
                        add(z.File, z.Index, "fontconfig");
                        break;
                    }
                }
            }
        }

        // Regular sans faces first, then the rest, each group in a stable order.
        zh.Sort(static (a, b) =>
        {
            // List.Sort is not stable, so ties in rank are settled by path and then face to give
            // the same order on each run.
            var ra = Rank(a.File, a.Style);
            var rb = Rank(b.File, b.Style);
            if (ra != rb)
                return ra.CompareTo(rb);
            var c = string.CompareOrdinal(a.File, b.File);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        foreach (var z in zh)
            add(z.File, z.Index, "fontconfig");
    }

    /// <summary>
    /// Lower ranks are tried first, and style outweighs family: a regular sans gets 0, a regular
    /// serif 1, a bold sans 2 and a bold serif 3. An empty style counts as not regular. The whole
    /// path is searched for the words, folder names included.
    /// </summary>
    private static int Rank(string file, string style)
    {
        var r = 0;
        if (!style.Equals("Regular", StringComparison.OrdinalIgnoreCase) && !style.Equals("Book", StringComparison.OrdinalIgnoreCase))
            r += 2;
        if (file.Contains("Serif", StringComparison.OrdinalIgnoreCase) || file.Contains("Mono", StringComparison.OrdinalIgnoreCase))
            r += 1;
        return r;
    }

    /// <summary>
    /// Returns the standard output, or null when the program cannot start, runs over five seconds
    /// or exits with a code other than 0.
    /// </summary>
    private static string? Run(string exe, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(exe)
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            // ArgumentList passes each argument whole and no shell is used, so the "|" and
            // "%{file}" in the formats arrive unchanged.
            foreach (var a in args)
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null)
                return null;
            // Reading must start before the wait: a child that fills the pipe would otherwise
            // block until the timeout.
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(5000))
            {
                // The process may end by itself before Kill reaches it; the answer is null either
                // way.
                try
                {
                    p.Kill();
                }
                catch (InvalidOperationException)
                {
                }

                return null;
            }

            // GetResult waits for the remaining output and throws a read error unwrapped, so the
            // filter below can match an IOException.
            return p.ExitCode == 0 ? output.GetAwaiter().GetResult() : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException or ExternalException)
        {
            // Process.Start throws Win32Exception when the program is not installed, which is an
            // ordinary case here.
            return null;
        }
    }
}
