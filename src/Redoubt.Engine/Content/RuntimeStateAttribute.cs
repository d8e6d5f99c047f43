namespace Redoubt.Engine;

/// <summary>
/// Marks a public field (or property) as run-time state: the game sets it while it plays, and
/// copies of an object carry it over, but content may not set it. A template that does is
/// warned, with the file and the JSON path, and the value is ignored.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class RuntimeStateAttribute : Attribute
{
}
