namespace Redoubt.Window.Tests;

/// <summary>
/// The display check before the window opens must not leave the X server without clients:
/// a server that resets when its last client leaves would then turn the window library away,
/// and the native library does not survive that.
/// </summary>
public sealed class DisplayResetTests
{
    [Fact]
    public void Window_opens_on_a_server_that_resets_when_its_last_client_leaves()
    {
        using var server = ResettingXServer.Start();
        var shot = Path.Combine(Path.GetTempPath(), $"redoubt-reset-{Environment.ProcessId}.png");
        File.Delete(shot);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["WAYLAND_DISPLAY"] = null, ["XAUTHORITY"] = null };

        var r = GameProcess.RunWithEnvironment(env, "--windowed", "320x240", "--frames", "3", "--screenshot", shot);

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}, {server.TurnedAway} client(s) turned away during a reset:\n{r.StdErr}");
        Assert.Equal(0, server.TurnedAway);
        Assert.True(File.Exists(shot), "no screenshot was saved");
        File.Delete(shot);
    }
}
