using System.Globalization;

namespace Redoubt;

/// <summary>The executable's options, parsed from the command line.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }

    public long? Frames { get; private set; }

    public int Seed { get; private set; } = Environment.TickCount;

    public bool SeedGiven { get; private set; }

    public string? DataDir { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Options this build does not handle itself, kept for the backend and the game (name → value or null).</summary>
    public Dictionary<string, string?> Extra { get; } = new(StringComparer.Ordinal);

    public const string Usage = """
        Redoubt — a 3D tower-defence game.

        Usage: Redoubt [options]

          --headless          run without a window (no drawing, no sound)
          --frames N          stop after N frames
          --seed N            seed the random source (runs with the same seed replay the same)
          --data-dir DIR      keep saves and settings in DIR instead of the user's data folder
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

        return cl;
    }
}
