/*
 * Turns the argument array into one checked settings object or a one-line error. Parse and
 * HelpText each build a Spec, which registers the built-in options plus the caller's extra ones
 * with System.CommandLine, so parsing and help work from the same list. Parse answers help and
 * version first, then turns library errors into its own wording through Explain, then passes each
 * given option to Take, which fills a property or stores the option in Extra. Checks on
 * combinations of options come last, once all values are in. MissingValue reads the raw arguments
 * instead of the parse result, and borrows Take's messages.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using System.Reflection;

namespace Redoubt;

/// <summary>
/// The executable's options, parsed from the command line (System.CommandLine does the
/// tokenising, help and version; the values are checked here so each error is one line that
/// names the option, the value and what it needs).
/// </summary>
public sealed class CommandLine
{
    /// <summary>Frames run before a screenshot when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>
    /// Cannot be true together with WindowSize, Fullscreen or ScreenshotPath in an object that
    /// Parse returns.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>
    /// Null means --frames was not given, which differs from an explicit 0: Parse refuses 0
    /// together with a screenshot but lets null through.
    /// </summary>
    public long? Frames { get; private set; }

    /// <summary>
    /// Starts from the system's tick count, so runs without --seed usually differ; Take overwrites
    /// it when --seed is given.
    /// </summary>
    public int Seed { get; private set; } = Environment.TickCount;

    /// <summary>
    /// Tells a seed the user chose from the tick-count default, which cannot be seen from the
    /// number itself.
    /// </summary>
    public bool SeedGiven { get; private set; }

    /// <summary>
    /// Null when not given, otherwise not blank. Whether the folder exists or can be written is not
    /// checked here, and the same holds for the font and screenshot paths.
    /// </summary>
    public string? DataDir { get; private set; }

    /// <summary>
    /// When this or ShowVersion is set, Parse has returned early, so the other properties still
    /// hold their defaults whatever else was typed.
    /// </summary>
    public bool ShowHelp { get; private set; }

    public bool ShowVersion { get; private set; }

    /// <summary>Window size asked for with --windowed WxH (null: the default size).</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    public bool Fullscreen { get; private set; }

    public string? FontPath { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>Options this build does not handle itself, kept for the backend and the game (name → value or null).</summary>
    public Dictionary<string, string?> Extra { get; } = new(StringComparer.Ordinal);

    /// <summary>What --help says about each option: the value's name (null for a flag) and one line.</summary>
    private static readonly Dictionary<string, (string? Value, string Text)> Described = new(StringComparer.Ordinal)
    {
        ["--windowed"] = ("WxH", "open a window of W by H pixels (the default is a 1366x768 window)"),
        ["--fullscreen"] = (null, "fill the screen"),
        ["--font"] = ("PATH", "draw text with this font file (.ttf, .otf, .ttc); the game's own font fills in what it lacks"),
        ["--screenshot"] = ("PATH", "save a PNG of the window after the last frame and exit (after --frames N frames, else after 60)"),
        ["--headless"] = (null, "run without a window (no drawing, no sound)"),
        ["--frames"] = ("N", "stop after N frames"),
        ["--seed"] = ("N", "seed the random source (runs with the same seed replay the same)"),
        ["--data-dir"] = ("DIR", "keep saves, settings and logs in DIR instead of the user's data folder (a --headless run without it keeps its saves in memory and starts from a fresh save)"),
        ["--desktop"] = (null, "desktop controls (keyboard shortcuts, hover); the default"),
        ["--touch"] = (null, "touch-screen controls (tap twice to build, upgrade or sell; no keyboard shortcuts)"),
        ["--pie"] = (null, "build buttons in a circle around the chosen node instead of a row"),
        ["--drag-build"] = (null, "build by dragging a tower from its button onto a node"),
        ["--drag-aim"] = (null, "aim abilities by dragging from their button instead of tapping the field"),
        ["--dev"] = (null, "developer switches (Q ends the level, fast-forward x3)"),
        ["--ui-demo"] = (null, "show the UI toolkit's demo screen instead of a level"),
        ["--demo"] = (null, "show the renderer's demo scene instead of a level"),
        ["--screen"] = ("NAME", "show one menu screen (perks, upgrade or loadout) over a sample perk state that is not saved"),
        ["--gallery"] = (null, "show every tower at each level and every creep side by side"),
        ["--icons"] = (null, "show every tower's build-button icon on one sheet"),
        ["--level"] = ("N", "play level N (from 0); without any level option you play level 0 yourself (headless: the autoplayer)"),
        ["--demo-level"] = ("NAME", "play a demonstration level (Demo_Linear, Demo_LinearLoop, Demo_BranchingPath or Demo_Platform) instead of a campaign level; nothing of it is saved as progress"),
        ["--difficulty"] = ("D", "normal, hard or hell (default normal)"),
        ["--endless"] = (null, "endless mode: waves without end, rising in strength"),
        ["--autoplay"] = (null, "let the autoplayer build towers, call waves and fire abilities"),
        ["--weakplay"] = (null, "let a careless player play instead (random builds, no upgrades, no abilities)"),
        ["--speed"] = ("X", "time scale for watching, from 0.1 to 10 (default 1)"),
        ["--record"] = ("PATH", "write the game to PATH as a recording when it ends (seed, level, every command)"),
        ["--replay"] = ("PATH", "play the recording at PATH back to where it ended, checking it stays the same game (exit 4: unreadable, 5: other content, 6: it went another way)"),
        ["--replays"] = (null, "list the runs kept from the game-over screen (the replays folder in the data folder) and exit"),
        ["--frame-length"] = ("S", "headless: real seconds per frame (default 1/60), or \"window\" for uneven frames like a window's"),
        ["--quality"] = ("Q", "graphics quality low, normal or high, kept as the saved setting (default: the saved setting, else high)"),
        ["--shadow-maps"] = (null, "at high quality, the sun casts shadows from a shadow map as well (in software about a tenth to a fifth more time per frame)"),
        ["--fps"] = ("N", "frames per second to aim for in the window, 0 for as fast as possible (default 60)"),
        ["--frame-times"] = (null, "print the frame times of the window run when it ends (mean, median, 95th percentile); with --replay the run ends with the recording"),
        ["--report"] = ("PATH", "with --headless, write the level's report (towers' kills and damage, creeps through per path, resources over time, the worst wave) to PATH as JSON"),
    };

    /// <summary>Options kept out of the help: test and tool switches.</summary>
    private static readonly HashSet<string> Hidden = new(StringComparer.Ordinal) { "--ui-demo-click", "--crash-test", "--frame-length" };

    private const string Description = """
        Redoubt — a 3D tower-defence game.

        With --headless a level is played as fast as the machine allows and one summary line
        is printed when it ends.
        """;

    /// <summary>The options this build understands, with the caller's extra ones.</summary>
    private sealed class Spec
    {
        public readonly RootCommand Root = new(Description);
        /// <summary>
        /// Keyed by the full name with its dashes, and case-sensitive. Help and version are not in
        /// here because RootCommand adds them itself, so Suggest does not offer them and Parse asks
        /// for them separately.
        /// </summary>
        public readonly Dictionary<string, Option> ByName = new(StringComparer.Ordinal);
        public readonly HelpOption Help;
        public readonly VersionOption Version;

        /// <summary>
        /// The order of registration is the order of the options in Root, and Flag ignores a name
        /// it already has. Registering the built-in options first therefore means a caller's set
        /// cannot change whether one of them takes a value.
        /// </summary>
        public Spec(ISet<string>? extraFlags, ISet<string>? extraValued)
        {
            Flag("--windowed", valued: true);
            Flag("--fullscreen", valued: false);
            Flag("--font", valued: true);
            Flag("--screenshot", valued: true);
            Flag("--headless", valued: false);
            Flag("--frames", valued: true);
            Flag("--seed", valued: true);
            Flag("--data-dir", valued: true);
            // The callers' options in the order the help describes them, then any others.
            extraFlags ??= new HashSet<string>();
            extraValued ??= new HashSet<string>();
            // Described serves only as an ordering here: a described option that neither set
            // contains is left out, so it is refused as unknown and missing from the help.
            foreach (var name in Described.Keys)
            {
                if (extraFlags.Contains(name) || extraValued.Contains(name))
                    Flag(name, valued: extraValued.Contains(name));
            }

            // Names registered above are skipped by Flag, which leaves those without a
            // description. Sorting them keeps the order steady, since a set promises no order of
            // its own.
            foreach (var f in extraFlags.Order(StringComparer.Ordinal))
                Flag(f, valued: false);
            foreach (var v in extraValued.Order(StringComparer.Ordinal))
                Flag(v, valued: true);
            // RootCommand creates its own help and version options. Keeping the instances lets
            // Parse ask the result about exactly these two; First would throw if the root command
            // came without them.
            Help = Root.Options.OfType<HelpOption>().First();
            Version = Root.Options.OfType<VersionOption>().First();
        }

        private void Flag(string name, bool valued)
        {
            if (ByName.ContainsKey(name))
                return;
            // Valued options stay plain strings, even numeric ones, so that Take does the
            // conversion and words the error. The type also serves as the marker for "takes a
            // value": Parse, Take and MissingValue all test for Option<string>.
            Option option = valued ? new Option<string>(name) : new Option<bool>(name);
            if (Described.TryGetValue(name, out var d))
            {
                option.Description = d.Text;
                if (valued)
                    option.HelpName = d.Value;
            }

            // A hidden option still parses as usual; it is only left out of the help and of
            // Suggest's proposals.
            option.Hidden = Hidden.Contains(name);
            ByName[name] = option;
            Root.Options.Add(option);
        }

        public System.CommandLine.ParseResult Parse(string[] args) =>
            Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

        /// <summary>The option names a mistyped one may have meant, nearest first.</summary>
        public string? Suggest(string typed)
        {
            // Gives back a single name, or null when nothing is close enough; of two equally near
            // names the one met first stays, as a later one must be strictly nearer.
            string? best = null;
            var bestDistance = int.MaxValue;
            foreach (var name in ByName.Keys)
            {
                if (Hidden.Contains(name))
                    continue;
                // Leading dashes are dropped on both sides, so -seed is at distance 0 from --seed
                // and a wrong number of dashes costs nothing.
                var d = Distance(typed.TrimStart('-'), name.TrimStart('-'));
                // The limit grows with the length of the name, dashes included: --seed (6) allows
                // 2 edits, --demo-level (12) allows 4. Without a limit, any nonsense word would
                // get a suggestion.
                if (d < bestDistance && d <= Math.Max(2, name.Length / 3))
                {
                    best = name;
                    bestDistance = d;
                }
            }

            return best;
        }
    }

    /// <summary>The --help text, with the caller's extra options.</summary>
    public static string HelpText(ISet<string>? extraFlags = null, ISet<string>? extraValued = null)
    {
        var spec = new Spec(extraFlags, extraValued);
        var output = new StringWriter();
        // Runs the library's own help action on a parsed --help, with a StringWriter in place of
        // the console, so the text comes back as a string and nothing is printed here.
        spec.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output });
        return output.ToString().TrimEnd();
    }

    /// <summary>The game's version, as --version prints it.</summary>
    public static string VersionText
    {
        get
        {
            var asm = typeof(CommandLine).Assembly;
            // Falls back from the informational version to the assembly version and then to "0",
            // so there is always something to print, also in a crash report.
            var v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? asm.GetName().Version?.ToString() ?? "0";
            // The build appends "+<commit>"; a short commit is enough to tell builds apart.
            var plus = v.IndexOf('+');
            if (plus < 0)
                return "Redoubt " + v;
            // For example 1.4.0+0123456789ab becomes "Redoubt 1.4.0 (commit 0123456)". Math.Min
            // keeps a commit shorter than seven characters whole, where a fixed slice would throw.
            var commit = v[(plus + 1)..];
            return $"Redoubt {v[..plus]} (commit {commit[..Math.Min(7, commit.Length)]})";
        }
    }

    /// <summary>Parses <paramref name="args"/>; on a bad option returns null and sets <paramref name="error"/> to one line.</summary>
    public static CommandLine? Parse(string[] args, out string? error, ISet<string>? extraFlags = null, ISet<string>? extraValued = null)
    {
        error = null;
        var spec = new Spec(extraFlags, extraValued);
        var result = spec.Parse(args);
        var cl = new CommandLine();

        // Help, then version, are looked at before the errors, so --help still works on a line
        // that also holds a mistake.
        if (result.GetResult(spec.Help) is not null)
        {
            cl.ShowHelp = true;
            return cl;
        }

        if (result.GetResult(spec.Version) is not null)
        {
            cl.ShowVersion = true;
            return cl;
        }

        if (result.Errors.Count > 0)
        {
            error = Explain(spec, result, args);
            return null;
        }

        // Needed even when the library reports no error, because it applies this class's own rule
        // for what counts as a missing value. Help was answered above, so a -h found here would be
        // one the library had not read as help.
        error = MissingValue(spec, args);
        if (error is not null)
            return null;

        foreach (var (name, option) in spec.ByName)
        {
            var given = result.GetResult(option);
            if (given is null)
                continue;
            string? value = null;
            // The option's type decides how it is read. A switch that is explicitly false, as in
            // --headless=false, is skipped like one that was not given, so Take may treat every
            // switch it sees as on.
            if (option is Option<string> valued)
                value = result.GetValue(valued);
            else if (result.GetValue((Option<bool>)option) == false)
                continue;
            // The first refused value ends the parse, and the half-filled object is dropped with
            // it.
            error = cl.Take(name, value, spec);
            if (error is not null)
                return null;
        }

        // Combinations can only be judged once every option has been taken, as the loop does not
        // follow the order typed. Only built-in options are compared; clashes among those in Extra
        // are left to the caller.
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

        // Frames is nullable, so this catches only an explicit --frames 0. When the option is
        // absent the comparison with null is false and the screenshot is accepted.
        if (cl.ScreenshotPath is not null && cl.Frames == 0)
        {
            error = "--screenshot needs at least one frame to draw (--frames 1 or more).";
            return null;
        }

        return cl;
    }

    // One option's value, checked; null when it is good, else the error line.
    private string? Take(string name, string? v, Spec spec)
    {
        switch (name)
        {
            case "--headless":
                Headless = true;
                return null;
            case "--fullscreen":
                Fullscreen = true;
                return null;
            case "--windowed":
                if (!TryParseSize(v, out var w, out var h))
                    return $"--windowed needs a size such as 1280x720 (each side 320 to 16384), not '{v}'.";
                WindowSize = (w, h);
                return null;
            case "--font":
                if (string.IsNullOrWhiteSpace(v))
                    return "--font needs a font file.";
                FontPath = v;
                return null;
            case "--screenshot":
                if (string.IsNullOrWhiteSpace(v))
                    return "--screenshot needs a file name for the PNG.";
                ScreenshotPath = v;
                return null;
            case "--frames":
                // NumberStyles.Integer accepts a leading sign, so -5 parses and has to be refused
                // by the range test. Text that is no number, null, and numbers too large for a
                // long fail the parse and get the same message.
                if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                    return $"--frames needs a whole number of frames (0 or more), not '{v}'.";
                Frames = n;
                return null;
            case "--seed":
                // Negative seeds are fine; anything outside the range of an int is refused, not
                // wrapped round.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
                    return $"--seed needs a whole number, not '{v}'.";
                Seed = s;
                SeedGiven = true;
                return null;
            case "--data-dir":
                if (string.IsNullOrWhiteSpace(v))
                    return "--data-dir needs a folder.";
                DataDir = v;
                return null;
            default:
                // Reached by the caller's extra options. Only a missing value is refused: the text
                // itself is not checked, so --level abc arrives in Extra as "abc" and the caller
                // has to validate it.
                if (spec.ByName[name] is Option<string> && v is null)
                    return $"{name} needs a value.";
                // A switch is stored with a null value, so test for the key, not the value, to
                // learn whether it was given.
                Extra[name] = v;
                return null;
        }
    }

    // The first problem as one line in our own words: an unknown option with the one it was
    // probably meant to be, or an option without its value.
    private static string Explain(Spec spec, System.CommandLine.ParseResult result, string[] args)
    {
        // Comes first so that an option without its value gets the specific message from Take
        // instead of a general one from the library.
        var missing = MissingValue(spec, args);
        if (missing is not null)
            return missing;
        // Each path through the body returns, so only the first unmatched token is ever explained;
        // with none, the library's own message below is used.
        foreach (var token in result.UnmatchedTokens)
        {
            if (!token.StartsWith('-'))
                return $"Unexpected argument '{token}': every value follows its option, as in --level 3.";
            // Splits the --name=value form so that the name alone is looked up: for --sed=5 the
            // name is --sed, which leads to the suggestion --seed, while the message still quotes
            // the whole token.
            var eq = token.IndexOf('=');
            var name = eq > 0 ? token[..eq] : token;
            if (spec.ByName.ContainsKey(name))
                return $"{name} takes no value, so '{token}' cannot be read.";
            var suggestion = spec.Suggest(name);
            return suggestion is null
                ? $"Unknown option '{token}'."
                : $"Unknown option '{token}' (did you mean {suggestion}?).";
        }

        // Relies on Parse calling this method only when there is at least one error.
        return result.Errors[0].Message;
    }

    // An option that needs a value given last, or followed by another option, reads as missing
    // its value (not as taking the next option's name for one).
    private static string? MissingValue(Spec spec, string[] args)
    {
        for (var i = 0; i < args.Length; i++)
        {
            // Only whole arguments are compared, so --seed=5 passes unexamined, and --seed -5 is
            // fine because -5 is no option's name. A value spelled exactly like an option is
            // refused when it stands alone and has to be attached, as in --font=--seed.
            if (spec.ByName.TryGetValue(args[i], out var option) && option is Option<string> &&
                (i + 1 >= args.Length || spec.ByName.ContainsKey(args[i + 1]) || args[i + 1] is "-h" or "-?"))
            {
                // Take runs on a throwaway object with a null value purely to obtain the option's
                // own message: a trailing --seed gives "--seed needs a whole number, not ''." A
                // new valued case in Take must therefore refuse null, or the general message is
                // used.
                return new CommandLine().Take(args[i], null, spec) ?? $"{args[i]} needs a value.";
            }
        }

        return null;
    }

    /// <summary>
    /// Splits at the first x: 1280x720 gives 1280 and 720, while 1280x720x2 leaves "720x2", which
    /// is no number. NumberStyles.None allows digits only, so signs and spaces fail too. After a
    /// false result the numbers may be half filled (1280x leaves w at 1280) and must not be used.
    /// </summary>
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

    // Edits (insert, delete, replace, swap of neighbours) from one name to another.
    private static int Distance(string a, string b)
    {
        // The cell d[i, j] holds the edits needed to turn the first i letters of a into the first
        // j letters of b. Row and column 0 stand for an empty prefix, which costs one edit per
        // letter.
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++)
            d[i, 0] = i;
        for (var j = 0; j <= b.Length; j++)
            d[0, j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                // Takes the cheapest of deleting a letter, inserting one, or pairing the last two,
                // which is free when they are equal. Case counts, so Seed is one edit away from
                // seed.
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                // Two swapped neighbours count as one edit instead of two: for sede and seed the
                // last pair matches crosswise, so the cell becomes d[2, 2] + 1 = 1.
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        }

        return d[a.Length, b.Length];
    }
}
