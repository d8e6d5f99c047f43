using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;
using Redoubt.Game.Camera;
using Redoubt.Game.Core;
using Redoubt.Game.Decor;
using Redoubt.Game.Scenes;
using Redoubt.Game.Tests.FrontEnd;
using Redoubt.Game.Tests.Play;
using Redoubt.Game.UI;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Decor;

/// <summary>
/// The decoration behaviours where a player meets them: level 0 with its whole interface, and
/// the menu scene. Each is found attached and seen moving over frames.
/// </summary>
public sealed class DecorationInPlayTests
{
    [Fact]
    public void Both_portals_of_level_0_turn_a_ring_of_chevrons_with_game_time()
    {
        using var p = new PlayDriver();
        var rings = new List<TextureScrolling>();
        p.H.World.FindObjectsOfType(rings);
        Assert.Equal(["PortalN0", "PortalS0"], rings.Select(r => r.Transform.Parent!.GameObject.Name).Order());

        foreach (var ring in rings)
        {
            var line = ring.rend;
            Assert.NotNull(line);
            Assert.Equal("builtin:arrow", line!.Texture?.Path);
            Assert.True(line.Points.Count >= 8, $"{line.Points.Count} points");
            Assert.Equal(line.Points[0], line.Points[^1]); // a closed ring
        }

        var before = rings[0].rend!.TextureOffset.X;
        var t0 = p.H.World.Time.GameSeconds;
        p.H.RunFrames(30);
        var moved = rings[0].rend!.TextureOffset.X - before;
        var expected = -(float)(p.H.World.Time.GameSeconds - t0) * rings[0].scrollSpeed;
        Assert.True(MathF.Abs(expected) > 0.2f, $"game time barely moved: {expected}");
        Assert.Equal(expected, moved, 3);

        // Paused, the rings stand still.
        p.H.World.Time.TimeScale = 0f;
        p.H.RunFrame();
        var paused = rings[0].rend!.TextureOffset.X;
        p.H.RunFrames(20);
        Assert.Equal(paused, rings[0].rend!.TextureOffset.X);
    }

    [Fact]
    public void Creeps_on_the_corner_map_show_a_chevron_that_points_their_way_and_marches()
    {
        using var p = new PlayDriver();
        Assert.Equal(0, Engine.Camera.Main!.CullingMask & (1 << CameraRig.BlipLayer));
        p.Key(Key.Enter); // call the first wave now

        var creeps = new List<UnitCreep>();
        for (var i = 0; i < 600 && creeps.Count == 0; i++)
        {
            p.H.RunFrame();
            p.H.World.FindObjectsOfType(creeps);
        }

        Assert.NotEmpty(creeps);
        var creep = creeps[0];
        var anim = creep.GetComponent<CreepSpriteAnimation>();
        Assert.NotNull(anim);
        var arrow = anim!.spriteRenderer;
        Assert.NotNull(arrow);
        Assert.NotSame(creep.GameObject, arrow!.GameObject);
        Assert.Equal(CameraRig.BlipLayer, arrow.GameObject.Layer);

        // Both roads of level 0 leave their portals eastwards. The picture changes only when the
        // next frame of the march is due, so the heading of the spawn moment is left behind first.
        p.H.RunFrames(10);
        var shown = new HashSet<string>();
        for (var i = 0; i < 40; i++)
        {
            p.H.RunFrame();
            Assert.Equal(CreepSpriteAnimation._2DDir.E, anim.spriteDir);
            Assert.Contains(arrow.Sprite!, anim.spriteList_E);
            shown.Add(arrow.Sprite!.Path);

            // The chevron floats level over the creep's blip, where only the map's camera looks.
            var above = arrow.Transform.Position - creep.Transform.Position;
            Assert.Equal(0f, above.X, 3);
            Assert.Equal(0f, above.Z, 3);
            Assert.True(above.Y > Minimap.BlipHeight, $"{above.Y}");
        }

        // At eight frames a second, 40 frames at 60 per second show each of the four steps.
        Assert.Equal(4, shown.Count);
        Assert.All(shown, s => Assert.StartsWith("builtin:chevron-0-", s));
    }

