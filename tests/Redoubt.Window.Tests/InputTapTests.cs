using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Redoubt.Window.Tests;

/// <summary>
/// Clicks and key taps of no length, sent through the X server as a touchpad tap or a test tool
/// sends them: press and release back to back, both between two frames. The UI demo's first
/// button must react to every click, and every tap of Space must arrive as one press and one
/// release, at the usual frame rate and at a 30 fps cap.
/// </summary>
public partial class InputTapTests
{
    private const int Clicks = 6;
    private const int Taps = 6;

    // Starts the demo, waits for its window, focuses it, points at the first button, then
    // clicks and taps with pauses of a few frames between them, and waits for the demo to end.
    private const string Script = """
        out="$1"; dll="$2"; data="$3"; clicks="$4"; taps="$5"
        dotnet "$dll" --ui-demo --windowed 1366x768 --frames 480 --data-dir "$data" > "$out" 2>&1 &
        pid=$!
        wid=$(xdotool search --sync --name Redoubt | head -n 1)
        n=0
        until grep -q "ui-demo button" "$out" || [ $n -ge 100 ]; do sleep 0.1; n=$((n+1)); done
        sleep 0.5
        xdotool windowfocus --sync "$wid" 2>/dev/null || xdotool windowfocus "$wid"
        set -- $(grep -m1 "ui-demo button" "$out" | sed 's/.*button \([0-9]*\),\([0-9]*\),\([0-9]*\),\([0-9]*\).*/\1 \2 \3 \4/')
        xdotool mousemove $(( $1 + $3 / 2 )) $(( $2 + $4 / 2 ))
        sleep 0.3
        i=0; while [ $i -lt "$clicks" ]; do xdotool click 1; sleep 0.3; i=$((i+1)); done
        i=0; while [ $i -lt "$taps" ]; do xdotool key space; sleep 0.3; i=$((i+1)); done
        wait $pid
        echo "exit $?" >> "$out"
        """;

    [GeneratedRegex("^exit (\\d+)$", RegexOptions.Multiline)]
    private static partial Regex ExitLine();

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void Zero_length_clicks_and_key_taps_through_the_X_server_all_arrive(int fps)
    {
        Assert.True(OperatingSystem.IsLinux(), "this test drives an X server");
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is needed (Debian package xdotool; .ci/run installs it)");
        var dir = Directory.CreateTempSubdirectory("redoubt-taps");
        try
        {
            var script = Path.Combine(dir.FullName, "taps.sh");
            File.WriteAllText(script, Script);
            var output = Path.Combine(dir.FullName, "out.txt");
            string[] args = [script, output, GameProcess.GameDll, Path.Combine(dir.FullName, "data"), Clicks.ToString(System.Globalization.CultureInfo.InvariantCulture), Taps.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            var psi = GameProcess.HasDisplay
                ? new ProcessStartInfo("sh")
                : new ProcessStartInfo("xvfb-run");
            if (!GameProcess.HasDisplay)
            {
                foreach (var a in new[] { "-a", "-s", "-screen 0 1366x768x24", "sh" })
                    psi.ArgumentList.Add(a);
            }

            foreach (var a in args)
                psi.ArgumentList.Add(a);
            psi.UseShellExecute = false;
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            psi.Environment["REDOUBT_MAX_FPS"] = fps.ToString(System.Globalization.CultureInfo.InvariantCulture);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the demo did not finish within two minutes");

            var text = File.Exists(output) ? File.ReadAllText(output) : "";
            var why = text + stdout.Result + stderr.Result;
            Assert.Equal("0", ExitLine().Match(text).Groups[1].Value);
            Assert.Equal(Clicks, Regex.Count(text, "^ui-demo clicked$", RegexOptions.Multiline));
            Assert.True(Regex.Count(text, "^ui-demo key down Space$", RegexOptions.Multiline) == Taps, why);
            Assert.True(Regex.Count(text, "^ui-demo key up Space$", RegexOptions.Multiline) == Taps, why);

            // Each press is followed by its release before the next press.
            var order = string.Concat(Regex.Matches(text, "^ui-demo key (down|up) Space$", RegexOptions.Multiline).Select(m => m.Groups[1].Value == "down" ? "D" : "U"));
            Assert.Equal(string.Concat(Enumerable.Repeat("DU", Taps)), order);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
