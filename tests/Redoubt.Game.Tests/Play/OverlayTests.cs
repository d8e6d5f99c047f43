/*
 * Checks the overlays that follow things on the field: HP bars, floating texts, construction bars
 * and refusal messages. The overlays keep lists of items that are bound to a unit or tower while
 * in use, so the tests look for a bound or busy item, run the game on and watch that item change
 * or come free. Some waits count frames and others game seconds, and the difference matters once
 * the game is paused.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Core;
using Redoubt.Game.UI;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Tests.Play;

/// <summary>Bars and texts over the field while a wave runs.</summary>
public sealed class OverlayTests
{
    /// <summary>
    /// Builds the first tower of the panel on several nodes. A free node is asked for anew each
    /// round, after the previous build, with 0, 3, 6 and so on as the argument.
    /// </summary>
    private static void Defend(PlayDriver d, int towers)
    {
        RscManager.SetRscList(new List<int> { 5000, 0 });
        for (var k = 0; k < towers; k++)
        {
            var node = d.FreeNode(k * 3);
            d.ClickNode(node);
            d.Key(Key.Alpha1);
        }
    }

    [Fact]
    public void Hurt_creeps_get_an_HP_bar_over_them_and_hits_float_their_damage()
    {
        using var d = new PlayDriver();
        Defend(d, 6);
        var texts = new List<string>();
        // Subscribed before the wave is called, so that no text raised by a hit is missed.
        Vornel.onTextOverlayE += (m, _) => texts.Add(m);
        d.Key(Key.Enter);
        var hp = d.H.World.FindObjectOfType<UIOverlayHP>()!;
        UIHPOverlayItem? shown = null;
        d.H.RunUntil(() =>
        {
            foreach (var item in hp.overlayItemList)
            {
                // Being bound is not enough, as a creep at full health has an item too, with its
                // alpha at 0.
                if (item.unit is { } u && u.GetHPRatio() < 1f && item.canvasG!.Alpha > 0f)
                    shown = item;
            }

            return shown is not null;
        }, 6000);

        Assert.NotNull(shown);
        var unitScreen = d.Screen(shown!.unit!.GetPos() + new Vector3(0, 0.5f, 0));
        var bar = shown.rectT!.ScreenRect;
        Assert.InRange(bar.Center.X, unitScreen.X - 2, unitScreen.X + 2);
        // YMax is the bar's lower edge, which should rest on the point half a unit above the
        // creep.
        Assert.InRange(bar.YMax, unitScreen.Y - 2, unitScreen.Y + 2);
        Assert.Equal(shown.unit.GetHPRatio(), shown.slider!.Value, 3);

        var overlay = d.H.World.FindObjectOfType<UIOverlayText>()!;
        Assert.NotEmpty(texts);
        Assert.Contains(overlay.overlayItemList, i => !i.IsFree);
    }

    [Fact]
    public void A_creep_at_full_health_shows_no_bar()
    {
        using var d = new PlayDriver();
        d.Key(Key.Enter);
        d.H.RunUntil(() => SpawnManager.GetActiveUnitList().Count > 0, 3000);
        d.H.RunFrames(2);
        var hp = d.H.World.FindObjectOfType<UIOverlayHP>()!;
        // Makes sure that the loop below has at least one bound item to check.
        Assert.Contains(hp.overlayItemList, i => i.unit is not null);
        foreach (var item in hp.overlayItemList)
        {
            if (item.unit is not null)
                Assert.Equal(0f, item.canvasG!.Alpha);
        }
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void A_floating_text_starts_at_the_same_height_at_any_frame_rate(float frame)
    {
        using var d = new PlayDriver();
        d.H.FrameLength = frame;
        var overlay = d.H.World.FindObjectOfType<UIOverlayText>()!;
        overlay.Show("12", new Vector3(1, 0, 1));
        var item = overlay.overlayItemList.First(i => !i.IsFree);
        // No frame has run since Show, so the 0.5 of height comes from Show itself and not from a
        // first step of the rise.
        Assert.Equal(new Vector3(1, 0.5f, 1), item.targetPos);
    }

    [Fact]
    public void A_floating_text_rises_and_is_gone_after_half_a_second_of_game_time()
    {
        using var d = new PlayDriver();
        var overlay = d.H.World.FindObjectOfType<UIOverlayText>()!;
        overlay.Show("7", new Vector3(0, 0, 0));
        var item = overlay.overlayItemList.First(i => !i.IsFree);
        d.H.RunGameSeconds(0.2);
        Assert.Equal(1f, item.canvasG!.Alpha);
        Assert.True(item.targetPos.Y > 0.55f);
        // Brings the total to 0.55 seconds, just past the half second the text lasts.
        d.H.RunGameSeconds(0.35);
        Assert.True(item.IsFree);
    }

    [Fact]
    public void A_new_tower_gets_a_construction_bar_that_fills_and_goes()
    {
        using var d = new PlayDriver();
        var node = d.FreeNode();
        d.ClickNode(node);
        d.Key(Key.Alpha1);

        // The tower starts building once it has been set up, a frame or two after it appears.
        d.H.RunFrames(3);
        var con = d.H.World.FindObjectOfType<UIOverlayConstruct>()!;
        var item = con.overlayItemList.First(i => i.tower is not null);
        var first = item.slider!.Value;
        d.H.RunFrames(30);
        Assert.True(item.slider.Value > first);
        // The item lets go of its tower when construction ends, and that is the signal waited for
        // here.
        d.H.RunUntil(() => item.tower is null, 3000);
        Assert.False(item.thisObj!.ActiveSelf);
    }

    [Fact]
    public void Two_refusals_in_a_row_show_two_messages_the_later_on_top_and_both_go_while_paused()
    {
        using var d = new PlayDriver();
        GameControl.InvalidAction("资源不足");
        GameControl.InvalidAction("无法在此建造");
        d.H.RunFrame();
        Assert.Equal(new[] { "资源不足", "无法在此建造" }, d.Messages());
        d.Key(Key.Escape);
        // 3.5 * 60 gives 210 frames. The game is paused meanwhile, so the messages must run out
        // without game time moving.
        d.H.RunFrames((int)(3.5f * 60));
        Assert.Empty(d.Messages());
    }
}
