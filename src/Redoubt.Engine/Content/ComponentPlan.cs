using System.Linq.Expressions;
using System.Reflection;

namespace Redoubt.Engine;

/// <summary>
/// Per component type, worked out once: how to make one, which members content may set, and a
/// compiled routine that copies the public members of one instance onto another.
/// </summary>
internal sealed class ComponentPlan
{
    private static readonly Dictionary<Type, ComponentPlan> cache = new();
    private static readonly MethodInfo copyMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.Copy))!;
    private static readonly MethodInfo reportMethod = typeof(ComponentPlan).GetMethod(nameof(ReportCopyFailure), BindingFlags.Static | BindingFlags.NonPublic)!;

    private readonly List<BindableMember> memberList;
    private Action<Component, Component, CopyContext>? copier;

    private ComponentPlan(Type type)
    {
        Type = type;
        memberList = BindableMember.Collect(type, typeof(Component));
        Members = TypeShape.ByName(memberList);
        var ctor = type.IsAbstract ? null : type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor is not null)
            Create = Expression.Lambda<Func<Component>>(Expression.New(ctor)).Compile();
    }

    public Type Type { get; }

    /// <summary>Null when the type has no parameterless constructor (it cannot come from content or be copied).</summary>
    public Func<Component>? Create { get; }

    public Dictionary<string, BindableMember> Members { get; }

    public static ComponentPlan Of(Type type)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(type, out var plan))
            {
                plan = new ComponentPlan(type);
                cache[type] = plan;
            }

            return plan;
        }
    }

    /// <summary>Copies every public member of <paramref name="source"/> onto <paramref name="target"/> (same type).</summary>
    public void CopyMembers(Component source, Component target, CopyContext ctx)
    {
        copier ??= BuildCopier();
        copier(source, target, ctx);
    }

    private Action<Component, Component, CopyContext> BuildCopier()
    {
        var src = Expression.Parameter(typeof(Component), "source");
        var dst = Expression.Parameter(typeof(Component), "target");
        var ctx = Expression.Parameter(typeof(CopyContext), "ctx");
        var s = Expression.Variable(Type, "s");
        var d = Expression.Variable(Type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, Type)),
            Expression.Assign(d, Expression.Convert(dst, Type)),
        };
        foreach (var m in memberList)
        {
            Expression value = Expression.MakeMemberAccess(s, m.Member);
            if (m.Shape.NeedsDeepCopy)
                value = Expression.Convert(Expression.Call(ctx, copyMethod, Expression.Convert(value, typeof(object))), m.Type);

            // A property that throws spoils only its own value, not the members after it.
            var ex = Expression.Parameter(typeof(Exception), "ex");
            body.Add(Expression.TryCatch(
                Expression.Block(typeof(void), Expression.Assign(Expression.MakeMemberAccess(d, m.Member), value)),
                Expression.Catch(ex, Expression.Call(reportMethod, src, Expression.Constant(m.Name), ex))));
        }

        var block = Expression.Block(typeof(void), new[] { s, d }, body);
        return Expression.Lambda<Action<Component, Component, CopyContext>>(block, src, dst, ctx).Compile();
    }

    private static void ReportCopyFailure(Component source, string member, Exception ex)
    {
        Log.Error($"Copying {source}: '{member}' could not be copied: {ex}");
        World.CountException();
    }
}
