/*
 * Drives the ability buttons of a running level through pointer and key input and checks the
 * results in the ability manager and on screen. A test starts its own PlayDriver, picks an ability
 * by its properties, arms it through its button or key and then clicks, drags or releases
 * somewhere. Ability lists, buttons and hot keys share one index, which ties the helpers together.
 * Energy read beforehand is the main evidence: it falls by the ability's cost when a shot goes off
 * and stays the same when it is cancelled or refused.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Abilities;
using Redoubt.Game.Scenes;
using Redoubt.Game.UI;

namespace Redoubt.Game.Tests.Play;

/// <summary>Abilities armed, aimed and fired by clicks, in both target modes, with their refusals.</summary>
public sealed class AbilityInputTests
{
    /// <summary>
    /// The first five frames let the level and its interface come up before a test touches the
    /// buttons. The caller owns the driver and disposes it.
    /// </summary>
    private static PlayDriver Start(UIControl._TargetMode mode = UIControl._TargetMode.SelectNDeploy)
    {
        var d = new PlayDriver(new PlayUI.Options { targetMode = mode });
        d.H.RunFrames(5);
        return d;
    }

    private static GameObject Button(int i) => UIAbilityButton.instance!.abilityButtons[i].rootObj!;

    /// <summary>
    /// Returns the first match and throws when there is none, so a level without a suitable ability
    /// fails here and not later with a bad index.
    /// </summary>
    private static int IndexWhere(Func<Ability, bool> pick)
    {
        var list = AbilityManager.GetAbilityList();
        for (var i = 0; i < list.Count; i++)
        {
            if (pick(list[i]))
                return i;
        }

        throw new InvalidOperationException("no such ability");
    }

    /// <summary>
    /// Picks an ability that is aimed at enemies but does not insist on a unit under the pointer,
    /// so a click on bare ground is a valid shot.
    /// </summary>
    private static int Strike() => IndexWhere(a => a.requireTargetSelection && a.MustTargetHostile() && !a.requireUnitAsTarget);

    // A point of the field's ground, away from the interface.
    private static Vector2 Ground(PlayDriver d) => d.Screen(d.Field.GetNode(d.FreeNode())!.pos);

    [Fact]
    public void Every_ability_has_a_button_with_an_icon_and_its_cost()
    {
        using var d = Start();
        var list = AbilityManager.GetAbilityList();
        Assert.NotEmpty(list);
        // Equal counts also make the shared index in the loop below valid for both lists.
        Assert.Equal(list.Count, UIAbilityButton.instance!.abilityButtons.Count);
        for (var i = 0; i < list.Count; i++)
        {
            var b = UIAbilityButton.instance.abilityButtons[i];
            // An icon may be a sprite on the image itself or be built from child objects.
            Assert.True(b.imgMain!.Sprite is not null || b.imgMain.Transform.ChildCount > 0, $"ability {i} has no icon");
            Assert.Equal(list[i].GetCost().ToString(System.Globalization.CultureInfo.InvariantCulture), b.lbAlt2!.Value);
        }
    }

    [Fact]
    public void Select_and_deploy_the_choosing_tap_does_not_fire_the_next_tap_on_the_map_does()
    {
        using var d = Start();
        var i = Strike();
        var energy = AbilityManager.GetRsc();
        var cost = AbilityManager.GetAbility(i)!.GetCost();

        d.Click(Button(i));
        // Waiting a few frames with the ability armed shows that the tap that chose it is not also
        // taken as the tap that fires it.
        d.H.RunFrames(3);
        Assert.True(UIControl.InTargetSelectionMode());
        Assert.Equal(energy, AbilityManager.GetRsc());
        Assert.True(UIAbilityButton.instance!.abilityButtons[i].imgHighlight!.Enabled);

        d.Click(Ground(d));

        Assert.False(UIControl.InTargetSelectionMode());
        Assert.Equal(energy - cost, AbilityManager.GetRsc());
        Assert.True(AbilityManager.GetAbility(i)!.OnCooldown());
        // After the shot the button swaps its armed highlight for the cooldown overlay.
        Assert.True(UIAbilityButton.instance.abilityButtons[i].imgAlt!.Enabled);
        Assert.False(UIAbilityButton.instance.abilityButtons[i].imgHighlight!.Enabled);
    }

    [Fact]
    public void A_tap_on_the_map_that_is_no_target_disarms_without_spending()
    {
        using var d = Start();
        // This level's copy of the strike is made to need a creep under the pointer; the ground is none.
        var i = Strike();
        // Changed after the index was found, because the strike search leaves out abilities that
        // need a unit.
        AbilityManager.GetAbility(i)!.requireUnitAsTarget = true;
        var energy = AbilityManager.GetRsc();
        d.Click(Button(i));
        d.H.RunFrames(3);
        d.Click(Ground(d));

        Assert.False(UIControl.InTargetSelectionMode());
        Assert.Equal(energy, AbilityManager.GetRsc());
        Assert.Contains(d.H.LogCapture.Lines, l => l.Message == "target not valid");
    }

    [Fact]
    public void A_map_press_while_armed_selects_nothing_and_builds_nothing()
    {
        using var d = Start();
        d.Click(Button(Strike()));
        d.H.RunFrames(3);
        // The click lands on a free building node, where an unarmed press could open the build
        // menu; the armed ability has to take it instead.
        d.ClickNode(d.FreeNode());
        Assert.False(UIBuildButton.IsShowing());
        Assert.Empty(Redoubt.Game.Building.TowerManager.GetActiveTowerList());
    }

    /// <summary>
    /// All three ways out must leave the ability unarmed, unspent and off cooldown.
    /// </summary>
    [Theory]
    [InlineData("right")]
    [InlineData("again")]
    [InlineData("clear")]
    public void An_armed_ability_is_cancelled_by_the_right_button_a_second_press_or_the_clear_button(string how)
    {
        using var d = Start();
        var i = Strike();
        var energy = AbilityManager.GetRsc();
        d.Click(Button(i));
        d.H.RunFrames(3);
        Assert.True(UIControl.InTargetSelectionMode());

        switch (how)
        {
            case "right":
                // Pointer button 1 is the right one; its click lands on ground that would be a
                // valid target for the left.
                d.Click(Ground(d), 1);
                break;
            case "again":
                d.Click(Button(i));
                break;
            default:
                d.Click(UIAbilityButton.instance!.buttonClearSelect.rootObj!);
                break;
        }

        Assert.False(UIControl.InTargetSelectionMode());
        // A further left click on a valid spot proves that nothing stayed armed behind the
        // interface's back.
        d.Click(Ground(d));
        Assert.Equal(energy, AbilityManager.GetRsc());
        Assert.False(AbilityManager.GetAbility(i)!.OnCooldown());
    }

    [Fact]
    public void Drag_and_drop_targeting_fires_where_the_drag_is_let_go()
    {
        using var d = Start(UIControl._TargetMode.DragNDrop);
        var i = Strike();
        var energy = AbilityManager.GetRsc();
        var from = PlayDriver.Centre(Button(i));
        var to = Ground(d);
        d.H.Pointer.Move(from.X, from.Y);
        d.H.Pointer.Press();
        d.H.RunFrame();
        // In this mode the press alone arms the ability, one frame later and without a release.
        Assert.True(AbilityManager.InTargetSelectionMode());
        // Moves in 20 steps with a frame after each, as a real drag would. Counting starts at 1
        // because the pointer is already at the start, and the last step, 20 / 20, lands exactly
        // on the target.
        for (var k = 1; k <= 20; k++)
        {
            var p = Vector2.Lerp(from, to, k / 20f);
            d.H.Pointer.Move(p.X, p.Y);
            d.H.RunFrame();
        }

        d.H.Pointer.Release();
        d.H.RunFrames(2);
        Assert.Equal(energy - AbilityManager.GetAbility(i)!.GetCost(), AbilityManager.GetRsc());
        Assert.False(UIControl.InTargetSelectionMode());
    }

    [Fact]
    public void A_release_over_the_interface_never_fires_an_armed_ability()
    {
        using var d = Start(UIControl._TargetMode.DragNDrop);
        var i = Strike();
        var energy = AbilityManager.GetRsc();
        var at = PlayDriver.Centre(Button(i));
        d.H.Pointer.Move(at.X, at.Y);
        d.H.Pointer.Press();
        // Holds for as many frames as the drag test moves, but stays on the button, so where the
        // release happens is what differs.
        d.H.RunFrames(20);
        d.H.Pointer.Release();
        d.H.RunFrames(2);
        Assert.Equal(energy, AbilityManager.GetRsc());
    }

    [Fact]
    public void Refusals_name_the_cooldown_the_energy_and_the_use_limit()
    {
        using var d = Start();
        var i = Strike();
        d.Click(Button(i));
        d.H.RunFrames(3);
        d.Click(Ground(d));
        // The strike has just been fired, so pressing it again meets the cooldown; the expected
        // message says that the skill is cooling down.
        d.Click(Button(i));
        Assert.Contains("技能处于冷却状态", d.Messages());

        // Leaving out abilities on cooldown rules out the strike fired above, so the refusal can
        // come from the lack of energy. The message expected below means insufficient resources.
        var other = IndexWhere(a => a.requireTargetSelection && !a.OnCooldown() && a.MustTargetHostile());
        AbilityManager.SpendRsc(AbilityManager.GetRsc());
        d.Click(Button(other));
        Assert.Contains("资源不足", d.Messages());
        Assert.False(UIControl.InTargetSelectionMode());

        var limited = IndexWhere(a => a.useLimit > 0);
        var ab = AbilityManager.GetAbility(limited)!;
        // Uses GetUseLimit and not the field, since perks can raise the limit. The energy drained
        // above is not refilled first, yet the refusal has to name the use limit.
        ab.useCount = ab.GetUseLimit();
        d.Click(Button(limited));
        Assert.Contains("Use limit exceeded", d.Messages());
    }

    [Fact]
    public void An_ability_without_a_target_fires_on_its_press_and_counts_its_uses()
    {
        using var d = Start();
        // Asks for a use limit as well, so that the count shown on the button can be checked.
        var i = IndexWhere(a => !a.requireTargetSelection && a.useLimit > 0);
        var ab = AbilityManager.GetAbility(i)!;
        var energy = AbilityManager.GetRsc();
        d.Click(Button(i));
        Assert.Equal(1, ab.useCount);
        Assert.Equal(energy - ab.GetCost(), AbilityManager.GetRsc());
        Assert.Equal(ab.GetUseLimitText(), UIAbilityButton.instance!.abilityButtons[i].lbMain!.Value);
    }

    [Fact]
    public void The_ability_key_does_what_its_button_does()
    {
        using var d = Start();
        var i = Strike();
        // The key at the strike's index has to arm it just as its button would; the ground click
        // then spends its cost.
        d.Key(UIAbilityButton.HotKeys[i]);
        d.H.RunFrames(3);
        Assert.True(UIControl.InTargetSelectionMode());
        var energy = AbilityManager.GetRsc();
        d.Click(Ground(d));
        Assert.Equal(energy - AbilityManager.GetAbility(i)!.GetCost(), AbilityManager.GetRsc());
    }

    [Fact]
    public void The_energy_bar_shows_the_ability_resource()
    {
        using var d = Start();
        var hud = d.H.World.FindObjectOfType<UIHUD>()!;
        Assert.Equal($"{AbilityManager.GetRsc()}/{AbilityManager.GetRscCap()}", hud.lbAbilityRsc!.Value);
        Assert.True(hud.sliderAbilityRsc!.GameObject.ActiveInHierarchy);
        // No frame is run between spending and reading, so the text and the slider have to change
        // as part of the spending itself.
        AbilityManager.SpendRsc(10);
        Assert.Equal($"{AbilityManager.GetRsc()}/{AbilityManager.GetRscCap()}", hud.lbAbilityRsc.Value);
        Assert.Equal(AbilityManager.GetRscRatio(), hud.sliderAbilityRsc.Value, 3);
    }
}
