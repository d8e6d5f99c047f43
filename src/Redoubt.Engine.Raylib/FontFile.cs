namespace Redoubt.Engine.Raylib;

/// <summary>
/// Reads a font file with care: only a regular file of a sane size whose first bytes are a
/// font's, so that a device, a pipe or a huge file given as a font cannot hang or exhaust the game.
/// </summary>
public static class FontFile
{
    /// <summary>The largest font file read (the big CJK collections are about 20-40 MiB).</summary>
    public const long MaxBytes = 128L * 1024 * 1024;

    /// <summary>The file's bytes, or null with the reason in <paramref name="why"/>.</summary>
    public static byte[]? TryRead(string path, out string? why)
    {
        try
        {
            if (Directory.Exists(path))
            {
                why = "it is a folder, not a font file";
                return null;
            }

            var info = new FileInfo(path);
            if (!info.Exists)
            {
                why = "no such file";
                return null;
            }

            // Devices and pipes report a length of 0, like an empty file: neither is a font.
            if (info.Length == 0)
            {
                why = "it is empty or not a regular file";
                return null;
            }

            if (info.Length > MaxBytes)
            {
                why = $"it is {info.Length / (1024 * 1024)} MiB, larger than the {MaxBytes / (1024 * 1024)} MiB a font file may be";
                return null;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var data = new byte[info.Length];
            var n = stream.ReadAtLeast(data, data.Length, throwOnEndOfStream: false);
            if (n < data.Length)
            {
                why = "it was cut short while being read";
                return null;
            }

            if (!FontCollection.LooksLikeFont(data))
            {
                why = "it does not start like a TrueType or OpenType font";
                return null;
            }

            why = null;
            return data;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = ex.Message;
            return null;
        }
    }
}
