/*
 * Measures where the HUD pieces end up on screen at several resolutions and checks that they keep
 * clear of each other and of the keep. The screen size is set through a callback before the first
 * frame, a few frames then let the layout settle, and only after that are the rects read. Screen y
 * grows downwards, so a piece stands above another when its YMax is no greater than the other's Y.
 * One test also works out colour contrast from relative luminance.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Scenes;
using Redoubt.Game.UI;

namespace Redoubt.Game.Tests.Play;

/// <summary>Where the play screen's pieces land at the screen sizes players use: nothing hides another, and texts read.</summary>
public sealed class HudLayoutTests
{
    private static RectTransform Rect(PlayDriver p, string name) => Find(p, name).GetComponent<RectTransform>()!;

    /// <summary>An object by name, shown or hidden.</summary>
    internal static GameObject Find(PlayDriver p, string name)
    {
        // Only objects with a RectTransform are searched, and the first of several with the same
        // name wins. A missing name throws, so a renamed piece fails with its name in the message.
        var all = new List<RectTransform>();
        p.H.World.FindObjectsOfType(all, includeInactive: true);
        return all.FirstOrDefault(r => r.GameObject.Name == name)?.GameObject ?? throw new InvalidOperationException(name + " not found");
    }

    /// <summary>Sets the screen size before the play screen's first frame lays itself out.</summary>
    private static Action Screen(int width, int height) => () =>
    {
        // World.Current is read when the action runs, not when it is created, because the argument
        // is built before the driver's constructor has made its world.
        World.Current.Input.ScreenWidth = width;
        World.Current.Input.ScreenHeight = height;
    };

    /// <summary>
    /// Looks at the width alone, so it relies on Intersect returning an empty rect when the two
    /// miss each other vertically as well.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.Intersect(b).Width > 0f;

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1366, 768)]
    [InlineData(1280, 720)]
    public void The_keep_of_level_0_stays_clear_of_the_corner_map_at_the_start(int width, int height)
    {
        using var p = new PlayDriver(beforeFirstFrame: Screen(width, height));
        p.H.RunFrames(5);
        var map = Rect(p, "MinimapFrame").ScreenRect;
        var keep = p.H.World.FindObject("KeepTower")!.Transform.Position;

        // The plinth's rim on the ground and the top of the roof.
        var points = new List<Vector3> { keep + new Vector3(0f, 5.3f, 0f) };
        // Eight points on a circle of radius 2.1, 45 degrees apart: i = 0 lies along x, i = 2
        // along z.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            points.Add(keep + new Vector3(2.1f * MathF.Cos(a), 0f, 2.1f * MathF.Sin(a)));
        }

        foreach (var point in points)
        {
            var s = p.Screen(point);
            // Comes before the map check because a point off screen would pass that one without
            // meaning anything.
            Assert.True(s.X >= 0 && s.X < width && s.Y >= 0 && s.Y < height, $"{point} is off screen at {s}");
            Assert.False(map.Contains(s), $"{point} is under the map {map} at {s} ({width}×{height})");
        }
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1366, 768)]
    [InlineData(1280, 720)]
    public void With_drag_building_the_corner_map_stands_above_the_build_row(int width, int height)
    {
        // Level 0 started directly offers every tower, so the row is at its longest.
        using var p = new PlayDriver(new PlayUI.Options { buildMode = UIControl._BuildMode.DragNDrop }, beforeFirstFrame: Screen(width, height));
        p.H.RunFrames(5);
        var row = Rect(p, "ButtonRow").ScreenRect;
        var map = Rect(p, "MinimapFrame").ScreenRect;
        var abilities = Rect(p, "AbilityRow").ScreenRect;

        // A short row would clear the map easily, so the length is checked before the overlaps
        // count for anything.
        Assert.True(row.Width > 600f, $"the row {row} should hold every tower");
        Assert.False(Overlap(row, map), $"the map {map} covers the build row {row} ({width}×{height})");
        Assert.True(map.YMax <= row.Y, $"the map {map} should stand above the row {row}");
        Assert.True(map.Y >= 0f && map.XMax <= width, $"the map {map} left the screen");
        Assert.False(Overlap(row, abilities), $"the abilities {abilities} run into the build row {row}");
    }

    [Fact]
    public void With_point_building_the_corner_map_keeps_to_the_corner()
    {
        using var p = new PlayDriver(beforeFirstFrame: Screen(1366, 768));
        p.H.RunFrames(5);
        var map = Rect(p, "MinimapFrame").ScreenRect;
        // The gap between the map and the bottom of the screen: a YMax of 752 leaves 16 pixels,
        // which is within range.
        Assert.InRange(768f - map.YMax, 8f, 32f);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1366, 768)]
    public void The_spawn_countdown_bar_leaves_the_key_hints_readable_on_one_line(int width, int height)
    {
        using var p = new PlayDriver(beforeFirstFrame: Screen(width, height));
        p.H.RunFrames(2);
        var bar = Rect(p, "SpawnTimer").ScreenRect;
        var keys = new[] { "ButtonSpawn", "ButtonFF", "ButtonPause" }
            .Select(b => p.H.World.FindObject(b)!.Transform.Find("Key")!.GameObject.GetComponent<RectTransform>()!.ScreenRect)
            .ToList();
        Assert.False(Overlap(bar, keys[0]), $"bar {bar} covers the Return hint {keys[0]}");
        // The same Y to two decimals puts the hints on one line.
        Assert.All(keys, k => Assert.Equal(keys[0].Y, k.Y, 2));
        Assert.All(keys, k => Assert.False(Overlap(k, Rect(p, "WavePreview").ScreenRect), $"hint {k} runs into the wave preview"));
    }

    [Fact]
    public void Ability_costs_read_on_the_button_face_and_keep_off_the_icon_and_the_bar()
    {
        using var p = new PlayDriver();
        p.H.RunFrames(2);
        var button = UIAbilityButton.instance!.abilityButtons[0].rootObj!;
        var face = button.GetComponent<Image>()!.Color;
        var cost = button.Transform.Find("TextAlt2")!.GameObject.GetComponent<Text>()!;
        // An empty text would meet the contrast and overlap checks without showing a cost.
        Assert.False(string.IsNullOrEmpty(cost.Value));

        // Normal-size text wants a contrast of 4.5 : 1 or more against what is behind it.
        var ratio = Contrast(cost.Color, face);
        Assert.True(ratio >= 4.5f, $"cost colour {cost.Color} on face {face}: contrast {ratio:0.00}");

        var costRect = cost.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var icon = button.Transform.Find("Image")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var bar = button.Transform.Find("Cooldown")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        Assert.False(Overlap(costRect, icon), $"cost {costRect} over the icon {icon}");
        Assert.False(Overlap(costRect, bar), $"cost {costRect} over the cooldown bar {bar}");
    }

    /// <summary>
    /// Relative luminance from 0 for black to 1 for white; the three weights add up to 1. Alpha is
    /// ignored, so the colours are taken as opaque.
    /// </summary>
    private static float Luminance(Color c)
    {
        // Turns an sRGB channel in 0 to 1 into linear light, with a straight line near black and a
        // power curve above it: 0.5 becomes about 0.214.
        static float Channel(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return (0.2126f * Channel(c.R)) + (0.7152f * Channel(c.G)) + (0.0722f * Channel(c.B));
    }

    /// <summary>
    /// The lighter colour goes on top, so the order of arguments doesn't matter. The result runs
    /// from 1 for equal luminance to 21 for white on black (1.05 / 0.05), and the added 0.05 keeps
    /// black from dividing by zero.
    /// </summary>
    private static float Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
