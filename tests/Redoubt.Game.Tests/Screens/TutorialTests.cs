/*
 * Plays the one-time hints in a level built with the tutorial option and checks when each opens,
 * what closes it and what it leaves in Prefs. A hint has a saved key that marks it as used, holds
 * time while it is open, and ignores input for its first real second, so tests run 60 or 70 frames
 * before closing one. Tests about other hints set the pathing key before the first frame,
 * otherwise the level's own hint would open and hold time too.
 */
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Progress;
using Redoubt.Game.Scenes;
using Redoubt.Game.Tests.Play;
using Redoubt.Game.UI;

namespace Redoubt.Game.Tests.Screens;

/// <summary>The one-time hints: when they come, that they come once, and how they close.</summary>
public sealed class TutorialTests
{
    /// <summary>
    /// The saved keys the reset is checked against; a new hint's key has to be added here to be
    /// covered.
    /// </summary>
    private static readonly string[] Keys = [SaveKeys.TutPathing, SaveKeys.TutSpawn, SaveKeys.TutShield, SaveKeys.TutUpgrade, SaveKeys.TutBlock];

    [Fact]
    public void The_pathing_hint_comes_a_second_into_the_first_level_once_and_sets_its_key()
    {
        using var d = new PlayDriver(new PlayUI.Options { tutorial = true });
        var popup = UITutorial.instance!.tutPathing!;
        // The key is set when the hint is scheduled, about a second before the popup opens, so a 1
        // means the hint has been used up and not that it was seen.
        Assert.Equal(1, Prefs.GetInt(SaveKeys.TutPathing));
        var start = Time.GameSeconds;
        Assert.True(d.H.RunUntil(() => popup.IsOpen, 600));
        Assert.InRange(Time.GameSeconds, 0.95, 1.1 + start);
        Assert.Equal(0f, Time.TimeScale);
        Assert.StartsWith("敌人沿着箭头走向你的基地", popup.lbBody!.Value, StringComparison.Ordinal); // the level's own words

        // A click in the first real second is ignored; one after it closes the hint.
        d.Click(new System.Numerics.Vector2(683, 384));
        Assert.True(popup.IsOpen);
        // Frames go on while game time is frozen, so the popup's one-second guard has to run on
        // real time.
        d.H.RunFrames(60);
        d.Click(new System.Numerics.Vector2(683, 384));
        Assert.False(popup.IsOpen);
        Assert.Equal(1f, Time.TimeScale);

        // Due no more: asking again shows nothing.
        UITutorial.instance.ShowPathing();
        d.H.RunFrames(120);
        Assert.False(popup.IsOpen);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    public void The_click_on_a_hint_never_reaches_the_field_beneath(int framesOpen)
    {
        using var d = new PlayDriver(new PlayUI.Options { tutorial = true });
        var popup = UITutorial.instance!.tutPathing!;
        Assert.True(d.H.RunUntil(() => popup.IsOpen, 600));
        d.H.RunFrames(framesOpen);
        d.ClickNode(d.FreeNode());
        d.H.RunFrames(5);
        // The two cases lie on either side of the guard of about 60 frames: with 0 the click is
        // ignored and the hint stays, with 90 it closes the hint. In neither may the click on a
        // free node bring up the build buttons.
        Assert.Equal(framesOpen > 60, !popup.IsOpen);
        Assert.False(UIBuildButton.IsShowing());
    }

    [Fact]
    public void A_hint_already_shown_stays_away()
    {
        using var d = new PlayDriver(new PlayUI.Options { tutorial = true }, beforeFirstFrame: () => Prefs.SetInt(SaveKeys.TutPathing, 1));
        d.H.RunFrames(180);
        Assert.False(UITutorial.instance!.tutPathing!.IsOpen);
        Assert.False(TimeHold.IsHeld);
    }

    [Fact]
    public void A_follow_up_opens_at_once_and_time_stays_frozen_until_the_last_closes()
    {
        using var d = new PlayDriver(new PlayUI.Options { tutorial = true }, beforeFirstFrame: () => Prefs.SetInt(SaveKeys.TutPathing, 1));
        d.Key(Key.Space);
        var first = UITutorial.instance!.tutBlocks!;
        // Hints are chained through nextItem, and closing one opens the next within the same key
        // press.
        var second = first.nextItem!;
        UITutorial.instance.ShowBlocks();
        Assert.True(d.H.RunUntil(() => first.IsOpen, 600));
        d.H.RunFrames(70);
        d.Key(Key.A);
        Assert.False(first.IsOpen);
        Assert.True(second.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        // The follow-up has its own second of ignored input, so the wait is needed again.
        d.H.RunFrames(70);
        d.Key(Key.A);
        Assert.False(second.IsOpen);
        Assert.Equal(2f, Time.TimeScale);
    }

    [Fact]
    public void The_upgrade_hint_waits_for_perk_currency_and_shows_it()
    {
        using var d = new PlayDriver(new PlayUI.Options { tutorial = true }, beforeFirstFrame: () => Prefs.SetInt(SaveKeys.TutPathing, 1));
        var popup = UITutorial.instance!.tutUpgrade!;
        Perks.PerkManager.instance!.rsc = 0;
        UITutorial.ShowUpgrade();
        d.H.RunFrames(120);
        Assert.False(popup.IsOpen);
        // Asking without any currency must not use the hint up: the key stays unset, so the later
        // call can still show it.
        Assert.NotEqual(1, Prefs.GetInt(SaveKeys.TutUpgrade));

        Perks.PerkManager.instance.rsc = 3;
        UITutorial.ShowUpgrade();
        Assert.True(d.H.RunUntil(() => popup.IsOpen, 600));
        Assert.Equal("3", popup.lbRsc!.Value);
    }

    [Fact]
    public void Resetting_makes_every_hint_due_again()
    {
        using var h = new Redoubt.Engine.Testing.Harness();
        foreach (var k in Keys)
            Prefs.SetInt(k, 1);
        UITutorial.ResetTutorial();
        // The default of 7 tells a stored 0 from a missing key: a reset that only deleted the keys
        // would read 7 here and fail.
        Assert.All(Keys, k => Assert.Equal(0, Prefs.GetInt(k, 7)));
    }
}
