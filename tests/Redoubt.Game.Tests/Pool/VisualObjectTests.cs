/*
 * Spawns a visual, lets game time run past its duration and checks whether it was deactivated,
 * then covers the case with no template. The pool manager is initialised before the spawn.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Pool;

public class VisualObjectTests
{
    [Theory]
    [InlineData(true, 1f, true)]
    [InlineData(false, 1f, false)]
    [InlineData(true, 0f, false)]
    public void A_shown_visual_goes_back_to_the_pool_after_its_duration_only_when_it_destroys_itself(bool autoDestroy, float duration, bool parked)
    {
        using var h = new Harness(frameLength: 0.02f);
        ObjectPoolManager.Init();
        var vo = new VisualObject { obj = GameObject.CreateAsset("Dust"), autoDestroy = autoDestroy, duration = duration };
        var shown = vo.Spawn(new Vector3(1, 0, 2), Quaternion.Identity)!;
        Assert.True(shown.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 0, 2), shown.Transform.Position);

        // 1.1 seconds outlasts the one-second duration, so the second case stays active only
        // because autoDestroy is off. A duration of 0 also leaves the visual active, even with
        // autoDestroy on.
        h.RunGameSeconds(1.1);
        Assert.Equal(parked, !shown.ActiveSelf);
    }

    [Fact]
    public void A_visual_without_a_template_shows_nothing_and_says_nothing()
    {
        using var h = new Harness();
        Assert.Null(new VisualObject().Spawn(Vector3.Zero, Quaternion.Identity));
        Assert.Empty(h.LogCapture.Lines);
    }
}
