using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Progress;
using Redoubt.Game.Scenes;
using Redoubt.Game.Tests.Play;
using Redoubt.Game.UI;

namespace Redoubt.Game.Tests.Screens;

/// <summary>
/// Pause, a hint and the in-level perk screen (a stand-in holder here) opened and closed in
/// every awkward order: the game must end up running at the speed it had, with nothing up.
/// </summary>
public sealed class TimeOwnerTests
{
    /// <summary>Stands in for the in-level perk screen: it holds time and closes on Escape.</summary>
    private sealed class PerkScreenStandIn : IEscapeScreen
    {
        public bool Up { get; private set; }

        public void Open()
        {
            Up = true;
            TimeHold.Hold(this);
        }

        public void Close()
        {
            Up = false;
            TimeHold.Release(this);
        }

        public void OnEscape() => Close();
    }

    private static PlayDriver Start()
    {
        // The level's own first hint is taken as seen, so only the test's screens hold time.
        var d = new PlayDriver(new PlayUI.Options { tutorial = true }, beforeFirstFrame: () => Prefs.SetInt(SaveKeys.TutPathing, 1));
        d.Key(Key.Space);
        Assert.Equal(2f, Time.TimeScale);
        return d;
    }

    [Theory]
    [InlineData("P+ T+ P- T-")]
    [InlineData("T+ P+ T- P-")]
    [InlineData("P+ T+ Esc Esc")]
    [InlineData("T+ Esc")]
    [InlineData("K+ P+ K- P-")]
    [InlineData("P+ K+ Esc Esc")]
    [InlineData("T+ K+ T- K-")]
    [InlineData("K+ T+ P+ Esc Esc Esc")]
    [InlineData("P+ T+ K+ P- T- K-")]
    public void Every_order_of_opening_and_closing_ends_running_at_the_old_speed_with_nothing_up(string steps)
    {
        using var d = Start();
        var popup = UITutorial.instance!.tutShield!;
        var perk = new PerkScreenStandIn();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "P+": UIPauseScreen.Show(); break;
                case "P-": UIPauseScreen.Hide(); break;
                case "T+": popup._Show(0.25f); break;
                case "T-": popup._Hide(0.25f); break;
                case "K+": perk.Open(); break;
                case "K-": perk.Close(); break;
                case "Esc":
                    d.H.RunFrames(70); // past the hint's one real second
                    d.Key(Key.Escape);
                    break;
            }

            d.H.RunFrame();
            var anyUp = UIPauseScreen.IsShowing() || popup.IsOpen || perk.Up;
            Assert.Equal(anyUp ? 0f : 2f, Time.TimeScale);
        }

        d.H.RunFrames(30);
        Assert.False(TimeHold.IsHeld);
        Assert.False(UIPauseScreen.IsShowing());
        Assert.False(popup.IsOpen);
        Assert.False(perk.Up);
        Assert.Equal(2f, Time.TimeScale);
    }

    [Fact]
    public void Escape_closes_only_the_topmost_screen()
    {
        using var d = Start();
        var popup = UITutorial.instance!.tutShield!;
        UIPauseScreen.Show();
        popup._Show(0.25f);
        d.H.RunFrames(70);
        d.Key(Key.Escape);
        Assert.False(popup.IsOpen);
        Assert.True(UIPauseScreen.IsShowing());
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Space_and_Return_do_nothing_while_time_is_held_and_the_key_that_closes_a_hint_is_not_read_again()
    {
        using var d = Start();
        var waveBefore = Redoubt.Game.Waves.SpawnManager.GetCurrentWaveIndex();
        d.Key(Key.Escape);
        d.Key(Key.Space);
        d.Key(Key.Enter);
        Assert.Equal(2f, TimeHold.RunningScale);
        Assert.Equal(waveBefore, Redoubt.Game.Waves.SpawnManager.GetCurrentWaveIndex());
        d.Key(Key.Escape);
        Assert.Equal(2f, Time.TimeScale);

        var popup = UITutorial.instance!.tutShield!;
        popup._Show(0.25f);
        d.H.RunFrames(70);
        d.Key(Key.Space); // closes the hint, and only that
        Assert.False(popup.IsOpen);
        Assert.Equal(2f, Time.TimeScale);
        Assert.False(UIPauseScreen.IsShowing());
    }
}
