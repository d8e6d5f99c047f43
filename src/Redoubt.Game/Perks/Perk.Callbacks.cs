/*
 * Answers, for a given tower, ability or effect id, how much this perk adds to or multiplies each
 * stat. Every callback property starts with a shared neutral answer, and SetupCallback replaces
 * those of the perk's own effType with lambdas that ask CheckID first and then read the perk's
 * values. The other family stays neutral, so a manager can put both questions to any perk without
 * looking at its kind. Clone builds a new Perk and does not carry callbacks over, so a copy must
 * be applied before it answers with its values.
 */
namespace Redoubt.Game.Perks;

// The per-id modifier callbacks. A new record answers neutrally; SetupCallback installs the
// answers of the perk's own kind (add or multiply) once the perk is applied in a level.
public partial class Perk
{
    /// <summary>
    /// Neutral for adding: a perk that does not apply leaves a sum unchanged.
    /// </summary>
    private static readonly Func<int, float> Zero = static _ => 0f;
    /// <summary>
    /// Neutral for multiplying; answering 0 here would wipe out the stat for every id the perk does
    /// not target.
    /// </summary>
    private static readonly Func<int, float> One = static _ => 1f;
    /// <summary>
    /// Null stands for no per-resource change in both families, so whoever reads a list callback
    /// has to allow for null.
    /// </summary>
    private static readonly Func<int, List<float>?> NoList = static _ => null;
    /// <summary>
    /// Effect id 0 is not used as the neutral answer; -1 is what means no override.
    /// </summary>
    private static readonly Func<int, int> NoEffect = static _ => -1;
    public Func<int, float> GetModUseLimit { get; private set; } = Zero;
    public Func<int, List<float>?> GetModSellValueRsc { get; private set; } = NoList;
    public Func<int, float> GetModCost { get; private set; } = Zero;
    public Func<int, List<float>?> GetModCostRsc { get; private set; } = NoList;
    public Func<int, float> GetModBuildDur { get; private set; } = Zero;
    public Func<int, float> GetModSellDur { get; private set; } = Zero;
    public Func<int, float> GetModHP { get; private set; } = Zero;
    public Func<int, float> GetModSH { get; private set; } = Zero;
    public Func<int, float> GetModSHRegen { get; private set; } = Zero;
    public Func<int, float> GetModSHStagger { get; private set; } = Zero;
    public Func<int, float> GetModDmgMin { get; private set; } = Zero;
    public Func<int, float> GetModDmgMax { get; private set; } = Zero;
    public Func<int, float> GetModRange { get; private set; } = Zero;
    public Func<int, float> GetModAOE { get; private set; } = Zero;
    public Func<int, float> GetModCD { get; private set; } = Zero;
    public Func<int, float> GetModHit { get; private set; } = Zero;
    public Func<int, float> GetModDodge { get; private set; } = Zero;
    public Func<int, float> GetModCrit { get; private set; } = Zero;
    public Func<int, float> GetModCritMul { get; private set; } = Zero;
    public Func<int, float> GetModDmgReduc { get; private set; } = Zero;
    public Func<int, float> GetModCritReduc { get; private set; } = Zero;
    public Func<int, float> GetModEffOnHitChance { get; private set; } = Zero;
    public Func<int, List<float>?> GetModRscGain { get; private set; } = NoList;

    public Func<int, float> GetMulCost { get; private set; } = One;
    public Func<int, List<float>?> GetMulCostRsc { get; private set; } = NoList;
    public Func<int, float> GetMulBuildDur { get; private set; } = One;
    public Func<int, float> GetMulSellDur { get; private set; } = One;
    public Func<int, float> GetMulHP { get; private set; } = One;
    public Func<int, float> GetMulSH { get; private set; } = One;
    public Func<int, float> GetMulSHRegen { get; private set; } = One;
    public Func<int, float> GetMulSHStagger { get; private set; } = One;
    public Func<int, float> GetMulDmgMin { get; private set; } = One;
    public Func<int, float> GetMulDmgMax { get; private set; } = One;
    public Func<int, float> GetMulRange { get; private set; } = One;
    public Func<int, float> GetMulAOE { get; private set; } = One;
    public Func<int, float> GetMulCD { get; private set; } = One;
    public Func<int, float> GetMulHit { get; private set; } = One;
    public Func<int, float> GetMulDodge { get; private set; } = One;
    public Func<int, float> GetMulCrit { get; private set; } = One;
    public Func<int, float> GetMulCritMul { get; private set; } = One;
    public Func<int, float> GetMulDmgReduc { get; private set; } = One;
    public Func<int, float> GetMulCritReduc { get; private set; } = One;
    public Func<int, float> GetMulEffOnHitChance { get; private set; } = One;
    public Func<int, List<float>?> GetMulRscGain { get; private set; } = NoList;

    /// <summary>The on-hit effect id this perk puts on the id (−1: none).</summary>
    public Func<int, int> GetOverrideOnHitEff { get; private set; } = NoEffect;

    /// <summary>Price callbacks for other perks; never installed (perks do not change perk prices).</summary>
    public Func<int, List<float>> GetCost { get; private set; } = static _ => new List<float>();

    /// <summary>
    /// SetupCallback does not touch this one, unlike GetMulCost, which it does replace for
    /// multiplier perks.
    /// </summary>
    public Func<int, float> GetCostMul { get; private set; } = One;

