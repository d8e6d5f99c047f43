using System.Globalization;

namespace Redoubt;

/// <summary>The executable's options, parsed from the command line.</summary>
public sealed class CommandLine
{
    /// <summary>Frames run before a screenshot when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 60;

    public bool Headless { get; private set; }

    public long? Frames { get; private set; }

    public int Seed { get; private set; } = Environment.TickCount;

    public bool SeedGiven { get; private set; }

    public string? DataDir { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Window size asked for with --windowed WxH (null: the default size).</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    public bool Fullscreen { get; private set; }

    public string? FontPath { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>Options this build does not handle itself, kept for the backend and the game (name → value or null).</summary>
    public Dictionary<string, string?> Extra { get; } = new(StringComparer.Ordinal);

    public const string Usage = """
        Redoubt — a 3D tower-defence game.

        Usage: Redoubt [options]

          --windowed WxH      open a window of W by H pixels (the default is a 1366x768 window)
          --fullscreen        fill the screen
          --font PATH         draw text with this font file (.ttf, .otf, .ttc) instead of a system font
          --screenshot PATH   save a PNG of the window after the last frame and exit
                              (after --frames N frames, else after 60)
          --headless          run without a window (no drawing, no sound)
          --frames N          stop after N frames
          --seed N            seed the random source (runs with the same seed replay the same)
          --data-dir DIR      keep saves and settings in DIR instead of the user's data folder
          --touch             touch-screen controls (tap twice to build, no keyboard shortcuts)
          --desktop           desktop controls (keyboard shortcuts, hover); the default
          --pie               build buttons in a circle around the chosen node instead of a row
          --drag-build        build by dragging a tower from its button onto a node
          --drag-aim          aim abilities by dragging from their button instead of tapping the map
          --dev               developer switches (Q ends the level, fast-forward x3)
          --ui-demo           show the UI toolkit's demo screen instead of the scene
          -h, --help          show this text
        """;

    /// <summary>Parses <paramref name="args"/>; on a bad option returns null and sets <paramref name="error"/>.</summary>
    public static CommandLine? Parse(string[] args, out string? error, ISet<string>? extraFlags = null, ISet<string>? extraValued = null)
    {
        error = null;
        var cl = new CommandLine();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string? NextValue()
            {
                if (i + 1 >= args.Length)
                    return null;
                return args[++i];
            }

            switch (a)
            {
                case "--headless":
                    cl.Headless = true;
                    break;
                case "-h":
                case "--help":
                    cl.ShowHelp = true;
                    break;
                case "--fullscreen":
                    cl.Fullscreen = true;
                    break;
                case "--windowed":
                    {
                        var v = NextValue();
                        if (!TryParseSize(v, out var w, out var h))
                        {
                            error = $"--windowed needs a size such as 1280x720 (each side 320 to 16384), not '{v}'.";
                            return null;
                        }

                        cl.WindowSize = (w, h);
                        break;
                    }

                case "--font":
                    {
                        var v = NextValue();
                        if (string.IsNullOrWhiteSpace(v))
                        {
                            error = "--font needs a font file.";
                            return null;
                        }

                        cl.FontPath = v;
                        break;
                    }

                case "--screenshot":
                    {
                        var v = NextValue();
                        if (string.IsNullOrWhiteSpace(v))
                        {
                            error = "--screenshot needs a file name for the PNG.";
                            return null;
                        }

                        cl.ScreenshotPath = v;
                        break;
                    }

                case "--frames":
                    {
                        var v = NextValue();
                        if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                        {
                            error = $"--frames needs a whole number of frames (0 or more), not '{v}'.";
                            return null;
                        }

                        cl.Frames = n;
                        break;
                    }

                case "--seed":
                    {
                        var v = NextValue();
                        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
                        {
                            error = $"--seed needs a whole number, not '{v}'.";
                            return null;
                        }

                        cl.Seed = s;
                        cl.SeedGiven = true;
                        break;
                    }

                case "--data-dir":
                    {
                        var v = NextValue();
                        if (string.IsNullOrWhiteSpace(v))
                        {
                            error = "--data-dir needs a folder.";
                            return null;
                        }

                        cl.DataDir = v;
                        break;
                    }

                default:
                    if (extraFlags is not null && extraFlags.Contains(a))
                    {
                        cl.Extra[a] = null;
                        break;
                    }

                    if (extraValued is not null && extraValued.Contains(a))
                    {
                        var v = NextValue();
                        if (v is null)
                        {
                            error = $"{a} needs a value.";
                            return null;
                        }

                        cl.Extra[a] = v;
                        break;
                    }

                    error = $"Unknown option '{a}'.";
                    return null;
            }
        }

        if (cl.Headless && (cl.WindowSize is not null || cl.Fullscreen || cl.ScreenshotPath is not null))
        {
            error = "--headless runs without a window, so it cannot be combined with --windowed, --fullscreen or --screenshot.";
            return null;
        }

        if (cl.Fullscreen && cl.WindowSize is not null)
        {
            error = "Choose either --fullscreen or --windowed WxH, not both.";
            return null;
        }

        if (cl.ScreenshotPath is not null && cl.Frames == 0)
        {
            error = "--screenshot needs at least one frame to draw (--frames 1 or more).";
            return null;
        }

        return cl;
    }

    private static bool TryParseSize(string? v, out int w, out int h)
    {
        w = h = 0;
        if (v is null)
            return false;
        var x = v.IndexOfAny(['x', 'X']);
        return x > 0 &&
            int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w) &&
            int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h) &&
            w is >= 320 and <= 16384 && h is >= 240 and <= 16384;
    }
}
