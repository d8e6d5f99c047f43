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
    // clicks and taps, each one once the demo has reported the one before and a few frames
    // later, and ends the demo with its Quit button. Nothing hangs on how fast either side
    // runs: the demo runs until it is told to stop (its frame limit only ends a demo the Quit
    // click never reached), and a wait for a report that never comes ends after a minute.
    private const string Script = """
        out="$1"; dll="$2"; data="$3"; clicks="$4"; taps="$5"
        seen() { grep -c -x -- "$1" "$out" 2>/dev/null; }
        await() { n=0; until [ "$(seen "$1")" -ge "$2" ] || [ $n -ge 600 ]; do sleep 0.1; n=$((n+1)); done; }
        centre() { grep -m1 "^ui-demo $1 " "$out" | sed 's/.* \([0-9]*\),\([0-9]*\),\([0-9]*\),\([0-9]*\).*/\1 \2 \3 \4/' | { read x y w h; echo $((x + w / 2)) $((y + h / 2)); }; }
        dotnet "$dll" --ui-demo --windowed 1366x768 --frames 7200 --data-dir "$data" > "$out" 2>&1 &
        pid=$!
        wid=$(xdotool search --sync --name Redoubt | head -n 1)
        await "ui-demo quit-button [0-9,]*" 1
        sleep 0.5
        xdotool windowfocus --sync "$wid" 2>/dev/null || xdotool windowfocus "$wid"
        xdotool mousemove $(centre button)
        sleep 0.3
        i=0; while [ $i -lt "$clicks" ]; do xdotool click 1; i=$((i+1)); await "ui-demo clicked" $i; sleep 0.2; done
        i=0; while [ $i -lt "$taps" ]; do xdotool key space; i=$((i+1)); await "ui-demo key up Space" $i; sleep 0.2; done
        xdotool mousemove $(centre quit-button)
        sleep 0.3
        xdotool click 1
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
            if (!p.WaitForExit(GameProcess.HangLimit))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail($"the demo did not finish within {GameProcess.HangLimit.TotalMinutes} minutes:\n" + (File.Exists(output) ? File.ReadAllText(output) : ""));
            }

            var text = File.Exists(output) ? File.ReadAllText(output) : "";
            var why = text + stdout.Result + stderr.Result;
            Assert.Equal("0", ExitLine().Match(text).Groups[1].Value);
            Assert.True(Regex.Count(text, "^ui-demo clicked$", RegexOptions.Multiline) == Clicks, why);
            Assert.True(Regex.Count(text, "^ui-demo key down Space$", RegexOptions.Multiline) == Taps, why);
            Assert.True(Regex.Count(text, "^ui-demo key up Space$", RegexOptions.Multiline) == Taps, why);

            // Each press is followed by its release before the next press.
            var order = string.Concat(Regex.Matches(text, "^ui-demo key (down|up) Space$", RegexOptions.Multiline).Select(m => m.Groups[1].Value == "down" ? "D" : "U"));
            Assert.Equal(string.Concat(Enumerable.Repeat("DU", Taps)), order);

            // The demo ended at the Quit click, not at its frame limit.
            Assert.True(Regex.Count(text, "^ui-demo quit$", RegexOptions.Multiline) == 1, why);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