    /// <summary>Installs the answers of this perk's kind: modifiers answer the add queries, multipliers the multiply queries.</summary>
    public void SetupCallback()
    {
        // The family is chosen once, at installation. With effType Modifier, damageMin 5 and tower
        // id 3 targeted, GetModDmgMin gives 5 for id 3 and 0 for id 4, while GetMulDmgMin gives 1
        // for both. Calling this again only replaces the lambdas, so answers do not stack.
        if (effType == _EffType.Modifier)
        {
            // The use limit comes from gain rather than from the effect's stats, and it has no
            // multiply counterpart.
            GetModUseLimit = id => CheckID(id) ? gain : 0f;
            // Hands out the list held by the effect's stats without copying it here, so a reader
            // should not change it.
            GetModSellValueRsc = id => CheckID(id) ? effect.stats.sellValue : null;
            // Despite its name costMul is the added amount in this branch. Its default is 1, so a
            // modifier perk meant to leave the cost alone must hold 0.
            GetModCost = id => CheckID(id) ? costMul : 0f;
            GetModCostRsc = id => CheckID(id) ? effect.stats.cost : null;
            // The lambdas capture the perk, not the value, so each query reads the effect's stats
            // as they are then, and a later change to the effect shows up in the answers.
            GetModBuildDur = id => CheckID(id) ? effect.stats.buildDuration : 0f;
            GetModSellDur = id => CheckID(id) ? effect.stats.sellDuration : 0f;
            GetModHP = id => CheckID(id) ? effect.stats.hp : 0f;
            GetModSH = id => CheckID(id) ? effect.stats.sh : 0f;
            GetModSHRegen = id => CheckID(id) ? effect.stats.shRegen : 0f;
            GetModSHStagger = id => CheckID(id) ? effect.stats.shStagger : 0f;
            GetModDmgMin = id => CheckID(id) ? effect.stats.damageMin : 0f;
            GetModDmgMax = id => CheckID(id) ? effect.stats.damageMax : 0f;
            GetModRange = id => CheckID(id) ? effect.stats.attackRange : 0f;
            GetModAOE = id => CheckID(id) ? effect.stats.aoeRange : 0f;
            GetModCD = id => CheckID(id) ? effect.stats.cooldown : 0f;
            GetModHit = id => CheckID(id) ? effect.stats.hit : 0f;
            GetModDodge = id => CheckID(id) ? effect.stats.dodge : 0f;
            GetModCrit = id => CheckID(id) ? effect.stats.critChance : 0f;
            GetModCritMul = id => CheckID(id) ? effect.stats.critMultiplier : 0f;
            GetModDmgReduc = id => CheckID(id) ? effect.stats.dmgReduc : 0f;
            GetModCritReduc = id => CheckID(id) ? effect.stats.critReduc : 0f;
            GetModEffOnHitChance = id => CheckID(id) ? effect.stats.effectOnHitChance : 0f;
            GetModRscGain = id => CheckID(id) ? effect.stats.rscGain : null;
        }
        else
        {
            // Here costMul is a true factor: 0.8 stands for a fifth off, and the default of 1
            // changes nothing.
            GetMulCost = id => CheckID(id) ? costMul : 1f;
            GetMulCostRsc = id => CheckID(id) ? effect.stats.cost : null;
            // A targeted id gets the stat exactly as stored, so in a multiplier perk any stat that
            // should stay unchanged must hold 1, not 0.
            GetMulBuildDur = id => CheckID(id) ? effect.stats.buildDuration : 1f;
            GetMulSellDur = id => CheckID(id) ? effect.stats.sellDuration : 1f;
            GetMulHP = id => CheckID(id) ? effect.stats.hp : 1f;
            GetMulSH = id => CheckID(id) ? effect.stats.sh : 1f;
            GetMulSHRegen = id => CheckID(id) ? effect.stats.shRegen : 1f;
            GetMulSHStagger = id => CheckID(id) ? effect.stats.shStagger : 1f;
            GetMulDmgMin = id => CheckID(id) ? effect.stats.damageMin : 1f;
            GetMulDmgMax = id => CheckID(id) ? effect.stats.damageMax : 1f;
            GetMulRange = id => CheckID(id) ? effect.stats.attackRange : 1f;
            GetMulAOE = id => CheckID(id) ? effect.stats.aoeRange : 1f;
            GetMulCD = id => CheckID(id) ? effect.stats.cooldown : 1f;
            GetMulHit = id => CheckID(id) ? effect.stats.hit : 1f;
            GetMulDodge = id => CheckID(id) ? effect.stats.dodge : 1f;
            GetMulCrit = id => CheckID(id) ? effect.stats.critChance : 1f;
            GetMulCritMul = id => CheckID(id) ? effect.stats.critMultiplier : 1f;
            GetMulDmgReduc = id => CheckID(id) ? effect.stats.dmgReduc : 1f;
            GetMulCritReduc = id => CheckID(id) ? effect.stats.critReduc : 1f;
            GetMulEffOnHitChance = id => CheckID(id) ? effect.stats.effectOnHitChance : 1f;
            // As with the cost list, an id that is not targeted gets null rather than a list of
            // ones.
            GetMulRscGain = id => CheckID(id) ? effect.stats.rscGain : null;
        }

        // Installed for both families, since an override replaces the effect id and neither adds
        // nor multiplies.
        GetOverrideOnHitEff = id => CheckID(id) ? effect.stats.effectOnHitID : -1;
    }
}
