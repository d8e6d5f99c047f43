/*
 * Checks how the sky's tint behaves while colour rotation is on, off or switched midway.
 * Skybox_ColorChanger walks the tint round the colour wheel, and its static enableColorChange and
 * first decide whether it walks and where it starts. The first tests run a bare harness with a
 * fixed seed, so the random colours repeat, and Sky creates the component there in its menu or its
 * play form. The last test works the same switch through the options screen and then follows it
 * into a level.
 */
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Engine.Testing;
using Redoubt.Game.Decor;

namespace Redoubt.Game.Tests.Decor;

public class SkyColourTests
{
    private static Skybox_ColorChanger Sky(bool isMenu)
    {
        // The flag is set on an asset and the scene object is instantiated from it, so isMenu
        // already has its value when the component first runs.
        var template = GameObject.CreateAsset("Sky");
        template.AddComponent<Skybox_ColorChanger>().isMenu = isMenu;
        return GameObject.Instantiate(template).GetComponent<Skybox_ColorChanger>()!;
    }

    private static Color Tint() => RenderSettings.Skybox!.GetColor(RenderSettings.TintProperty);

    [Fact]
    public void With_rotation_stored_off_a_play_scene_gets_one_fixed_pastel_and_ignores_the_switch()
    {
        using var h = new Harness(seed: 3);
        // A stored 1 means that rotation is off: after the first frame enableColorChange is false.
        Prefs.SetInt(Skybox_ColorChanger.ColorRotationKey, 1);
        var sky = Sky(isMenu: false);
        h.RunFrame();
        Assert.False(Skybox_ColorChanger.enableColorChange);
        var tint = Tint();
        Assert.Equal(0.5f, tint.A);
        var channels = new[] { tint.R, tint.G, tint.B };
        // The pastel has two channels at full and a third between 0.55 and 0.75, which is why the
        // minimum is the one checked for range.
        Assert.Equal(2, channels.Count(c => c == 1f));
        Assert.InRange(channels.Min(), 0.55f, 0.75f);
        // In a play scene the component disables itself after setting the colour, so turning the
        // switch on later has no effect, even over 120 frames.
        Assert.False(sky.Enabled);

        Skybox_ColorChanger.enableColorChange = true;
        h.RunFrames(120);
        Assert.Equal(tint, Tint());
    }

    [Fact]
    public void In_the_menu_the_walk_starts_once_rotation_is_switched_on()
    {
        using var h = new Harness(seed: 3);
        Prefs.SetInt(Skybox_ColorChanger.ColorRotationKey, 1);
        // Unlike the play scene's sky, the menu's keeps watching the switch: its tint holds still
        // while rotation is off and starts to move within two frames of switching it on.
        Sky(isMenu: true);
        h.RunFrames(30);
        var still = Tint();
        h.RunFrames(30);
        Assert.Equal(still, Tint());

        Skybox_ColorChanger.enableColorChange = true;
        h.RunFrames(2);
        var start = Tint();
        Assert.Equal(1f, start.R);
        Assert.InRange(start.G, 0.55f, 0.8f);
        Assert.InRange(start.B, 0.55f, 0.8f);
        h.RunFrames(60);
        Assert.True(Tint().G > start.G, "the first step raises green");
    }

    [Fact]
    public void The_first_walk_of_the_run_starts_from_red_and_goes_through_yellow()
    {
        using var h = new Harness(seed: 11);
        Sky(isMenu: false);
        h.RunFrame();
        var c = Tint();
        Assert.Equal(1f, c.R);
        Assert.True(c.G < 0.6f && c.B < 0.85f, $"the walk should start near red, it is {c}");
        // The first walk clears this static flag, so skies created later no longer start from red.
        Assert.False(Skybox_ColorChanger.first);

        // A transition takes 2.5 to 5 seconds; by 6 s green is full and red is falling or done.
        h.RunGameSeconds(6);
        // The slowest first step ends at 5 s, and two of the shortest also take 5 s together, so
        // at 6 s green is at 1 whichever lengths were drawn.
        var later = Tint();
        Assert.Equal(1f, later.G);
    }

