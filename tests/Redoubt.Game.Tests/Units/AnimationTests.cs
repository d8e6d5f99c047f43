/*
 * Checks the animation hooks of Unit together with the engine's Animator they drive. The
 * controller's states are named after placeholder clips, and a unit's own clips are laid over them
 * when the component is added; a state without an override keeps its placeholder. Most tests hand
 * a controller to AnimatedCreep through a static field, then call hooks and step the UnitWorld.
 * Two work on the Animator alone and move it with Advance, and the last loads the whole
 * arrangement from a JSON template to check that copies stay independent.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Units;

public class AnimationTests
{
    // The shared unit controller as a designer would lay it out: placeholders, a move blend
    // left to the backend, triggers for one-shots and bools for held end states.
    private static Animator Controller(GameObject obj)
    {
        var a = obj.AddComponent<Animator>();
        // Each placeholder lasts 1 s and has no motion. Idle alone loops, as the state the
        // controller falls back to when a one-shot ends.
        foreach (var name in new[] { Unit.DummyIdle, Unit.DummyHit, Unit.DummyAttack, Unit.DummyDestroyed, Unit.DummyDestination })
            a.AddPlaceholder(new AnimationClip(name, 1f, ProceduralMotion.None, loop: name == Unit.DummyIdle));
        a.MapTrigger("Hit", Unit.DummyHit);
        a.MapTrigger("Attack", Unit.DummyAttack);
        a.MapBool("Destroyed", Unit.DummyDestroyed);
        a.MapBool("Destination", Unit.DummyDestination);
        return a;
    }

    private sealed class AnimatedCreep : Unit
    {
        /// <summary>
        /// AddComponent takes no constructor arguments, so the controller travels through this
        /// static field. Set it just before adding the component; it keeps its value until the next
        /// assignment.
        /// </summary>
        public static Animator? Pending;

        public AnimatedCreep()
        {
            // Assigned in the constructor so that the controller and clips are in place when the
            // unit's setup lays the clips over the placeholders; the test below sees the result
            // without a single step.
            animator = Pending;
            // Attack and destination clips are left unset on purpose of the tests: they stand for
            // a unit that lacks them.
            clipHit = new AnimationClip("Flinch", 0.3f, ProceduralMotion.Shake);
            clipDestroyed = new AnimationClip("Collapse", 1.2f, ProceduralMotion.Sink);
        }
    }

    [Fact]
    public void The_units_own_clips_replace_the_placeholders_and_the_rest_stay()
    {
        using var w = new UnitWorld();
        var obj = new GameObject("creep");
        AnimatedCreep.Pending = Controller(obj);
        var u = obj.AddComponent<AnimatedCreep>();
        var a = u.animator!;

        // GetClip is asked by placeholder name and returns the clip now in effect, so a replaced
        // entry answers with a different name than the one asked for.
        Assert.Equal("Flinch", a.GetClip(Unit.DummyHit)!.Name);
        Assert.Equal("Collapse", a.GetClip(Unit.DummyDestroyed)!.Name);
        Assert.Equal(Unit.DummyAttack, a.GetClip(Unit.DummyAttack)!.Name);
    }

    [Fact]
    public void Hooks_set_the_controller_parameters_only_for_clips_the_unit_has()
    {
        using var w = new UnitWorld();
        var obj = new GameObject("creep");
        AnimatedCreep.Pending = Controller(obj);
        var u = obj.AddComponent<AnimatedCreep>();
        u.animationAttackDelay = 0.25f;
        var a = u.animator!;

        u.AnimPlayHit();
        Assert.True(a.IsTriggerSet("Hit"));
        // The attack hook returns the configured delay even without an attack clip, so the timing
        // of the attack does not depend on having an animation.
        Assert.Equal(0.25f, u.AnimPlayAttack());
        Assert.False(a.IsTriggerSet("Attack")); // no attack clip of its own
        Assert.Equal(0f, u.AnimPlayDestination());
        Assert.False(a.GetBool("Destination"));
        // For the destroyed state the answer is the length of the unit's own clip, 1.2 s, and not
        // the placeholder's 1 s.
        Assert.Equal(1.2f, u.AnimPlayDestroyed());
        Assert.True(a.GetBool("Destroyed"));
        u.AnimPlayMove(2.5f);
        // Movement needs no clip of the unit's own: the value goes straight into the Speed
        // parameter.
        Assert.Equal(2.5f, a.GetFloat("Speed"));

        u.AnimReset();
        Assert.False(a.GetBool("Destroyed"));
    }

    [Fact]
    public void A_trigger_plays_its_clip_once_then_the_controller_returns_to_idle_and_a_held_bool_stays()
    {
        using var w = new UnitWorld();
        var obj = new GameObject("creep");
        AnimatedCreep.Pending = Controller(obj);
        var u = obj.AddComponent<AnimatedCreep>();
        var a = u.animator!;
        w.Steps(2);
        Assert.Equal(Unit.DummyIdle, a.CurrentState);

        u.AnimPlayHit();
        w.Steps(1);
        Assert.Equal("Flinch", a.CurrentClip!.Name);
        w.Steps(20); // 0.4 s, the 0.3 s flinch is over
        Assert.Equal(Unit.DummyIdle, a.CurrentState);

        u.AnimPlayDestroyed();
        // A hundred steps of 0.02 s make 2 s, well past the 1.2 s clip. The bool is still set, so
        // the clip holds its end at a normalised time of 1 instead of returning to idle.
        w.Steps(100);
        Assert.Equal("Collapse", a.CurrentClip!.Name);
        Assert.Equal(1f, a.NormalizedTime);
    }

    [Fact]
    public void Without_a_controller_every_hook_is_silent_and_answers_0()
    {
        using var w = new UnitWorld();
        // Cleared explicitly, since a controller from an earlier test could still be in the static
        // field.
        AnimatedCreep.Pending = null;
        var u = new GameObject("c").AddComponent<AnimatedCreep>();
        u.animationAttackDelay = 0.5f;
        u.AnimPlayHit();
        u.AnimPlayMove(1);
        u.AnimReset();
        // The attack hook gives 0 here despite the delay of 0.5, because without a controller that
        // delay is not reported.
        Assert.Equal((0f, 0f, 0f), (u.AnimPlayAttack(), u.AnimPlayDestroyed(), u.AnimPlayDestination()));
    }

    [Theory]
    [InlineData(1f, 0.5f, true)]   // half of a 1 s clip: still playing
    [InlineData(2f, 0.5f, false)]  // at double speed it is over
    [InlineData(0f, 5f, true)]     // speed 0 holds the clip
    [InlineData(-3f, 5f, true)]    // a negative speed counts as 0
    public void Playback_speed_scales_how_long_a_one_shot_clip_plays(float speed, float seconds, bool stillPlaying)
    {
        using var w = new UnitWorld();
        var a = Controller(new GameObject("m"));
        a.Speed = speed;
        w.Steps(1);
        a.SetTrigger("Hit");
        // Setting the trigger only raises a flag; this step lets the controller act on it and
        // enter the hit state before time is advanced by hand.
        w.Steps(1);
        // At speed 2, half a second covers the whole 1 s clip and the state is idle again; at
        // speed 1 about half of it is left.
        a.Advance(seconds);
        Assert.Equal(stillPlaying ? Unit.DummyHit : Unit.DummyIdle, a.CurrentState);
    }

    [Fact]
    public void A_looping_clip_wraps_and_a_removed_override_falls_back_to_the_placeholder()
    {
        using var w = new UnitWorld();
        var a = Controller(new GameObject("m"));
        a.SetOverride(Unit.DummyIdle, new AnimationClip("Hover", 2f, ProceduralMotion.Bob, loop: true));
        a.Play(Unit.DummyIdle);
        a.Advance(5f);
        Assert.Equal(("Hover", ProceduralMotion.Bob), (a.CurrentClip!.Name, a.CurrentClip.Motion));
        // Five seconds of a 2 s loop are two full rounds and 1 s more, so the position is 1 / 2 =
        // 0.5.
        Assert.Equal(0.5f, a.NormalizedTime, 4);

        a.SetOverride(Unit.DummyIdle, null);
        Assert.Equal(Unit.DummyIdle, a.GetClip(Unit.DummyIdle)!.Name);
    }

    /// <summary>
    /// The Unit sits on the root and reaches the controller on its child through animatorT. There
    /// are no placeholders for attack or destination, so a controller may leave out states.
    /// </summary>
    private const string WalkerJson = """
        {
          "name": "Walker",
          "components": [
            {
              "type": "Redoubt.Game.Units.Unit",
              "unitName": "walker",
              "animatorT": { "$ref": "Model" },
              "clipHit": { "Name": "Flinch", "Length": 0.3, "Motion": "Shake" },
              "clipDestroyed": { "Name": "Collapse", "Length": 1.2, "Motion": "Sink" }
            }
          ],
          "children": [
            {
              "name": "Model",
              "components": [
                {
                  "type": "Redoubt.Engine.Animator",
                  "DefaultClip": "DummyIdle",
                  "Placeholders": [
                    { "Name": "DummyIdle", "Length": 1, "Loop": true, "Motion": "Bob" },
                    { "Name": "DummyHit", "Length": 0.5 },
                    { "Name": "DummyDestroyed", "Length": 1 }
                  ],
                  "Triggers": [ { "Parameter": "Hit", "Clip": "DummyHit" } ],
                  "Bools": [ { "Parameter": "Destroyed", "Clip": "DummyDestroyed" } ]
                }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void A_controller_laid_out_in_a_template_survives_copying_and_takes_each_copys_clips()
    {
        using var w = new UnitWorld();
        var root = Directory.CreateTempSubdirectory("redoubt-anim");
        Directory.CreateDirectory(Path.Combine(root.FullName, "Units"));
        File.WriteAllText(Path.Combine(root.FullName, "Units", "Walker.json"), WalkerJson);
        // The temporary folder becomes the content root, so the path Units/Walker resolves to the
        // file just written. This has to come before the load.
        w.Harness.UseContent(root.FullName);

        var template = Content.Load("Units/Walker");
        Assert.NotNull(template);
        var a = GameObject.Instantiate(template!).GetComponent<Unit>()!;
        var b = GameObject.Instantiate(template!).GetComponent<Unit>()!;
        // Unresolved references or types would be expected to show up in the log, so silence is
        // part of the check.
        Assert.Equal(0, w.Harness.LogCapture.Count(LogLevel.Warning));

        Assert.NotNull(a.animator);
        Assert.NotSame(a.animator, b.animator);
        // The reference to Model has to lead to the animator inside the same copy, not to the
        // template's or the other copy's.
        Assert.Same(a.GetComponentInChildren<Animator>(), a.animator);
        Assert.Equal("Flinch", a.animator!.GetClip(Unit.DummyHit)!.Name);

        a.AnimPlayHit();
        w.Steps(1);
        Assert.Equal(("Flinch", ProceduralMotion.Shake), (a.animator.CurrentClip!.Name, a.animator.CurrentClip.Motion));
        // Only the first copy was hit. The second stays in idle with the Bob motion from the
        // template, which shows that playback state is not shared.
        Assert.Equal(("DummyIdle", ProceduralMotion.Bob), (b.animator!.CurrentClip!.Name, b.animator.CurrentClip.Motion));
        Assert.Equal(1.2f, a.AnimPlayDestroyed());
    }
}
