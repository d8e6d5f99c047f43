using Redoubt.Engine.Testing;
using Redoubt.Game.UI.FrontEnd;

namespace Redoubt.Game.Tests.FrontEnd;

/// <summary>An open perk, upgrade or loadout screen allocates nothing per frame while the player only looks at it.</summary>
public sealed class PerkScreensAllocationTests
{
    [Theory]
    [InlineData("perks")]
    [InlineData("upgrade")]
    [InlineData("loadout")]
    public void An_open_screen_allocates_nothing_per_frame(string which)
    {
        using var w = new PerkScreensWorld();
        w.Load();
        Action show = which switch
        {
            "perks" => UIPerkScreen.Show,
            "upgrade" => UIUpgrade.Show,
            _ => UILoadout.Show,
        };
        show();

        // Past the fade and any first-time work, with the currency changing meanwhile.
        w.H.RunFrames(60);
        Perks.PerkManager.GainRsc(1003);
        w.H.RunFrames(5);

        var meter = AllocationMeter.Measure(() => w.H.RunFrames(300));
        var perFrame = meter.Least / 300.0;
        Assert.True(perFrame < 1, $"{which}: {perFrame:0.0} bytes a frame ({meter} of 300 frames)");
    }
}
