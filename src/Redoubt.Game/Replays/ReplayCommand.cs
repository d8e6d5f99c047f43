using System.Numerics;

namespace Redoubt.Game.Replays;

/// <summary>
/// One player command, stamped with the number of game steps run before it took effect.
/// <see cref="Position"/> names the spot (build on free ground, an ability's target) or the
/// tower the command is for; <see cref="A"/>, <see cref="B"/>, <see cref="C"/> are its numbers
/// (tower kind, platform, node; upgrade choice; ability index); <see cref="Value"/> a speed.
/// </summary>
public readonly record struct ReplayCommand(long Step, ReplayCommandKind Kind, int A, int B, int C, Vector3 Position, float Value);
