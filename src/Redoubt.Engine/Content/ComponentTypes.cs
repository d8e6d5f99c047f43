/*
 * Turns a component name from content into a Type, using two indexes that Scan fills from the
 * loaded assemblies. Find takes the lock, scans if the name is unknown, then tries the full name
 * before the simple one; on failure it returns null and a reason. Known and Scan touch the shared
 * tables without locking, so they must run under Find's lock.
 */
using System.Reflection;

namespace Redoubt.Engine;

/// <summary>
/// Finds component classes by the names content files use: the simple class name, or the full
/// name when two assemblies or namespaces share one. Assemblies are scanned on first use and
/// again when a name is not found and more assemblies have loaded since.
/// </summary>
internal static class ComponentTypes
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, List<Type>> bySimpleName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds skipped assemblies too, so each is examined at most once; a second pass would list its
    /// types twice and make their simple names ambiguous.
    /// </summary>
    private static readonly HashSet<Assembly> scanned = new();

    /// <summary>The component type called <paramref name="name"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static Type? Find(string name, out string? problem)
    {
        lock (gate)
        {
            if (scanned.Count == 0 || !Known(name))
                Scan();

            // Reflection joins nested type names with '+', so "Outer.Inner" is also tried as
            // "Outer+Inner". A type without a namespace has equal full and simple names, so it is
            // found here even when others share its simple name.
            if (byFullName.TryGetValue(name, out var full) || byFullName.TryGetValue(name.Replace('.', '+'), out full))
            {
                problem = null;
                return full;
            }

            if (bySimpleName.TryGetValue(name, out var list))
            {
                if (list.Count == 1)
                {
                    problem = null;
                    return list[0];
                }

                var names = new string[list.Count];
                for (var i = 0; i < list.Count; i++)
                    names[i] = list[i].FullName!;
                // Sorted so the message does not depend on the order in which assemblies were
                // scanned.
                Array.Sort(names, StringComparer.Ordinal);
                problem = $"component type '{name}' is ambiguous ({string.Join(", ", names)}); write the full name";
                return null;
            }

            problem = name is "Transform" or "GameObject"
                ? $"'{name}' is not a component; set position, rotation and scale on the object itself"
                : $"unknown component type '{name}'";
            return null;
        }
    }

    private static bool Known(string name) =>
        byFullName.ContainsKey(name) || byFullName.ContainsKey(name.Replace('.', '+')) || bySimpleName.ContainsKey(name);

    private static void Scan()
    {
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!scanned.Add(asm) || asm.IsDynamic)
                continue;
            if (asm != engine && !References(asm, engineName))
                continue;

            Type?[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                // Types that failed to load are null in this array; the loop below skips them and
                // keeps the rest.
                types = ex.Types;
            }

            foreach (var t in types)
            {
                if (t is null || t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t))
                    continue;
                if (t.FullName is { } fn)
                    byFullName[fn] = t;
                if (!bySimpleName.TryGetValue(t.Name, out var list))
                    bySimpleName[t.Name] = list = new List<Type>(1);
                list.Add(t);
            }
        }
    }

    /// <summary>
    /// Compares the simple assembly name only, ignoring version. If the references cannot be read,
    /// the assembly counts as not using the engine and is skipped.
    /// </summary>
    private static bool References(Assembly asm, string? engineName)
    {
        try
        {
            foreach (var r in asm.GetReferencedAssemblies())
            {
                if (r.Name == engineName)
                    return true;
            }
        }
        catch (Exception ex) when (ex is FileNotFoundException or BadImageFormatException)
        {
        }

        return false;
    }
}
