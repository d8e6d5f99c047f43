using Redoubt.Engine;
using Redoubt.Game.Scenes;
using Redoubt.Game.Tests.Play;
using Redoubt.Game.UI;

namespace Redoubt.Game.Tests.Screens;

/// <summary>The one-time completion screen: it comes after a moment, waits for the player, and goes for good.</summary>
public sealed class CompletionTests
{
    [Fact]
    public void It_comes_up_after_a_moment_waits_for_a_key_and_is_not_shown_again()
    {
        using var d = new PlayDriver();
        UICompletion.EnableShow();
        var canvas = d.H.World.FindObject(PlayUI.HudCanvasName)!;
        var c = PlayUI.BuildCompletion(canvas);
        d.H.RunFrames(60); // a second: not seen yet, and not in the way
        Assert.Equal(0f, c.canvasGroup!.Alpha);
        Assert.False(c.canvasGroup.BlocksRaycasts);
        d.H.RunFrames(60);
        Assert.True(c.thisObj!.ActiveSelf);
        Assert.Equal(1f, c.canvasGroup.Alpha);
        Assert.False(c.waitingInput);

        // A key before it waits for one does nothing.
        d.Key(Key.A);
        Assert.True(c.thisObj.ActiveSelf);
        d.H.RunFrames(60);
        Assert.True(c.waitingInput);
        d.Key(Key.A);
        Assert.False(c.waitingInput);
        Assert.False(UICompletion.show);
        d.H.RunFrames(30);
        Assert.False(c.thisObj.ActiveSelf);

        var again = PlayUI.BuildCompletion(canvas);
        d.H.RunFrames(200);
        Assert.False(again.thisObj!.ActiveSelf);
    }

    [Fact]
    public void Clearing_the_last_level_for_the_first_time_asks_for_it()
    {
        using var d = new PlayDriver();
        var last = Progress.ProgressManager.GetTotalLevel() - 1;
        Progress.ProgressManager.CompleteLevel(last, 3);
        Assert.True(UICompletion.show);
    }
}
