using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Abilities;

namespace Redoubt.Game.Tests.Abilities;

/// <summary>What the manager does every step and every frame of aiming must not feed the garbage collector.</summary>
public class AbilitySteadyStateTests
{
    [Fact]
    public void Regeneration_cooldowns_and_aiming_under_a_moving_pointer_allocate_nothing()
    {
        using var w = new AbilityWorld(1, m => m.startWithFullRsc = false, AbilityWorld.Strike(0, cooldown: 100), AbilityWorld.Strike(1, aoe: 3));
        w.FireAndLand(0, Vector3.Zero); // one cooldown running
        AbilityManager.SelectAbility(1);
        var a = w.Screen(new Vector3(-5, 0, 3));
        var b = w.Screen(new Vector3(6, 0, -2));
        var marker = w.Manager.activeTgtSelectIndicator!;

        // The two pointer moves are made once, so the measured frames hold only the game's work.
        Action<InputState> toA = i => i.SetMousePosition(a);
        Action<InputState> toB = i => i.SetMousePosition(b);

        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                w.Harness.QueueInput((i & 1) == 0 ? toA : toB);
                w.Steps(1);
            }
        }

        Frames(50);
        var rscBefore = AbilityManager.GetRsc();
        var meter = AllocationMeter.Measure(() => Frames(500));

        Assert.True(meter.Least == 0, meter.ToString());
        Assert.True(AbilityManager.GetRsc() > rscBefore, "the resource regenerated");
        Assert.True(w.Ab(0).OnCooldown());
        Assert.True(marker.ActiveSelf);
        Assert.Equal(b.X, w.Screen(marker.Transform.Position).X, 0);
    }
}
