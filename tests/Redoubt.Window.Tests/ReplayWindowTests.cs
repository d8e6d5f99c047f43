using Redoubt.Game.Replays;
using Xunit.Abstractions;

namespace Redoubt.Window.Tests;

/// <summary>A recording watched in the window: timed with --frame-times, it plays to its end and the window closes by itself.</summary>
public sealed class ReplayWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("redoubt-replay-window-").FullName;
    private readonly ITestOutputHelper output;

    public ReplayWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_playback_timed_with_frame_times_matches_the_recording_and_ends_with_it()
    {
        // 40 game seconds of the autoplayer: past the frame timer's warm-up, short enough to watch at speed 4.
        var rec = Path.Combine(folder, "autoplayer.rec");
        var made = GameProcess.RunWithEnvironment(new Dictionary<string, string?>(), "--headless", "--autoplay", "--seed", "3", "--frames", "2400", "--record", rec);
        Assert.Equal(0, made.ExitCode);
        var recording = Recording.Load(rec);
        Assert.True(recording.EndStep >= 1900, $"the recording ends at step {recording.EndStep}");

        var r = GameProcess.RunWindowed("--windowed", "800x600", "--data-dir", Path.Combine(folder, "data"), "--replay", rec, "--speed", "4", "--frame-times");
        output.WriteLine(r.StdOut + r.StdErr);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains($"replay=match steps={recording.EndStep} checkpoints={recording.Checkpoints.Count}", r.StdOut, StringComparison.Ordinal);
        Assert.Matches(@"Frame times over [1-9][0-9]* frames at quality \w+: mean [0-9.]+ ms", r.StdOut);
    }
}
