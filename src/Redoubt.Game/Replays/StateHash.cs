/*
 * Reduces the world's state to 64-bit FNV-1a hashes, so equal states at a step give equal
 * checkpoints. Take hashes life, resources, units and random state separately from Offset, then
 * folds the four into a total, so differing parts narrow down a mismatch. Mix depends on order, so
 * lists must come in the same order each time.
 */
using Redoubt.Engine;
using Redoubt.Game.Abilities;
using Redoubt.Game.Core;
using Redoubt.Game.Units;

namespace Redoubt.Game.Replays;

/// <summary>
/// A fingerprint of the simulation: the life, the resources, every live unit's HP, shield,
/// position and cooldown, the abilities' cooldowns and the random source's state.
/// </summary>
public static class StateHash
{
    /// <summary>Steps between two checkpoints of a recording.</summary>
    public const int Interval = 50;

    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>
    /// Made on first use in Take, since an initializer would run for one thread only.
    /// </summary>
    [ThreadStatic]
    private static List<Unit>? units;

    public static ReplayCheckpoint Take(World world, long step)
    {
        var life = Mix(Offset, GameControl.GetLife());

        var rsc = Offset;
        var list = RscManager.GetResourceList();
        for (var i = 0; i < list.Count; i++)
            rsc = Mix(rsc, list[i]);

        var found = units ??= new List<Unit>(256);
        found.Clear();
        world.FindObjectsOfType(found);
        var u = Offset;
        for (var i = 0; i < found.Count; i++)
        {
            var unit = found[i];
            var p = unit.GetPos();
            u = Mix(u, unit.prefabID);
            u = Mix(u, unit.hp);
            u = Mix(u, unit.sh);
            u = Mix(u, unit.cooldown);
            u = Mix(u, p.X);
            u = Mix(u, p.Y);
            u = Mix(u, p.Z);
        }

        // Cooldowns continue the units' hash, so a differing u may come from either.
        var abilities = AbilityManager.GetAbilityList();
        for (var i = 0; i < abilities.Count; i++)
            u = Mix(u, abilities[i].currentCD);
        // Read before the clear, which stops the static list keeping units alive.
        var count = found.Count;
        found.Clear();

        var rnd = Mix(Offset, (long)world.Random.State);
        var total = Mix(Mix(Mix(Mix(Offset, (long)life), (long)rsc), (long)u), (long)rnd);
        return new ReplayCheckpoint(step, total, life, rsc, u, rnd, count);
    }

    /// <summary>
    /// Compares exact bits, without tolerance: 0f and -0f hash differently.
    /// </summary>
    private static ulong Mix(ulong h, float value) => Mix(h, BitConverter.SingleToInt32Bits(value));

    private static ulong Mix(ulong h, long value)
    {
        for (var i = 0; i < 8; i++)
        {
            // Lowest byte first: 0x0102 feeds 2, then 1, then six zeros.
            h ^= (byte)(value >> (i * 8));
            h *= Prime;
        }

        return h;
    }
}
