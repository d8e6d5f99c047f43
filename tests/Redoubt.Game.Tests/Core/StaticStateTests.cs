using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Core;
using Redoubt.Game.Scenes;
using Redoubt.Game.Tests.Level;

namespace Redoubt.Game.Tests.Core;

/// <summary>
/// Class-wide state lives for the whole run, so every piece of it must come back to where it
/// was when the harness resets. A level played in between must leave no trace in any mutable
/// static field of the engine or the game.
/// </summary>
public sealed class StaticStateTests
{
    // Memo tables filled on first use and right for the whole run (they describe types, not a
    // game): warming them is not a leak, but they must not keep growing from one game to the next.
    private static readonly HashSet<string> RunCaches = new(StringComparer.Ordinal)
    {
        "Redoubt.Engine.ComponentPlan.cache",
        "Redoubt.Engine.TypeShape.cache",
        "Redoubt.Engine.ComponentTypes.bySimpleName",
        "Redoubt.Engine.ComponentTypes.byFullName",
        "Redoubt.Engine.ComponentTypes.scanned",
        "Redoubt.Engine.World.overrideCache",
        "Redoubt.Game.Decor.ObjectCopier.infos",

        // Spare copy contexts kept for the next copy, so copying allocates nothing.
        "Redoubt.Engine.Instantiator.spare",

        // Shared meshes built once and drawn by every copy (primitives, coarse shapes, the soft shadow).
        "Redoubt.Engine.Mesh.primitives",
        "Redoubt.Engine.Mesh.coarse",
        "Redoubt.Game.Units.ModelBuilder.softDisc",

        // The resets themselves, registered by each class the first time it is used.
        "Redoubt.Engine.StaticState.resets",
    };

    [Fact]
    public void Playing_level_0_leaves_no_static_field_changed_after_the_harness_resets()
    {
        using (new Harness())
        {
        }

        var fresh = Snapshot();
        PlayLevel0();
        var afterOne = Snapshot();
        PlayLevel0();
        var afterTwo = Snapshot();

        var problems = new List<string>();
        foreach (var (name, value) in afterTwo)
        {
            if (afterOne.TryGetValue(name, out var one) && one != value)
                problems.Add($"{name} changed from one game to the next:\n    {one}\n    {value}");
            else if (!RunCaches.Contains(name) && fresh.TryGetValue(name, out var first) && first != value)
                problems.Add($"{name} was not reset:\n    {first}\n    {value}");
        }

        Assert.True(problems.Count == 0, $"{problems.Count} static field(s) not reset:\n" + string.Join("\n", problems));
    }

    private static void PlayLevel0()
    {
        // 600 frames of 1/20 s: half a minute of play, enough for towers, creeps, shots and kills.
        using var h = new Harness(7, frameLength: 0.05f, contentRoot: LevelContent.Root);
        var tally = GameRunner.Start(h.World, new GameOptions { Level = 0, AutoPlay = true });
        h.RunFrames(600);
        Assert.True(tally.creepsDestroyed > 0 && tally.player!.towersBuilt > 0, $"the level barely ran: {tally.creepsDestroyed} kills, {tally.player?.towersBuilt} towers");
    }

    // ---- the snapshot ----

    private static readonly ConditionalWeakTable<object, object> ids = new();
    private static long nextId;

    private static Dictionary<string, string> Snapshot()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var asm in new[] { typeof(World).Assembly, typeof(GameControl).Assembly })
        {
            foreach (var type in asm.GetTypes())
            {
                if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute)))
                    continue;
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || f.IsDefined(typeof(ThreadStaticAttribute)) || (f.IsInitOnly && IsImmutable(f.FieldType)))
                        continue;
                    var sb = new StringBuilder();
                    Describe(sb, f.GetValue(null), 0);
                    result[type.FullName + "." + f.Name] = sb.ToString();
                }
            }
        }

        return result;
    }

    private static bool IsImmutable(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || typeof(Delegate).IsAssignableFrom(t) || typeof(MemberInfo).IsAssignableFrom(t)
        || (t.IsValueType && !t.IsGenericType && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(x => IsImmutable(x.FieldType)));

    private static void Describe(StringBuilder sb, object? o, int depth)
    {
        switch (o)
        {
            case null:
                sb.Append("null");
                return;
            case string s:
                sb.Append('"').Append(s).Append('"');
                return;
            case IFormattable when o.GetType().IsPrimitive || o is Enum or decimal:
                sb.Append(((IFormattable)o).ToString(null, CultureInfo.InvariantCulture));
                return;
            case bool b:
                sb.Append(b);
                return;
            case MemberInfo m:
                sb.Append(m.Name);
                return;
            case Delegate d:
                sb.Append("delegate ").Append(d.Method.Name);
                if (d.Target is { } target && !target.GetType().IsDefined(typeof(CompilerGeneratedAttribute)))
                    sb.Append(" on ").Append(Identity(target));
                return;
        }

        var t = o.GetType();
        if (depth > 3)
        {
            sb.Append(t.IsValueType ? t.Name : Identity(o));
            return;
        }

        // A collection is its items: emptied in place or replaced by a fresh one, it reads the same.
        if (o is IEnumerable items)
        {
            sb.Append('[');
            var n = 0;
            foreach (var item in items)
            {
                if (n++ > 0)
                    sb.Append(", ");
                Describe(sb, item, depth + 1);
            }

            sb.Append(']');
            return;
        }

        // A struct is its fields. An object of the engine or the game held by a static field is
        // its fields, so a reset that puts in a fresh default object reads the same as one that
        // resets in place; an object further in is itself, so a live object of the last game
        // left behind (a unit, a screen) shows as a different one. Anything else is itself.
        var own = t.Assembly == typeof(World).Assembly || t.Assembly == typeof(GameControl).Assembly;
        if (!t.IsValueType && (!own || depth > 0))
        {
            sb.Append(Identity(o));
            return;
        }

        sb.Append(t.Name);
        sb.Append('{');
        var first = true;
        for (var bt = t; bt is not null && bt != typeof(object) && bt != typeof(ValueType); bt = bt.BaseType)
        {
            foreach (var f in bt.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!first)
                    sb.Append(", ");
                first = false;
                sb.Append(f.Name).Append('=');
                Describe(sb, f.GetValue(o), depth + 1);
            }
        }

        sb.Append('}');
    }

    private static string Identity(object o) =>
        o.GetType().Name + "#" + ((long)ids.GetValue(o, static _ => Interlocked.Increment(ref nextId))).ToString(CultureInfo.InvariantCulture);
}
