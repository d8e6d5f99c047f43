/*
 * Runs a warmed-up frame of economy and life calls over and over under an allocation meter and
 * requires the least reading to be zero. The harness steps the world, the kit supplies the
 * managers, and the closing checks on gold and life prove the loop did real work.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Core;

namespace Redoubt.Game.Tests.Core;

/// <summary>The calls made every step or for every creep must not feed the garbage collector.</summary>
public sealed class SteadyStateAllocationTests : IDisposable
{
    private readonly Harness h = new(frameLength: GameTime.FixedStep);

    public void Dispose() => h.Dispose();

    [Fact]
    public void Regeneration_bounties_spends_and_life_changes_allocate_nothing()
    {
        CoreKit.SetKinds(CoreKit.Kind("gold", 3.125f), CoreKit.Kind("crystal", 0.5f));
        var rm = CoreKit.AddRscManager();
        rm.regenerateRsc = true;
        var gc = CoreKit.AddController();
        gc.regenLife = true;
        gc.lifeRegen = 0.5f;
        var bounty = new List<int> { 3, 1 };
        var cost = new List<int> { 1, 0 };
        var costF = new List<float> { 0.5f, 0f };
        h.RunFrame();
        GameControl.StartGame();

        // The lists passed in are built once outside this function, since a list made here would
        // itself count as an allocation.
        void OneFrame()
        {
            h.RunFrame();
            RscManager.GainRsc(bounty, RscManager._GainType.CreepKilled);
            RscManager.HasSufficientRsc(cost);
            RscManager.SpendRsc(cost);
            RscManager.SpendRsc(costF);
            RscManager.GetResourceCount();
            GameControl.LostLife(1);
            GameControl.GainLife(1);
        }

        // These unmeasured frames let first-use costs, such as buffers growing, happen before the
        // meter runs.
        for (var i = 0; i < 50; i++)
            OneFrame();

        var meter = AllocationMeter.Measure(() =>
        {
            for (var i = 0; i < 500; i++)
                OneFrame();
        });

        Assert.True(meter.Least == 0, meter.ToString());
        // The work really ran: bounties and regeneration outpace the spends, and life regenerated.
        Assert.True(rm.rscList[0] > 1000, $"gold {rm.rscList[0]}");
        // The loss and the gain of 1 in each frame cancel out, so only regeneration can lift life.
        Assert.True(GameControl.GetLife() > 15, $"life {GameControl.GetLife()}");
    }
}
