/*
 * Covers the static helpers of the game's UI class, along with UIButton.Clone: item lookup, scale
 * factor, waits in real seconds and the blur fade. The class is reached through the alias GameUI,
 * since inside this namespace the bare name UI means the namespace itself. Waits and fades run as
 * routines on the utility object that GameUI.Init creates, so tests of them call Init first and
 * then step frames.
 */
using System.Collections;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;
using Redoubt.Game.Core;
using Redoubt.Game.UI;
using GameUI = Redoubt.Game.UI.UI;

namespace Redoubt.Game.Tests.UI;

public class UITests
{
    [Theory]
    [InlineData("", "Button")]
    [InlineData("Button2", "Button2")]
    public void Clone_places_a_copy_beside_the_source_offset_and_named(string lbl, string expectedName)
    {
        using var h = new Harness();
        var canvas = UiFixture.Canvas(h);
        var (src, _) = UiFixture.Button(canvas);
        src.rootObj!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(10, 20);
        src.rootObj.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);

        var copy = UIButton.Clone(src.rootObj, lbl, new Vector3(120, 0, 0));

        Assert.Equal(expectedName, copy.rootObj!.Name);
        Assert.Same(canvas.Transform, copy.rootT!.Parent);
        // The offset is added to the source's position: 10 + 120 = 130 across and 20 + 0 = 20 down
        // the other axis, while the scale is carried over unchanged.
        Assert.Equal(new Vector2(130, 20), copy.rectT!.AnchoredPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), copy.rootT.LocalScale);
        // Different instances show that the copy looked up its parts in its own hierarchy and does
        // not still point at the source's.
        Assert.NotSame(src.button, copy.button);
        Assert.NotNull(copy.button);
        Assert.NotSame(src.lbMain, copy.lbMain);
        Assert.NotNull(copy.lbMain);
        // The copy's relay is its own and has no callbacks until the copy's owner sets them.
        var relay = copy.rootObj.GetComponent<UIItemCallback>()!;
        Assert.Same(copy.rootObj, relay.thisObj);
        Assert.Null(relay.downCB);
    }

    [Fact]
    public void Item_index_is_the_first_match_and_zero_when_there_is_none()
    {
        using var h = new Harness();
        var canvas = UiFixture.Canvas(h);
        var list = new List<UIButton>();
        for (var i = 0; i < 3; i++)
            list.Add(UiFixture.Button(canvas, "B" + i).Button);
        var stranger = UiFixture.Element(canvas, "Stranger", 0, 0, 1, 1);

        Assert.Equal(2, GameUI.GetItemIndex(list[2].rootObj, list));
        // No match and a null item both give 0, the same answer as for the first entry, so the
        // result alone does not prove that the item is in the list.
        Assert.Equal(0, GameUI.GetItemIndex(stranger, list));
        Assert.Equal(0, GameUI.GetItemIndex(null, list));
    }

    [Theory]
    [InlineData(1366, 1366f, 1f)]
    [InlineData(1920, 1366f, 1366f / 1920f)]
    [InlineData(1024, 1024f, 1f)]
    [InlineData(2048, 1024f, 0.5f)]
    public void Scale_factor_is_the_reference_width_over_the_screen_width(int screenWidth, float referenceWidth, float expected)
    {
        using var h = new Harness();
        h.World.Input.ScreenWidth = screenWidth;
        // Rows with 1366 create no UIControl and so test the fallback width. The others set their
        // own: 1024 / 2048 gives 0.5.
        if (referenceWidth != 1366f)
            new GameObject("UIControl").AddComponent<UIControl>().scaleReferenceWidth = referenceWidth;
        Assert.Equal(expected, GameUI.GetScaleFactor(), 5);
    }

    [Fact]
    public void Real_second_waits_end_on_time_while_paused()
    {
        // With frames of 0.1 s, one second is 10 frames; the 20 run below leave room, and the
        // tolerance of 0.05 s is half a frame.
        using var h = new Harness(frameLength: 0.1f);
        GameUI.Init();
        Time.TimeScale = 0f;
        var start = h.World.Time.RealSeconds;
        double? ended = null;
        GameUI.instance!.StartRoutine(Wait());
        h.RunFrames(20);
        Assert.NotNull(ended);
        Assert.Equal(1.0, ended!.Value - start, 0.05);

        // The variable ended stays null until the wait is over, so it records both that the
        // routine resumed and when.
        IEnumerator Wait()
        {
            yield return GameUI.WaitForRealSeconds(1f);
            ended = h.World.Time.RealSeconds;
        }
    }

    [Fact]
    public void Blur_fades_over_a_quarter_second_and_switches_off_at_zero_on_desktop_only()
    {
        using var h = new Harness();
        var blur = new GameObject("Camera").AddComponent<ScreenBlur>();
        // The blur starts switched off, so Enabled tells whether a FadeBlur call took hold.
        blur.Enabled = false;

        GameUI.FadeBlur(blur, 0, 2);
        Assert.False(blur.Enabled); // no utility object yet

        GameUI.Init();
        DevControl.isMobile = true;
        GameUI.FadeBlur(blur, 0, 2);
        Assert.False(blur.Enabled);

        // The flag is static and outlives this test's harness, so it has to be back at false for
        // the desktop half and for whatever runs next.
        DevControl.isMobile = false;
        GameUI.FadeBlur(blur, 0, 2);
        Assert.True(blur.Enabled);
        var start = h.World.Time.RealSeconds;
        Assert.True(h.RunUntil(() => blur.BlurSize >= 2f, 60));
        Assert.Equal(0.25, h.World.Time.RealSeconds - start, 0.02);
        // Twenty frames must cover the way back; at size 0 the component itself is switched off,
        // not just left without effect.
        GameUI.FadeBlur(blur, 2, 0);
        h.RunFrames(20);
        Assert.Equal(0f, blur.BlurSize);
        Assert.False(blur.Enabled);
    }
}