    [Fact]
    public void Losing_life_flashes_the_screen_edge_once_and_low_life_rings_the_heart()
    {
        using var p = new PlayDriver();
        var flash = HudLayoutTests.Find(p, "LifeLostFlash").GetComponent<UI_Flashing>()!;
        var ring = HudLayoutTests.Find(p, "LowLifeGlow");
        var warning = p.H.World.FindObjectOfType<UILifeWarning>()!;
        Assert.False(flash.GameObject.ActiveSelf);
        Assert.False(ring.ActiveSelf);
        Assert.False(flash.canvasG!.BlocksRaycasts);

        // Life 15 in level 0: the ring waits for 4.
        Assert.Equal(15, GameControl.GetLife());
        Assert.Equal(4, warning.LowLifeLimit());

        GameControl.LostLife(1);
        p.H.RunFrame();
        Assert.True(flash.GameObject.ActiveSelf);
        Assert.False(ring.ActiveSelf);
        var bright = flash.canvasG!.Alpha;
        p.H.RunFrames(20);
        var dimmer = flash.canvasG.Alpha;
        Assert.True(bright > 0.7f && dimmer < bright - 0.2f, $"alpha {bright} then {dimmer}");

        // One second of game time later the flash is gone; a gain of life does not bring it back.
        p.H.RunFrames(45);
        Assert.False(flash.GameObject.ActiveSelf);
        GameControl.GainLife(1);
        p.H.RunFrame();
        Assert.False(flash.GameObject.ActiveSelf);

        GameControl.LostLife(11);
        p.H.RunFrame();
        Assert.Equal(4, GameControl.GetLife());
        Assert.True(ring.ActiveSelf);
        Assert.True(flash.GameObject.ActiveSelf);

        // The ring is grown past the heart once, on its first frame, and its alpha sways on game time.
        Assert.Equal(new Vector3(1.2f, 1.2f, 1f), ring.Transform.LocalScale);
        var alphas = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            p.H.RunFrame();
            alphas.Add(ring.GetComponent<CanvasGroup>()!.Alpha);
        }

        Assert.Equal(new Vector3(1.2f, 1.2f, 1f), ring.Transform.LocalScale);
        Assert.True(alphas.Max() - alphas.Min() > 0.4f, $"alpha from {alphas.Min()} to {alphas.Max()}");
        Assert.InRange(alphas.Min(), 0.15f - 1e-3f, 1f);

        // A life gained back above the limit puts the ring away.
        GameControl.GainLife(1);
        p.H.RunFrame();
        Assert.False(ring.ActiveSelf);
    }

    [Fact]
    public void The_menu_start_button_pulses_about_its_middle_on_real_time_even_while_paused()
    {
        using var w = new FrontEndWorld(levels: 1);
        w.H.World.Scenes.LoadScene(MenuScene.SceneName);
        w.H.RunFrames(5);
        w.H.World.Time.TimeScale = 0f;
        var button = w.H.World.FindObject("ButtonLevelSelect")!;
        var pulse = button.GetComponent<UI_AnimateScale>();
        Assert.NotNull(pulse);
        var rt = button.GetComponent<RectTransform>()!;

        var scales = new List<float>();
        var centres = new List<Vector2>();
        for (var i = 0; i < 40; i++)
        {
            w.H.RunFrame();
            scales.Add(button.Transform.LocalScale.X);
            centres.Add(rt.ScreenRect.Center);
        }

        Assert.True(scales.Max() - scales.Min() > pulse!.magnitude * 0.8f, $"scale from {scales.Min()} to {scales.Max()}");
        Assert.InRange(scales.Min(), 1f - 1e-4f, 1f + pulse.magnitude + 1e-4f);
        Assert.All(centres, c => Assert.True(Vector2.Distance(c, centres[0]) < 0.01f, $"centre moved to {c} from {centres[0]}"));
    }
}
