/*
 * Tests the minimap: how items get blips from per-kind pools, when blips and arrows follow their
 * items, and how the overhead camera and clicks relate to the map's rectangle. MakeMap and Item
 * build their objects as templates and instantiate them, so that fields are set before the live
 * copies are enabled. An item can ask for its blip on being enabled, or be picked up later if no
 * map exists yet. Blips sit 500 units above their items, and their positions are refreshed as
 * frames run, so tests move an item first and then run a frame.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;
using Redoubt.Game.Camera;

namespace Redoubt.Game.Tests.Camera;

public class MinimapTests
{
    /// <summary>A minimap with three blip kinds, its rectangle 200 × 100 in the screen's bottom-right corner, and an overhead camera.</summary>
    private static Minimap MakeMap()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var frame = new GameObject("Frame");
        frame.Transform.SetParent(canvas.Transform, keepWorld: false);
        var rect = frame.AddComponent<RectTransform>();
        // The corner (1, 1) is the bottom right, as screen Y runs downwards. On 1366 × 768 the
        // rectangle therefore covers x from 1166 and y from 668.
        rect.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(200f, 100f));

        var camObj = new GameObject("MapCam");
        // The camera has to be above the blips at 500, and its far clip of 1000 still reaches the
        // ground 600 units below.
        camObj.Transform.Position = new Vector3(0f, 600f, 0f);
        camObj.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var cam = camObj.AddComponent<Engine.Camera>();
        cam.Orthographic = true;
        // This is half the visible height, so the map shows 20 units in depth and, with a
        // rectangle twice as wide as high, 40 units across.
        cam.OrthographicSize = 10f;
        cam.FarClip = 1000f;

        var template = GameObject.CreateAsset("Minimap");
        var map = template.AddComponent<Minimap>();
        map.cam = cam;
        map.mapRectT = rect;
        // The order fixes the kind numbers: 0 for creeps, 1 for towers and 2 for goals.
        foreach (var name in new[] { "Creep", "Tower", "Goal" })
            map.blipPrefabList.Add(GameObject.CreateAsset("Blip" + name));
        return GameObject.Instantiate(template).GetComponent<Minimap>()!;
    }

    private static MinimapItem Item(int kind, Vector3 pos)
    {
        // From a template, as creeps and towers are: the kind is set before the item is enabled.
        var template = GameObject.CreateAsset("Item" + kind);
        template.AddComponent<MinimapItem>().blipIdx = kind;
        return GameObject.Instantiate(template, pos).GetComponent<MinimapItem>()!;
    }

    [Theory]
    [InlineData(0, "BlipCreep")]
    [InlineData(2, "BlipGoal")]
    [InlineData(7, "BlipGoal")]
    [InlineData(-3, "BlipCreep")]
    public void A_blip_kind_outside_the_templates_is_held_to_the_nearest_one(int kind, string template)
    {
        using var h = new Harness();
        var map = MakeMap();
        var item = Item(kind, new Vector3(2f, 0f, 3f));
        Assert.NotNull(item.blipT);
        Assert.StartsWith(template, item.blipT!.GameObject.Name);
        Assert.Same(map.blipsParent, item.blipT.Parent);
        // No frame has been run, so the blip must be placed as soon as the item is added.
        Assert.Equal(new Vector3(2f, 500f, 3f), item.blipT.Position);
    }

    [Fact]
    public void Blips_are_pooled_per_kind_and_an_item_added_twice_is_tracked_once()
    {
        using var h = new Harness();
        var map = MakeMap();
        var a = Item(1, Vector3.Zero);
        // The item was already added when it was enabled. Adding it again still answers true but
        // must not create a second entry.
        Assert.True(Minimap.AddItem(a));
        Assert.Single(map.itemList);

        var blip = a.blipT!;
        // Disabling the item gives its blip back: the item forgets it, the blip is hidden, and the
        // object stays in the pool for the next item of that kind.
        a.GameObject.SetActive(false);
        Assert.Null(a.blipT);
        Assert.False(blip.GameObject.ActiveSelf);
        Assert.Empty(map.itemList);

        var b = Item(1, new Vector3(5f, 0f, 0f));
        Assert.Same(blip, b.blipT);
        Assert.Single(map.blipList[1]);
        // The only pooled blip of this kind is in use by the second item, so a third one makes the
        // pool grow to two.
        var c = Item(1, Vector3.Zero);
        Assert.NotSame(blip, c.blipT);
        Assert.Equal(2, map.blipList[1].Count);
    }

    [Fact]
    public void An_item_made_before_the_minimap_is_tracked_from_the_first_frame_the_map_exists()
    {
        using var h = new Harness();
        var item = Item(0, new Vector3(1f, 0f, 1f));
        // Without a map the item has to wait with no blip and without failing.
        h.RunFrames(3);
        Assert.Null(item.blipT);

        var map = MakeMap();
        h.RunFrame();
        Assert.Contains(item, map.itemList);
        Assert.NotNull(item.blipT);
        // An item that keeps looking for a map after being tracked would show up here as a second
        // entry.
        h.RunFrames(3);
        Assert.Single(map.itemList);
    }

    [Fact]
    public void Blips_hold_still_while_the_player_presses_outside_the_map_and_catch_up_after()
    {
        using var h = new Harness();
        MakeMap();
        var item = Item(0, Vector3.Zero);
        h.RunFrame();

        // This point is well outside the map's rectangle, so the press counts as a press on the
        // game view.
        h.Pointer.Move(300f, 300f);
        h.Pointer.Press();
        item.Transform.Position = new Vector3(4f, 0f, 0f);
        h.RunFrames(3);
        Assert.Equal(new Vector3(0f, 500f, 0f), item.blipT!.Position);

        // Inside the map's rectangle (bottom right of 1366 × 768) they move even while pressed.
        h.Pointer.Move(1300f, 740f);
        h.RunFrame();
        Assert.Equal(new Vector3(4f, 500f, 0f), item.blipT.Position);

        // The button is still held while the pointer leaves the map, so the blip freezes again at
        // x = 4 although the item goes on to 6.
        h.Pointer.Move(300f, 300f);
        item.Transform.Position = new Vector3(6f, 0f, 0f);
        h.RunFrame();
        Assert.Equal(4f, item.blipT.Position.X);
        h.Pointer.Release();
        h.RunFrame();
        Assert.Equal(new Vector3(6f, 500f, 0f), item.blipT.Position);
    }

    /// <summary>A creep-like item that turns and tilts, with its map arrow on a child as the creep templates have it.</summary>
    private static (MinimapItem Item, Transform Arrow) ItemWithArrow(Vector3 pos)
    {
        var item = Item(0, pos);
        // The item is tilted before the arrow is attached, so the arrow inherits a slant that the
        // marker has to cancel.
        item.Transform.EulerAngles = new Vector3(20f, 45f, 0f);
        var arrow = new GameObject("MapArrow");
        arrow.Transform.SetParent(item.Transform, keepWorld: false);
        arrow.AddComponent<MinimapMarker>();
        return (item, arrow.Transform);
    }

    [Fact]
    public void The_map_arrow_stays_level_just_above_its_blip_however_the_item_moves_and_turns()
    {
        using var h = new Harness();
        MakeMap();
        var (item, arrow) = ItemWithArrow(new Vector3(1f, 0f, 2f));
        h.RunFrame();
        item.Transform.Position = new Vector3(-3f, 0.5f, 4f);
        item.Transform.EulerAngles = new Vector3(-10f, 200f, 15f);
        h.RunFrame();

        // With the item at height 0.5 the blip is at 500.5 and the arrow one unit higher, at
        // 501.5.
        var want = new Vector3(-3f, 0.5f + Minimap.BlipHeight + 1f, 4f);
        Assert.True(Vector3.Distance(want, arrow.Position) < 1e-3f, $"arrow at {arrow.Position}");
        // A rotation and its negated quaternion mean the same turn, so the sign of the dot product
        // is dropped. The bound allows an error of less than two degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, arrow.Rotation)) > 0.9999f, $"arrow turned to {arrow.Rotation}");
        Assert.True(Vector3.Distance(new Vector3(-3f, Minimap.BlipHeight + 0.5f, 4f), item.blipT!.Position) < 1e-3f);
    }

    [Fact]
    public void A_world_no_window_shows_leaves_blips_and_arrows_be_and_they_catch_up_once_it_is_shown()
    {
        using var h = new Harness();
        MakeMap();
        var (item, arrow) = ItemWithArrow(Vector3.Zero);
        h.RunFrame();
        var blipAt = item.blipT!.Position;
        var arrowLocal = arrow.LocalPosition;

        h.World.Unseen = true;
        item.Transform.Position = new Vector3(5f, 0f, -2f);
        item.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        h.RunFrames(2);
        Assert.Equal(blipAt, item.blipT.Position);
        // Only the local position is held: as a child, the arrow still moves through the world
        // with its item.
        Assert.Equal(arrowLocal, arrow.LocalPosition);

        h.World.Unseen = false;
        h.RunFrame();
        Assert.True(Vector3.Distance(new Vector3(5f, Minimap.BlipHeight, -2f), item.blipT.Position) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(5f, Minimap.BlipHeight + 1f, -2f), arrow.Position) < 1e-3f);
    }

    [Fact]
    public void Blips_turn_with_their_item_only_when_rotation_is_tracked()
    {
        using var h = new Harness();
        var map = MakeMap();
        var item = Item(0, Vector3.Zero);
        item.Transform.EulerAngles = new Vector3(30f, 70f, 10f);
        h.RunFrame();
        Assert.Equal(Quaternion.Identity, item.blipT!.Rotation);
        map.trackRotation = true;
        h.RunFrame();
        var e = MathUtil.ToEuler(item.blipT.Rotation);
        // The remainder accepts a full turn of 360° as well as 0°, since both mean level.
        Assert.Equal(0f, MathF.Abs(e.X) % 360f, 2);
        Assert.Equal(0f, MathF.Abs(e.Z) % 360f, 2);
        // The yaw is compared with the one read from the item's own rotation, so both sides go
        // through the same conversion.
        Assert.Equal(MathUtil.ToEuler(item.Transform.Rotation).Y, e.Y, 2);
    }

    [Fact]
    public void The_overhead_camera_draws_into_the_map_rectangle_and_a_click_there_moves_the_camera()
    {
        // The rig is needed because a click on the map moves its pivot.
        using var f = new CameraRigFixture();
        var map = MakeMap();
        f.H.RunFrame();
        var vp = map.cam!.Viewport;
        // The viewport is given as left, top, width and height in fractions of the screen: 1366 -
        // 200 = 1166 and 768 - 100 = 668.
        Assert.Equal(new Vector4(1166f / 1366f, 668f / 768f, 200f / 1366f, 100f / 768f), vp);

        // The map shows x −20 … 20 and z −10 … 10; its right-hand quarter is x = 10.
        f.H.Pointer.Click(1366f - 50f, 768f - 50f);
        Assert.Equal(10f, f.Pivot.Position.X, 2);
        Assert.Equal(0f, f.Pivot.Position.Z, 2);
    }
}
