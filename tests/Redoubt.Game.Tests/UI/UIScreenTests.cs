/*
 * Checks UIScreen's fades: the state a screen starts in, how long _Show and _Hide take, and what
 * happens when one interrupts the other. Progress is read from the canvas group's alpha and from
 * whether the screen's object is active, since a finished hide switches the object off. The fades
 * are driven by one shared UI_Utility object and follow real time, so tests move them by running
 * harness frames and not by game time.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;
using Redoubt.Game.UI;

namespace Redoubt.Game.Tests.UI;

public class UIScreenTests
{
    private static UIScreen MakeScreen(Harness h)
    {
        var canvas = UiFixture.Canvas(h);
        // The panel is laid out at (300, 200), so the zero anchored position expected of a new
        // screen has to come from UIScreen's own setup.
        var panel = UiFixture.Element(canvas, "Panel", 300, 200, 400, 300);
        return panel.AddComponent<UIScreen>();
    }

    [Fact]
    public void A_screen_starts_transparent_and_centred_with_a_canvas_group()
    {
        using var h = new Harness();
        var screen = MakeScreen(h);
        Assert.NotNull(screen.canvasGroup);
        Assert.Same(screen.GameObject.GetComponent<CanvasGroup>(), screen.canvasGroup);
        Assert.Equal(0f, screen.canvasGroup!.Alpha);
        Assert.Equal(Vector2.Zero, screen.rectT!.AnchoredPosition);
        Assert.Same(screen.GameObject, screen.thisObj);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void A_quarter_second_fade_ends_after_a_quarter_second_of_real_time_whatever_the_time_scale(float timeScale)
    {
        using var h = new Harness(frameLength: 1f / 60f);
        var screen = MakeScreen(h);
        screen.GameObject.SetActive(false);
        // Scale 0 is a paused game and 3 a fast one; neither may change how long the fade lasts.
        Time.TimeScale = timeScale;
        h.RunFrame();

        var start = h.World.Time.RealSeconds;
        screen._Show(0.25f);
        Assert.True(screen.GameObject.ActiveSelf);
        var cg = screen.canvasGroup!;
        h.RunFrames(8);
        // At 60 frames a second a 0.25 s fade takes 15 frames. After 8 of them a steady fade
        // stands near 8 / 15 = 0.53, inside the range.
        Assert.InRange(cg.Alpha, 0.3f, 0.7f);
        Assert.True(h.RunUntil(() => cg.Alpha >= 1f, 120));
        // The tolerance of 0.02 s is a little more than one frame (0.0167 s), so ending one frame
        // late passes and two frames late does not.
        Assert.Equal(0.25, h.World.Time.RealSeconds - start, 0.02);
        Assert.True(cg.Interactable && cg.BlocksRaycasts);

        start = h.World.Time.RealSeconds;
        screen._Hide(0.25f);
        Assert.True(h.RunUntil(() => !screen.GameObject.ActiveSelf, 120));
        Assert.Equal(0.25, h.World.Time.RealSeconds - start, 0.02);
        Assert.Equal(0f, cg.Alpha);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(true, 10)]
    [InlineData(false, 3)]
    [InlineData(false, 10)]
    public void When_a_show_and_a_hide_overlap_the_last_one_wins(bool showFirst, int framesBetween)
    {
        using var h = new Harness();
        var screen = MakeScreen(h);
        // A hide needs a visible screen to start from, so it is first shown at once, without a
        // fade.
        if (!showFirst)
            screen._Show(true);
        var cg = screen.canvasGroup!;

        if (showFirst)
            screen._Show();
        else
            screen._Hide();
        h.RunFrames(framesBetween);
        var alphaAtSwitch = cg.Alpha;
        if (showFirst)
            screen._Hide();
        else
            screen._Show();
        h.RunFrame();
        // The second fade carries on from where the first got to instead of jumping.
        Assert.True(MathF.Abs(cg.Alpha - alphaAtSwitch) < 0.1f, $"alpha jumped from {alphaAtSwitch} to {cg.Alpha}");

        h.RunFrames(60);
        // When the show came first the hide was last, so the object must be off with alpha 0; the
        // other rows expect the reverse.
        Assert.Equal(!showFirst, screen.GameObject.ActiveSelf);
        Assert.Equal(showFirst ? 0f : 1f, cg.Alpha);
        Assert.False(Game.UI.UI.IsFading(cg));
    }

    [Fact]
    public void An_instant_hide_stops_a_fade_in_that_is_still_running()
    {
        using var h = new Harness();
        var screen = MakeScreen(h);
        screen._Show();
        h.RunFrames(3);
        screen._Hide(true);
        Assert.False(screen.GameObject.ActiveSelf);
        // These frames give a surviving fade time to act: it would raise the alpha again after the
        // hide had set it to 0.
        h.RunFrames(30);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.Equal(0f, screen.canvasGroup!.Alpha);
    }

    [Fact]
    public void Fades_run_on_one_utility_object()
    {
        using var h = new Harness();
        var a = MakeScreen(h);
        // The second screen goes under the first one's canvas, because another MakeScreen call
        // would build a second canvas.
        var b = UiFixture.Element(a.GameObject.Transform.Parent!.GameObject, "Other", 0, 0, 10, 10).AddComponent<UIScreen>();
        a._Show();
        b._Show();
        h.RunFrames(2);
        a._Hide();
        var utilities = 0;
        foreach (var o in h.World.Objects)
        {
            // Destroyed objects may still be listed in the world, so only living ones are counted.
            if (o.Name == "UI_Utility" && o.IsAlive)
                utilities++;
        }

        Assert.Equal(1, utilities);
        Assert.NotNull(Game.UI.UI.instance);
        Assert.Equal("UI_Utility", Game.UI.UI.instance!.Name);
    }
}