    [Fact]
    public void Later_scenes_start_anywhere_on_the_wheel()
    {
        var starts = new HashSet<(float, float, float)>();
        for (var seed = 1; seed <= 12; seed++)
        {
            using var h = new Harness(seed: seed);
            // Cleared by hand so that each seed behaves like a later scene; otherwise the walk
            // would start from red.
            Skybox_ColorChanger.first = false;
            Sky(isMenu: false);
            h.RunFrame();
            var c = Tint();
            // A colour is reduced to which of its channels are exactly 1, so (1, 0.6, 0.7) and (1,
            // 0.7, 0.6) count as one kind. Twelve seeds must give at least three kinds.
            starts.Add((c.R == 1f ? 1f : 0f, c.G == 1f ? 1f : 0f, c.B == 1f ? 1f : 0f));
        }

        Assert.True(starts.Count >= 3, $"twelve scenes started from only {starts.Count} kinds of colour");
    }

    [Fact]
    public void Switching_rotation_off_mid_step_freezes_the_colour_and_on_again_continues_it()
    {
        using var h = new Harness(seed: 5);
        Sky(isMenu: true);
        h.RunGameSeconds(1);
        Skybox_ColorChanger.enableColorChange = false;
        // One frame lets the component see the switch before the reference colour is taken.
        h.RunFrame();
        var frozen = Tint();
        h.RunGameSeconds(3);
        Assert.Equal(frozen, Tint());

        // The same step goes on (green still rising from red), it does not start a new one.
        Skybox_ColorChanger.enableColorChange = true;
        h.RunFrames(2);
        var resumed = Tint();
        // Red still at 1 with green rising is the mark of the interrupted first step.
        Assert.Equal(1f, resumed.R);
        h.RunGameSeconds(0.5);
        Assert.Equal(1f, Tint().R);
        Assert.True(Tint().G > resumed.G, "green keeps rising");
    }

    // The options' switch is the one the sky obeys: in the menu it stops and starts the walk at
    // once, and a level's sky (here a demonstration level's) walks while it is on.
    [Fact]
    public void The_options_colour_rotation_stops_and_starts_the_menu_sky_and_a_level_sky_walks_while_it_is_on()
    {
        using var w = new Redoubt.Game.Tests.FrontEnd.FrontEndWorld();
        w.H.World.Scenes.LoadScene(Redoubt.Game.Scenes.MenuScene.SceneName);
        w.H.RunFrames(3);
        Assert.True(Skybox_ColorChanger.enableColorChange);
        var sky0 = RenderSettings.EffectiveSkyColor;
        w.H.RunGameSeconds(1);
        Assert.NotEqual(sky0, RenderSettings.EffectiveSkyColor);

        w.Click(Redoubt.Game.UI.FrontEnd.UIMenuControl.instance!.buttonOption);
        var o = Redoubt.Game.UI.FrontEnd.UIOption.instance!;
        w.RunUntil(() => Redoubt.Game.Tests.FrontEnd.FrontEndWorld.IsUp(o), "the options");
        w.Click(o.buttonColorRotation);
        // The click takes effect over the next frames, so the colour to compare with is read after
        // them.
        w.H.RunFrames(2);
        Assert.False(Skybox_ColorChanger.enableColorChange);
        var frozen = RenderSettings.EffectiveSkyColor;
        w.H.RunGameSeconds(2);
        Assert.Equal(frozen, RenderSettings.EffectiveSkyColor);

        w.Click(o.buttonColorRotation);
        w.H.RunGameSeconds(1);
        Assert.NotEqual(frozen, RenderSettings.EffectiveSkyColor);

        // Rotation is on again since the second click, so the level's sky is expected to walk
        // without touching the switch.
        Redoubt.Game.Scenes.GameRunner.Start(w.H.World, new Redoubt.Game.Scenes.GameOptions { Demo = "Demo_Linear" });
        w.H.RunFrames(3);
        var level0 = RenderSettings.EffectiveSkyColor;
        Assert.NotNull(RenderSettings.Skybox);
        w.H.RunGameSeconds(1);
        Assert.NotEqual(level0, RenderSettings.EffectiveSkyColor);
    }
}
