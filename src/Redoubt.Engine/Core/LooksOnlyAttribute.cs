namespace Redoubt.Engine;

/// <summary>
/// Marks a component type whose <see cref="Component.OnFrame"/> and <see cref="Component.OnLateFrame"/>
/// only change how things look, with nothing in the game reading back what they do: a world no
/// window shows (<see cref="World.Unseen"/>) does not call them. Its other callbacks run as always.
/// Not inherited: each type that qualifies says so itself.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LooksOnlyAttribute : Attribute
{
}
