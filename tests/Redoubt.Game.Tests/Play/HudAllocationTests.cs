using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Abilities;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Scenes;
using Redoubt.Game.UI;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;
using Xunit.Abstractions;

namespace Redoubt.Game.Tests.Play;

/// <summary>The play screen in steady state, with the HUD up and a hundred HP bars following creeps, allocates nothing per frame.</summary>
public sealed class HudAllocationTests(ITestOutputHelper output)
{
    /// <param name="keepRun">The level records itself as it plays, as every level in the window does.</param>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hundred_HP_bars_and_the_HUD_allocate_nothing_per_frame(bool keepRun)
    {
        using var d = new PlayDriver(new PlayUI.Options { alwaysShowHPOverlay = true }, beforeStart: () => Redoubt.Game.Replays.LevelRun.KeepRuns = keepRun);
        Assert.Equal(keepRun, Redoubt.Game.Replays.ReplayRecorder.Active is not null);
        // No wave is called: nothing spawns, so what is measured is the screen itself.
        var path = SpawnManager.instance!.pathList[0];
        var template = CreepDB.GetList()[0]!;
        for (var i = 0; i < 100; i++)
        {
            var obj = ObjectPoolManager.Spawn(template.GameObject, path.GetSpawnPoint() + new Vector3(0, 0, i * 0.01f), Quaternion.Identity)!;
            var c = obj.GetComponent<UnitCreep>()!;
            c.SetHP(1000f);
            c.Init(0, path);

            // They hold their ground, so what is measured is the screen, not the walk along the road.
            c.speedMultiplier = 0f;
            SpawnManager.AddActiveUnit(c);
        }

        foreach (var u in SpawnManager.GetActiveUnitList())
        {
            if (u is UnitCreep creep)
                creep.speedMultiplier = 0f;
        }

        // Energy spent and filling up again, so the energy label changes while it is measured.
        AbilityManager.SpendRsc(10);

        // Pointer over the field and moving, as a player's would be.
        for (var i = 0; i < 360; i++)
        {
            d.H.World.Input.SetMousePosition(new Vector2(600 + (i % 40), 300));
            d.H.RunFrame();
        }

        var hp = d.H.World.FindObjectOfType<UIOverlayHP>()!;
        Assert.True(hp.BusyCount() >= 100, $"{hp.BusyCount()} bars");

        const int frames = 300;
        Assert.Equal(AbilityManager.GetRscCap(), AbilityManager.GetRsc());
        AbilityManager.SpendRsc(10);
        var hud = d.H.World.FindObjectOfType<UIHUD>()!;
        void Window()
        {
            for (var i = 0; i < frames; i++)
            {
                // The pointer is written straight into the input, as the backend does: the driver's
                // queued changes are closures, which would be the test's own allocations.
                d.H.World.Input.SetMousePosition(new Vector2(600 + (i % 40), 300));
                d.H.RunFrame();
            }
        }

        var meter = AllocationMeter.Measure(Window);
        output.WriteLine($"{meter} of {frames} frames with {hp.BusyCount()} bars");
        Assert.True(hp.BusyCount() >= 100, $"only {hp.BusyCount()} bars left: the creeps left the field during the measurement");
        Assert.Equal(AbilityManager.GetRscCap(), AbilityManager.GetRsc());
        Assert.Equal(NumberText.Ratio(AbilityManager.GetRsc(), AbilityManager.GetRscCap()), hud.lbAbilityRsc!.Value);
        Assert.True(meter.Least == 0, meter.ToString());
    }

    [Fact]
    public void Energy_filling_from_empty_for_the_first_time_allocates_nothing()
    {
        using var d = new PlayDriver();
        var hud = d.H.World.FindObjectOfType<UIHUD>()!;
        d.H.RunFrames(60);
        AbilityManager.SpendRsc(AbilityManager.GetRsc());
        d.H.RunFrames(60);

        // Each window sees the energy at figures it never had before in this game.
        var start = AbilityManager.GetRsc();
        const int frames = 600;
        var meter = AllocationMeter.Measure(() => d.H.RunFrames(frames));

        Assert.True(AbilityManager.GetRsc() >= start + (5 * meter.Measured), $"energy {start} to {AbilityManager.GetRsc()}");
        Assert.True(AbilityManager.GetRsc() < AbilityManager.GetRscCap(), "the energy filled up during the measurement");
        Assert.Equal(NumberText.Ratio(AbilityManager.GetRsc(), AbilityManager.GetRscCap()), hud.lbAbilityRsc!.Value);
        Assert.True(meter.Least == 0, meter.ToString());
    }

    /// <param name="from">Where the counter starts: among the numbers the game shows every day, or past a quarter million.</param>
    [Theory]
    [InlineData(1_000)]
    [InlineData(250_000)]
    public void A_resource_counter_rising_every_frame_allocates_nothing(int from)
    {
        using var d = new PlayDriver();
        var hud = d.H.World.FindObjectOfType<UIHUD>()!;
        var label = hud.rscItemList[0].lbMain!;
        var start = new List<int>(RscManager.GetResourceList());
        start[0] = from;
        RscManager.SetRscList(start);
        var one = new List<int>();
        for (var i = 0; i < start.Count; i++)
            one.Add(i == 0 ? 1 : 0);

        for (var i = 0; i < 60; i++)
        {
            RscManager.GainRsc(one, RscManager._GainType.Generic);
            d.H.RunFrame();
            label.GetLines();
        }

        var wrong = 0;
        const int frames = 300;
        void Window()
        {
            Span<char> expected = stackalloc char[11];
            for (var i = 0; i < frames; i++)
            {
                RscManager.GainRsc(one, RscManager._GainType.Generic);
                d.H.RunFrame();

                // What the drawer would draw: the laid-out line, not only the value.
                var lines = label.GetLines();
                RscManager.GetResource(0).TryFormat(expected, out var len, default, System.Globalization.CultureInfo.InvariantCulture);
                if (lines.Count != 1 || !lines[0].Value.AsSpan().SequenceEqual(expected[..len]))
                    wrong++;
            }
        }

        var meter = AllocationMeter.Measure(Window);
        output.WriteLine($"{meter} of {frames} frames, counter at {RscManager.GetResource(0)}");
        Assert.Equal(from + 60 + (frames * meter.Measured), RscManager.GetResource(0));
        Assert.Equal(0, wrong);
        Assert.True(meter.Least == 0, meter.ToString());
    }
}
