/*
 * Checks how command line switches set the static platform and developer flags, and that the
 * version carries no build suffix.
 */
using Redoubt.Engine.Testing;
using Redoubt.Game.Core;

namespace Redoubt.Game.Tests.Core;

public sealed class DevControlTests : IDisposable
{
    private readonly Harness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// A row with three values starts as mobile. Switches must match exactly, so "--Desktop" and
    /// "-dev" change nothing, and unrelated arguments are passed over. When --touch follows
    /// --desktop, the result is mobile.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true, false)]
    [InlineData(new[] { "--desktop" }, false, false)]
    [InlineData(new[] { "--dev" }, true, true)]
    [InlineData(new[] { "--headless", "--dev", "--frames", "10", "--desktop" }, false, true)]
    [InlineData(new[] { "--Desktop", "-dev", "desktop" }, true, false)]
    [InlineData(new[] { "--touch" }, true, false, false)]
    [InlineData(new string[0], false, false, false)]
    [InlineData(new[] { "--desktop", "--touch" }, true, false, false)]
    public void The_command_line_sets_the_platform_and_developer_switches(string[] args, bool mobile, bool dev, bool startMobile = true)
    {
        // The executable starts as a desktop build; the class alone starts as a phone.
        DevControl.isMobile = startMobile;
        // The flags are static, so the start value is set just before the call and not left to an
        // earlier case.
        DevControl.ApplyCommandLine(args);

        Assert.Equal(mobile, DevControl.IsMobile());
        Assert.Equal(dev, DevControl.IsDevMode());
        Assert.False(DevControl.ShowFPSCounter());
        Assert.False(DevControl.SkipSplash());
    }

    [Fact]
    public void The_version_is_a_plain_version_string()
    {
        var v = DevControl.GetVersion();

        Assert.False(string.IsNullOrWhiteSpace(v));
        // A plus sign would introduce build metadata, as in 1.2.0+abc.
        Assert.DoesNotContain('+', v);
    }
}
