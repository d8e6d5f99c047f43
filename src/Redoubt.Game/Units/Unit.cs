using System.Collections;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Units;

/// <summary>
/// The base of towers and creeps: identity, stats per level, HP and shield, effects,
/// targeting and attacks. Every figure effects or perks touch is read through a getter that
/// folds them in as (base + modifiers) × multipliers.
/// </summary>
public class Unit : Component
{
    public enum _UnitType
    {
        Tower = 0,
        Creep = 1,
    }

    public enum _TargetMode
    {
        NearestToDestination = 0,
        NearestToSelf = 1,
        MostHP = 2,
        LeastHP = 3,
        MostSH = 4,
        Random = 5,
    }

    /// <summary>Which creeps a tower may target (declared here so the range queries share it).</summary>
    public enum _TargetGroup
    {
        All = 0,
        Ground = 1,
        Air = 2,
    }

    // The placeholder clip names of the shared unit controller.
    public const string DummyIdle = "DummyIdle";
    public const string DummyHit = "DummyHit";
    public const string DummyAttack = "DummyAttack";
    public const string DummyDestroyed = "DummyDestroyed";
    public const string DummyMove = "DummyMove";
    public const string DummySpawn = "DummySpawn";
    public const string DummyDestination = "DummyDestination";
    public const string DummyConstruct = "DummyConstruct";
    public const string DummyDeconstruct = "DummyDeconstruct";

    private const float StunGuardSeconds = 3f;
    private const int ShieldArmorType = 2;

    // Identity
    public int prefabID = -1;
    public int instanceID = -1;
    public string unitName = "";
    public Sprite? icon;
    public string desp = "unit description";

    // Geometry
    public float unitRadius = 0.25f;
    public Transform? targetPoint;

    // Live state
    public float hp = 10;
    public float sh = 0;
    public float shStagger;
    public float cooldown;
    public int level = 0;

    // Stats
    public List<Stats> statsList = new() { new Stats() };
    public List<int> effectImmunityList = new();

    // Attack set-up
    public Unit? attackTarget;
    public GameObject? shootObject;
    public List<Transform?> shootPoint = new();
    public float shootPointSpacing = 0.2f;
    public Transform? turretPivot;
    public Transform? barrelPivot;
    public bool aimInXAxis = true;
    public bool snapAiming = true;
    public float aimSpeed = 20;
    public bool aimed;
    public bool resetTargetOnAttack;
    public bool targetReset = true;

    // Cached scene handles
    public GameObject? thisObj;
    public Transform? thisT;

    // Targeting
    public _TargetMode targetMode = _TargetMode.NearestToDestination;
    public float targetingFov = 360;
    public float targetingDir = 0;

    // Tower-kind flags
    public bool isMGTower;
    public bool isAATower;
    public bool isGaussCannon;
    public bool isArtillery;

    // Effects
    public Effect activeEffectMod = NewNeutral(false);
    public Effect activeEffectMul = NewNeutral(true);
    public List<Effect> allEffectList = new();
    public float lastStunnedTime = 0;

    // Animation
    public Transform? animatorT;
    public Animator? animator;
    public AnimationClip? clipIdle;
    public AnimationClip? clipHit;
    public AnimationClip? clipDestroyed;
    public AnimationClip? clipAttack;
    public AnimationClip? clipMove;
    public AnimationClip? clipSpawn;
    public AnimationClip? clipDestination;
    public AnimationClip? clipConstruct;
    public AnimationClip? clipDeconstruct;
    public float animationAttackDelay;

    // Scratch lists reused by every scan and splash so the fixed step allocates nothing.
    private readonly List<Unit> candidateBuffer = new();
    private readonly List<Unit> splashBuffer = new();
    private bool reportedBadLevel;
    private int reportedMissingEffectID = int.MinValue;

    private static Effect NewNeutral(bool multiplier)
    {
        var eff = new Effect();
        if (multiplier)
            eff.SetAsMultiplier(true);
        else
            eff.SetAsModifier(true);
        return eff;
    }

    // ---------------------------------------------------------------- overridable kind queries

    public virtual _UnitType GetUnitType() => _UnitType.Tower;

    public virtual bool IsTower() => false;

    public virtual bool IsCreep() => false;

    public virtual UnitTower? GetTower() => null;

    public virtual UnitCreep? GetCreep() => null;

    public virtual void CreepAttackCount()
    {
    }

    public virtual bool CreepIsOnAttackCD() => false;

    public virtual float GetCreepSpeedMul() => 1;

    public virtual bool IsPreview() => false;

    public virtual bool InConstruction() => false;

    /// <summary>What happens when the unit dies is the tower's or the creep's business.</summary>
    public virtual void Destroyed(bool spawnEffDestroyed)
    {
    }

    public virtual bool IsTurret() => false;

    public virtual bool IsAOE() => false;

    public virtual bool IsSupport() => false;

    public virtual bool IsResource() => false;

    public virtual bool IsMine() => false;

    public virtual bool IsSpawner() => false;

    public virtual _TargetGroup GetTargetGroup() => _TargetGroup.All;

    public virtual bool IsFlying() => false;

    public virtual float GetPathDist() => 0;

    public virtual int GetWPIdx() => 0;

    public virtual int GetSubWPIdx() => 0;

    public virtual float GetDistToNextWP() => 0;

    public virtual float GetDistToTargetPos() => 0;

    // ---------------------------------------------------------------- lifecycle

    protected override void OnCreate()
    {
        thisT = Transform;
        thisObj = GameObject;

        if (statsList is null || statsList.Count == 0)
        {
            Log.Warning($"Unit '{UnitLabel()}' has no stats; it gets one default level");
            statsList = new List<Stats> { new Stats() };
        }

        var checkCD = IsTurret() || IsAOE() || IsResource() || IsSpawner();
        var checkHit = IsTurret() || IsAOE() || IsMine();
        for (var i = 0; i < statsList.Count; i++)
        {
            statsList[i] ??= new Stats();
            statsList[i].VerifyBaseStats(true, checkCD, checkHit);
        }

        shootPoint ??= new List<Transform?>();
        if (shootPoint.Count == 0)
            shootPoint.Add(Transform);
        shootPoint.RemoveAll(static p => p is null || p.GameObject.IsDestroyed);

        activeEffectMod = NewNeutral(false);
        activeEffectMul = NewNeutral(true);

        if (snapAiming || turretPivot is null)
            aimed = true;

        SetupAnimation();
    }

    protected override void OnFixedStep() => FixedStepUnit();

    protected override void OnFrame() => FrameStepUnit();

    /// <summary>The shared per-step life of a unit; towers and creeps run it before their own work.</summary>
    protected void FixedStepUnit()
    {
        if (IsPreview())
            return;
        if (GameControl.instance is null)
            return;

        // Units live before the first wave too; only a pause before the start holds them here
        // (a pause in play stops the clock, and with it the fixed steps).
        if (!GameControl.HasGameStarted() && GameControl.IsGamePaused())
            return;

        var dt = Time.DeltaTime;

        if (cooldown > 0)
            cooldown -= dt;

        IterateEffect();

        if (!InConstruction() && !IsDestroyed())
        {
            if (shStagger > 0)
                shStagger -= dt;
            if (shStagger <= 0 && sh < GetFullSH())
                sh += GetSHRegen() * dt;

            sh += GetEffSHRate() * dt;

            var r = GetEffHPRate();
            if (r > 0)
            {
                hp += r * dt;
            }
            else if (r < 0)
            {
                var x = -r * dt;
                if (sh > 0)
                {
                    if (x < sh)
                    {
                        sh -= x;
                        x = 0;
                    }
                    else
                    {
                        x -= sh;
                        sh = 0;
                    }
                }

                if (x > 0)
                {
                    hp -= x;
                    GameControl.totalDamageDealt += x;
                    if (hp <= 0)
                    {
                        Destroyed(true);
                        return;
                    }
                }
            }
        }

        if (IsTurret() && !IsStunned() && !InConstruction() && !IsDestroyed())
        {
            ScanForTarget();
            Attack();
        }
    }

    /// <summary>The shared per-frame work: a live turret keeps its barrel on the target.</summary>
    protected void FrameStepUnit()
    {
        if (!IsStunned() && IsTurret() && !IsPreview() && !InConstruction())
            Aim();
    }

    // ---------------------------------------------------------------- plain accessors

    public Unit GetUnit() => this;

    public float GetRadius() => unitRadius;

    public GameObject GetObj() => thisObj ?? GameObject;

    public Transform GetT() => thisT ?? Transform;

    public Vector3 GetPos() => (thisT ?? Transform).Position;

    public Vector3 GetTargetPoint() => targetPoint is not null && !targetPoint.GameObject.IsDestroyed ? targetPoint.Position : GetPos();

    public float GetHP() => hp;

    public float GetSH() => sh;

    public bool IsStunned() => activeEffectMod.stun;

    public bool GetEffStun() => activeEffectMod.stun;

    public int GetArmorType() => CurStats().armorType;

    /// <summary>Only the base value counts: infinity marks a unit that criticals cannot touch.</summary>
    public bool GetImmunedToCrit() => float.IsPositiveInfinity(CurStats().critReduc);

    public float GetHPRatio()
    {
        var full = GetFullHP();
        return full > 0 ? hp / full : 0;
    }

    public float GetSHRatio()
    {
        var full = GetFullSH();
        return full > 0 ? sh / full : 0;
    }

    /// <summary>Dead, or put away (a pooled creep waiting for its next spawn counts as dead).</summary>
    public new bool IsDestroyed()
    {
        if (hp <= 0)
            return true;
        var obj = thisObj ?? GameObject;
        return obj.IsDestroyed || !obj.ActiveInHierarchy;
    }

    /// <summary>The stats of the current level; a level outside the list is reported once and clamped.</summary>
    protected Stats CurStats() => StatsAt(level);

    protected Stats StatsAt(int lvl)
    {
        if (statsList is null || statsList.Count == 0)
        {
            Log.Warning($"Unit '{UnitLabel()}' has no stats; it gets one default level");
            statsList = new List<Stats> { new Stats() };
        }

        if (lvl < 0 || lvl >= statsList.Count)
        {
            if (!reportedBadLevel)
            {
                reportedBadLevel = true;
                Log.Warning($"Unit '{UnitLabel()}' asked for level {lvl} but has {statsList.Count}; using the nearest level");
            }

            lvl = Math.Clamp(lvl, 0, statsList.Count - 1);
        }

        return statsList[lvl] ?? (statsList[lvl] = new Stats());
    }

    private string UnitLabel() => unitName.Length > 0 ? unitName : (IsAlive ? Name : GetType().Name);

    // ---------------------------------------------------------------- effective stats

    private static float Fold(float b, float mod, float mul) => (b + mod) * mul;

    public float GetFullHP() => Fold(CurStats().hp, GetModHP(), GetMulHP());

    public float GetModHP() => activeEffectMod.stats.hp + PerkManager.GetModUnitHP(prefabID, 0);

    public float GetMulHP() => activeEffectMul.stats.hp * PerkManager.GetMulUnitHP(prefabID, 1);

    public float GetFullSH() => Fold(CurStats().sh, GetModSH(), GetMulSH());

    public float GetModSH() => activeEffectMod.stats.sh + PerkManager.GetModUnitSH(prefabID, 0);

    public float GetMulSH() => activeEffectMul.stats.sh * PerkManager.GetMulUnitSH(prefabID, 1);

    public float GetSHRegen() => Fold(CurStats().shRegen, GetModSHRegen(), GetMulSHRegen());

    public float GetModSHRegen() => activeEffectMod.stats.shRegen + PerkManager.GetModUnitSHRegen(prefabID, 0);

    public float GetMulSHRegen() => activeEffectMul.stats.shRegen * PerkManager.GetMulUnitSHRegen(prefabID, 1);

    public float GetSHStagger() => Fold(CurStats().shStagger, GetModSHStagger(), GetMulSHStagger());

    public float GetModSHStagger() => activeEffectMod.stats.shStagger + PerkManager.GetModUnitSHStagger(prefabID, 0);

    public float GetMulSHStagger() => activeEffectMul.stats.shStagger * PerkManager.GetMulUnitSHStagger(prefabID, 1);

    public float GetDamageMin() => GetDamageMin(level);

    public float GetDamageMin(int lvl) => Fold(StatsAt(lvl).damageMin, GetModDmgMin(), GetMulDmgMin());

    public float GetModDmgMin() => activeEffectMod.stats.damageMin + PerkManager.GetModUnitDmgMin(prefabID, 0);

    public float GetMulDmgMin() => activeEffectMul.stats.damageMin * PerkManager.GetMulUnitDmgMin(prefabID, 1);

    public float GetDamageMax() => Fold(CurStats().damageMax, GetModDmgMax(), GetMulDmgMax());

    public float GetModDmgMax() => activeEffectMod.stats.damageMax + PerkManager.GetModUnitDmgMax(prefabID, 0);

    public float GetMulDmgMax() => activeEffectMul.stats.damageMax * PerkManager.GetMulUnitDmgMax(prefabID, 1);

    public float GetAttackRange() => Fold(CurStats().attackRange, GetModAttackRange(), GetMulAttackRange());

    public float GetModAttackRange() => activeEffectMod.stats.attackRange + PerkManager.GetModUnitAttackRange(prefabID, 0);

    public float GetMulAttackRange() => activeEffectMul.stats.attackRange * PerkManager.GetMulUnitAttackRange(prefabID, 1);

    public float GetAOERange() => GetAOERange(level);

    public float GetAOERange(int lvl) => Fold(StatsAt(lvl).aoeRange, GetModAOE(), GetMulAOE());

    public float GetModAOE() => activeEffectMod.stats.aoeRange + PerkManager.GetModUnitAOE(prefabID, 0);

    public float GetMulAOE() => activeEffectMul.stats.aoeRange * PerkManager.GetMulUnitAOE(prefabID, 1);

    public float GetCooldown() => GetCooldown(level);

    public float GetCooldown(int lvl) => Fold(StatsAt(lvl).cooldown, GetModCD(), GetMulCD());

    public float GetModCD() => activeEffectMod.stats.cooldown + PerkManager.GetModUnitCD(prefabID, 0);

    public float GetMulCD() => activeEffectMul.stats.cooldown * PerkManager.GetMulUnitCD(prefabID, 1);

    public float GetHit() => Fold(CurStats().hit, GetModHit(), GetMulHit());

    public float GetModHit() => activeEffectMod.stats.hit + PerkManager.GetModUnitHit(prefabID, 0);

    public float GetMulHit() => activeEffectMul.stats.hit * PerkManager.GetMulUnitHit(prefabID, 1);

    public float GetCritChance() => Fold(CurStats().critChance, GetModCritChance(), GetMulCritChance());

    public float GetModCritChance() => activeEffectMod.stats.critChance + PerkManager.GetModUnitCrit(prefabID, 0);

    public float GetMulCritChance() => activeEffectMul.stats.critChance * PerkManager.GetMulUnitCrit(prefabID, 1);

    public float GetCritMultiplier() => Fold(CurStats().critMultiplier, GetModCritMul(), GetMulCritMul());

    public float GetModCritMul() => activeEffectMod.stats.critMultiplier + PerkManager.GetModUnitCritMul(prefabID, 0);

    public float GetMulCritMul() => activeEffectMul.stats.critMultiplier * PerkManager.GetMulUnitCritMul(prefabID, 1);

    public float GetDodge() => Math.Max(0, Fold(CurStats().dodge, GetModDodge(), GetMulDodge()));

    public float GetModDodge() => activeEffectMod.stats.dodge + PerkManager.GetModUnitDodge(prefabID, 0);

    public float GetMulDodge() => activeEffectMul.stats.dodge * PerkManager.GetMulUnitDodge(prefabID, 1);

    public float GetDmgReduction() => Math.Clamp(Fold(CurStats().dmgReduc, GetModDmgReduc(), GetMulDmgReduc()), 0, 1);

    public float GetModDmgReduc() => activeEffectMod.stats.dmgReduc + PerkManager.GetModUnitDmgReduc(prefabID, 0);

    public float GetMulDmgReduc() => activeEffectMul.stats.dmgReduc * PerkManager.GetMulUnitDmgReduc(prefabID, 1);

    public float GetCritReduction() => Math.Max(0, Fold(CurStats().critReduc, GetModCritReduc(), GetMulCritReduc()));

    public float GetModCritReduc() => activeEffectMod.stats.critReduc + PerkManager.GetModUnitCritReduc(prefabID, 0);

    public float GetMulCritReduc() => activeEffectMul.stats.critReduc * PerkManager.GetMulUnitCritReduc(prefabID, 1);

    public float GetEffectOnHitChance() => Fold(CurStats().effectOnHitChance, GetModEffectOnHitC(), GetMulEffectOnHitC());

    public float GetModEffectOnHitC() => activeEffectMod.stats.effectOnHitChance + PerkManager.GetModUnitEffOnHitChance(prefabID, 0);

    public float GetMulEffectOnHitC() => activeEffectMul.stats.effectOnHitChance * PerkManager.GetMulUnitEffOnHitChance(prefabID, 1);

    /// <summary>Movement speed: effects only (no perk touches it), then the creep's own factor.</summary>
    public float GetSpeed() => Fold(CurStats().speed, GetModSpeed(), GetMulSpeed()) * GetCreepSpeedMul();

    public float GetModSpeed() => activeEffectMod.stats.speed;

    public float GetMulSpeed() => activeEffectMul.stats.speed;

    /// <summary>The damage type of this unit's attacks, after the machine-gun and anti-air perk overrides.</summary>
    public int GetDamageType()
    {
        if (isMGTower && PerkManager.EnableMGDmgTypeOverride())
            return 4;
        if (isAATower && PerkManager.EnableAADmgTypeOverride())
            return 5;
        return CurStats().damageType;
    }

    /// <summary>What a resource tower produces per cooldown at level <paramref name="lvl"/> (negative: current).</summary>
    public List<float> GetRscGain(int lvl = -1)
    {
        var baseList = StatsAt(lvl < 0 ? level : lvl).rscGain;
        var result = baseList is null ? new List<float>() : new List<float>(baseList);
        var count = result.Count;

        AddInto(result, activeEffectMod.stats.rscGain, count);
        AddInto(result, PerkManager.GetModUnitRscGain(prefabID, result), count);
        MulInto(result, activeEffectMul.stats.rscGain, count);
        MulInto(result, PerkManager.GetMulUnitRscGain(prefabID, result), count);
        return result;
    }

    // A list of another length would put a bonus on the wrong resource; such a list is left out.
    private static void AddInto(List<float> result, List<float>? other, int count)
    {
        if (other is null || other.Count != count)
            return;
        for (var i = 0; i < count; i++)
            result[i] += other[i];
    }

    private static void MulInto(List<float> result, List<float>? other, int count)
    {
        if (other is null || other.Count != count)
            return;
        for (var i = 0; i < count; i++)
            result[i] *= other[i];
    }

    /// <summary>HP change per second from effects (healing positive, damage over time negative).</summary>
    public float GetEffHPRate() => activeEffectMod.stats.hpRate * activeEffectMul.stats.hpRate;

    public float GetEffSHRate() => activeEffectMod.stats.shRate * activeEffectMul.stats.shRate;

    // ---------------------------------------------------------------- effects

    /// <summary>
    /// Takes over <paramref name="effect"/> itself (callers hand over a fresh copy): a stun inside
    /// the guard time or an effect this unit is immune to is ignored; a non-stackable effect from a
    /// similar source only refreshes the active one.
    /// </summary>
    public void ApplyEffect(Effect? effect)
    {
        if (effect is null)
            return;

        if (effect.stun && !CanBeStun())
            return;
        if (effectImmunityList is not null && effectImmunityList.Contains(effect.prefabID))
            return;
        if (effect.stun)
            lastStunnedTime = (float)Time.GameSeconds;

        if (!effect.stackable)
        {
            for (var i = 0; i < allEffectList.Count; i++)
            {
                if (Effect.FromSimilarSource(allEffectList[i], effect))
                {
                    allEffectList[i].durationRemain = effect.duration;
                    return;
                }
            }
        }

        effect.durationRemain = effect.duration;
        allEffectList.Add(effect);
        UpdateActiveEffect();
    }

    /// <summary>Ages every effect by one fixed step; the aggregates are rebuilt once if any expired.</summary>
    public void IterateEffect()
    {
        var dt = Time.DeltaTime;
        var removed = false;
        for (var i = 0; i < allEffectList.Count; i++)
        {
            var eff = allEffectList[i];
            eff.durationRemain -= dt;
            if (eff.durationRemain <= 0)
            {
                allEffectList.RemoveAt(i);
                i--;
                removed = true;
            }
        }

        if (removed)
            UpdateActiveEffect();
    }

    /// <summary>Rebuilds the sum of all modifier effects and the product of all multiplier effects.</summary>
    public void UpdateActiveEffect()
    {
        var mod = NewNeutral(false);
        var mul = NewNeutral(true);
        var armor = GetArmorType();

        for (var i = 0; i < allEffectList.Count; i++)
        {
            var eff = allEffectList[i];
            mod.stun |= eff.stun;
            var e = eff.stats;

            if (eff.IsMultiplier())
            {
                var m = mul.stats;
                m.hp *= e.hp;
                m.sh *= e.sh;
                m.hpRate *= e.hpRate;
                m.shRate *= e.shRate;
                m.speed *= e.speed;
                m.damageMin *= e.damageMin;
                m.damageMax *= e.damageMax;
                m.attackRange *= e.attackRange;
                m.aoeRange *= e.aoeRange;
                m.cooldown *= e.cooldown;
                m.hit *= e.hit;
                m.dodge *= e.dodge;
                m.critChance *= e.critChance;
                m.critMultiplier *= e.critMultiplier;
                m.dmgReduc *= e.dmgReduc;
                m.critReduc *= e.critReduc;
                m.effectOnHitChance *= e.effectOnHitChance;
                CombineRscGain(m.rscGain, e.rscGain, true);
            }
            else
            {
                var m = mod.stats;
                m.hp += e.hp;
                m.sh += e.sh;
                // Damage and healing over time are scaled by this unit's armour like any hit.
                m.hpRate += e.hpRate * DamageTable.GetModifier(armor, e.damageType);
                m.shRate += e.shRate;
                m.speed += e.speed;
                m.damageMin += e.damageMin;
                m.damageMax += e.damageMax;
                m.attackRange += e.attackRange;
                m.aoeRange += e.aoeRange;
                m.cooldown += e.cooldown;
                m.hit += e.hit;
                m.dodge += e.dodge;
                m.critChance += e.critChance;
                m.critMultiplier += e.critMultiplier;
                m.dmgReduc += e.dmgReduc;
                m.critReduc += e.critReduc;
                m.effectOnHitChance += e.effectOnHitChance;
                CombineRscGain(m.rscGain, e.rscGain, false);
            }
        }

        activeEffectMod = mod;
        activeEffectMul = mul;
    }

    // Effects are meant to carry one entry per resource kind; a list of another length is left out
    // rather than read past its end.
    private static void CombineRscGain(List<float> into, List<float>? from, bool multiply)
    {
        if (from is null || from.Count != into.Count)
            return;
        for (var i = 0; i < into.Count; i++)
        {
            if (multiply)
                into[i] *= from[i];
            else
                into[i] += from[i];
        }
    }

    public void ClearAllEffect()
    {
        activeEffectMod = NewNeutral(false);
        activeEffectMul = NewNeutral(true);
        allEffectList = new List<Effect>();
    }

    /// <summary>A unit shrugs off stuns for a while after the last one it accepted.</summary>
    public bool CanBeStun() => Time.GameSeconds - lastStunnedTime > StunGuardSeconds;

    /// <summary>Heals <paramref name="value"/> × full HP over a quarter second.</summary>
    public void RepairOverTime(float value)
    {
        var eff = new Effect();
        eff.SetAsModifier(true);
        eff.duration = 0.25f;
        eff.stackable = true;
        eff.stats.hpRate = GetFullHP() * value * 4;
        ApplyEffect(eff);
    }

    /// <summary>A fresh copy of the effect this unit's attacks carry, or none.</summary>
    public Effect? GetEffectOnHit()
    {
        int effID;
        Effect? template;
        Effect? copy;
        if (IsTower())
        {
            effID = PerkManager.GetUnitOverrideOnHitEff(prefabID, -1);
            if (effID < 0)
                effID = CurStats().effectOnHitID;
            if (effID < 0)
                return null;
            template = FindEffect(effID);
            copy = template?.ModifyWithPerk();
        }
        else
        {
            effID = CurStats().effectOnHitID;
            if (effID < 0)
                return null;
            template = FindEffect(effID);
            copy = template?.Clone();
        }

        copy?.SetType(level, this);
        return copy;
    }

    private Effect? FindEffect(int effID)
    {
        var template = EffectDB.GetPrefab(effID);

        // Every attack asks again; one line per unit and id is enough to find the bad data.
        if (template is null && reportedMissingEffectID != effID)
        {
            reportedMissingEffectID = effID;
            Log.Warning($"Unit '{UnitLabel()}' refers to effect {effID}, which is not in the effect catalogue; its attacks carry no effect");
        }

        return template;
    }

    // ---------------------------------------------------------------- animation

    private void SetupAnimation()
    {
        if (animatorT is not null && !animatorT.GameObject.IsDestroyed)
            animator = animatorT.GameObject.GetComponent<Animator>() ?? animator;
        if (animator is null)
            return;

        Override(DummyIdle, clipIdle);
        Override(DummyHit, clipHit);
        Override(DummyAttack, clipAttack);
        Override(DummyDestroyed, clipDestroyed);
        Override(DummyMove, clipMove);
        Override(DummySpawn, clipSpawn);
        Override(DummyDestination, clipDestination);
        Override(DummyConstruct, clipConstruct);
        Override(DummyDeconstruct, clipDeconstruct);
    }

    private void Override(string placeholder, AnimationClip? clip)
    {
        if (clip is not null)
            animator!.SetOverride(placeholder, clip);
    }

    public void AnimPlayMove(float speed) => animator?.SetFloat("Speed", speed);

    public void AnimPlayHit()
    {
        if (animator is not null && clipHit is not null)
            animator.SetTrigger("Hit");
    }

    /// <summary>Starts the destroyed clip; answers its length so the caller can wait for it.</summary>
    public float AnimPlayDestroyed()
    {
        if (animator is null || clipDestroyed is null)
            return 0;
        animator.SetBool("Destroyed", true);
        return clipDestroyed.Length;
    }

    /// <summary>Starts the attack clip; answers the delay before the first shot.</summary>
    public float AnimPlayAttack()
    {
        if (animator is null)
            return 0;
        if (clipAttack is not null)
            animator.SetTrigger("Attack");
        return animationAttackDelay;
    }

    public void AnimPlaySpawn()
    {
        if (animator is not null && clipSpawn is not null)
            animator.SetTrigger("Spawn");
    }

    public float AnimPlayDestination()
    {
        if (animator is null || clipDestination is null)
            return 0;
        animator.SetBool("Destination", true);
        return clipDestination.Length;
    }

    public void AnimPlayConstruct()
    {
        if (animator is not null && clipConstruct is not null)
            animator.SetTrigger("Construct");
    }

    public void AnimPlayDeconstruct()
    {
        if (animator is not null && clipDeconstruct is not null)
            animator.SetTrigger("Deconstruct");
    }

    public void AnimReset()
    {
        if (animator is null || !animator.IsInitialized)
            return;
        animator.SetBool("Destroyed", false);
        animator.SetBool("Destination", false);
    }

    // ---------------------------------------------------------------- targeting

    /// <summary>How far this unit sees <paramref name="tgtUnit"/>: its attack range plus the target's radius.</summary>
    public float GetDetectionRange(Unit tgtUnit) => GetAttackRange() + tgtUnit.unitRadius;

    /// <summary>Only the range indicator draws the sector; target choice ignores it.</summary>
    public bool UseDirectionalTargeting() => targetingFov > 0 && targetingFov < 360;

    /// <summary>Steps through the first five modes; the player's cycle never lands on Random.</summary>
    public void CycleTargetMode() => targetMode = (_TargetMode)(((int)targetMode + 1) % 5);

    /// <summary>Keeps a target that is alive and in sight, else picks a new one by the target mode.</summary>
    public void ScanForTarget()
    {
        if (attackTarget is not null)
        {
            if (!attackTarget.IsDestroyed() && Vector3.Distance(GetPos(), attackTarget.GetPos()) <= GetDetectionRange(attackTarget))
                return;
            attackTarget = null;
        }

        if (CreepIsOnAttackCD())
            return;

        var candidates = candidateBuffer;
        candidates.Clear();
        GetTargetCandidates(candidates);
        if (candidates.Count == 0)
            return;

        if (isAATower)
        {
            var anyFlying = false;
            for (var i = 0; i < candidates.Count; i++)
            {
                if (candidates[i].IsFlying())
                {
                    anyFlying = true;
                    break;
                }
            }

            if (anyFlying)
                candidates.RemoveAll(static u => !u.IsFlying());
        }

        if (IsCreep() && targetMode == _TargetMode.NearestToDestination)
            targetMode = _TargetMode.Random;

        var chosen = candidates.Count == 1 ? candidates[0] : SelectTarget(candidates);
        candidates.Clear();

        if (chosen is null)
            return;
        attackTarget = chosen;
        if (snapAiming)
            Aim();
    }

    /// <summary>Units this one may target now: creeps for a tower, towers for a creep.</summary>
    protected virtual void GetTargetCandidates(List<Unit> results)
    {
        if (IsCreep())
            TowerManager.GetUnitsWithinRange(this, GetAttackRange(), results);
        else
            SpawnManager.GetUnitsWithinRange(this, GetAttackRange(), GetTargetGroup(), results);
    }

    /// <summary>
    /// Picks one of several candidates by <see cref="targetMode"/>. Every comparison is strict,
    /// so among equals the earliest candidate wins.
    /// </summary>
    public Unit? SelectTarget(List<Unit> candidates)
    {
        Unit? best = null;
        switch (targetMode)
        {
            case _TargetMode.NearestToDestination:
                for (var i = 0; i < candidates.Count; i++)
                {
                    var c = candidates[i];
                    if (best is null || CloserToDestination(c, best))
                        best = c;
                }

                return best;

            case _TargetMode.NearestToSelf:
                {
                    var pos = GetPos();
                    var bestDist = float.PositiveInfinity;
                    for (var i = 0; i < candidates.Count; i++)
                    {
                        var d = Vector3.Distance(pos, candidates[i].GetPos());
                        if (d < bestDist)
                        {
                            bestDist = d;
                            best = candidates[i];
                        }
                    }

                    return best;
                }

            case _TargetMode.MostHP:
                return MostHP(candidates);

            case _TargetMode.LeastHP:
                {
                    var least = float.PositiveInfinity;
                    for (var i = 0; i < candidates.Count; i++)
                    {
                        var v = candidates[i].hp + candidates[i].sh;
                        if (v < least)
                        {
                            least = v;
                            best = candidates[i];
                        }
                    }

                    return best;
                }

            case _TargetMode.MostSH:
                {
                    var most = 0f;
                    for (var i = 0; i < candidates.Count; i++)
                    {
                        if (candidates[i].sh > most)
                        {
                            most = candidates[i].sh;
                            best = candidates[i];
                        }
                    }

                    if (best is not null)
                        return best;

                    var mostHP = 0f;
                    for (var i = 0; i < candidates.Count; i++)
                    {
                        if (candidates[i].hp > mostHP)
                        {
                            mostHP = candidates[i].hp;
                            best = candidates[i];
                        }
                    }

                    return best;
                }

            case _TargetMode.Random:
                return candidates.Count == 0 ? null : candidates[Rand.Range(0, candidates.Count)];

            default:
                return null;
        }
    }

    private static Unit? MostHP(List<Unit> candidates)
    {
        Unit? best = null;
        var most = 0f;
        for (var i = 0; i < candidates.Count; i++)
        {
            var v = candidates[i].hp + candidates[i].sh;
            if (v > most)
            {
                most = v;
                best = candidates[i];
            }
        }

        return best;
    }

    // Shorter path left first; on the same stretch, further along; then nearer its next point.
    private static bool CloserToDestination(Unit a, Unit b)
    {
        var pa = a.GetPathDist();
        var pb = b.GetPathDist();
        if (pa != pb)
            return pa < pb;
        var wa = a.GetWPIdx();
        var wb = b.GetWPIdx();
        if (wa != wb)
            return wa > wb;
        var sa = a.GetSubWPIdx();
        var sb = b.GetSubWPIdx();
        if (sa != sb)
            return sa > sb;
        return a.GetDistToTargetPos() < b.GetDistToTargetPos();
    }

    // ---------------------------------------------------------------- aiming

    public void SetAim(bool flag) => aimed = snapAiming || flag || turretPivot is null;

    /// <summary>Turns the turret (and barrel) towards the target; snapping or turning at aimSpeed.</summary>
    public void Aim()
    {
        if (attackTarget is null)
        {
            SetAim(false);
            return;
        }

        if (turretPivot is null)
        {
            SetAim(true);
            return;
        }

        var t = attackTarget.GetTargetPoint();
        var firstShootPoint = shootPoint.Count > 0 && shootPoint[0] is { } sp ? sp.Position : GetPos();
        var angle = GetAimElevation(firstShootPoint, t);

        var pivotPos = turretPivot.Position;
        var pitchTurret = aimInXAxis && barrelPivot is null;
        var lookAt = pitchTurret ? t : new Vector3(t.X, pivotPos.Y, t.Z);
        var dir = lookAt - pivotPos;
        if (dir.LengthSquared() > 1e-12f)
        {
            var wanted = MathUtil.LookRotation(dir, Vector3.UnitY);
            if (pitchTurret && angle != 0)
                wanted = Quaternion.Normalize(wanted * Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * MathUtil.Deg2Rad));

            if (snapAiming)
            {
                turretPivot.Rotation = wanted;
            }
            else
            {
                turretPivot.Rotation = Quaternion.Slerp(turretPivot.Rotation, wanted, MathUtil.Clamp01(aimSpeed * Time.DeltaTime));
                aimed = MathUtil.Angle(turretPivot.Rotation, wanted) < 5f;
            }
        }

        if (aimInXAxis && barrelPivot is not null)
        {
            var bdir = t - barrelPivot.Position;
            if (bdir.LengthSquared() > 1e-12f)
            {
                var wanted = MathUtil.LookRotation(bdir, Vector3.UnitY);
                if (angle != 0)
                    wanted = Quaternion.Normalize(wanted * Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * MathUtil.Deg2Rad));
                barrelPivot.Rotation = snapAiming
                    ? wanted
                    : Quaternion.Slerp(barrelPivot.Rotation, wanted, MathUtil.Clamp01(aimSpeed * Time.DeltaTime * 2));
            }
        }
    }

    /// <summary>
    /// Pitch (degrees) the shot needs from <paramref name="from"/> to <paramref name="to"/>; flat
    /// shots need none. Arcing projectiles answer their own angle.
    /// </summary>
    protected virtual float GetAimElevation(Vector3 from, Vector3 to)
    {
        var so = shootObject is not null && shootObject.IsAlive ? shootObject.GetComponent<ShootObject>() : null;
        return so is null ? 0 : so.GetElevationAngle(from, to);
    }

    // ---------------------------------------------------------------- firing

    /// <summary>Fires when the cooldown is over, the turret is aimed and there is a target.</summary>
    public void Attack()
    {
        if (cooldown > 0)
            return;

        if (resetTargetOnAttack && !targetReset)
        {
            targetReset = true;
            attackTarget = null;
            ScanForTarget();
        }

        if (!aimed || attackTarget is null)
            return;

        targetReset = false;
        cooldown = GetCooldown();
        var aInfo = new AttackInfo(this, attackTarget, true);
        StartRoutine(Shoot(aInfo));
        CreepAttackCount();
    }

    /// <summary>Plays the attack, then releases one shot per shoot point; only the last carries the attack.</summary>
    public IEnumerator Shoot(AttackInfo aInfo)
    {
        var delay = AnimPlayAttack();
        if (delay > 0)
            yield return new WaitForSeconds(delay);

        WaitForSeconds? wait = null;
        for (var i = 0; i < shootPoint.Count; i++)
        {
            var last = i == shootPoint.Count - 1;
            var sp = shootPoint[i];
            LaunchShot(sp is not null && !sp.GameObject.IsDestroyed ? sp : Transform, last ? aInfo : null, aInfo.tgtUnit);
            if (!last)
                yield return wait ??= new WaitForSeconds(shootPointSpacing);
        }
    }

    /// <summary>
    /// Hands one shot over at <paramref name="shootPointT"/>. A shot with <paramref name="aInfo"/>
    /// carries the attack to the target; one without is only for show. With no projectile to fly
    /// the attack lands at once.
    /// </summary>
    protected virtual void LaunchShot(Transform shootPointT, AttackInfo? aInfo, Unit? tgtUnit)
    {
        var template = shootObject is not null && shootObject.IsAlive && shootObject.GetComponent<ShootObject>() is not null ? shootObject : null;
        if (template is null)
        {
            if (aInfo?.tgtUnit is not null)
                aInfo.tgtUnit.ApplyAttack(aInfo);
            return;
        }

        var shot = ObjectPoolManager.Spawn(template, shootPointT.Position, Quaternion.Identity)?.GetComponent<ShootObject>();
        if (shot is null)
            return;
        if (aInfo is not null)
            shot.InitShoot(aInfo, null);
        else
            shot.InitShoot(tgtUnit);
    }

    /// <summary>The spark a turret tower leaves where its attack lands; a tower overrides it with its hit visual.</summary>
    public virtual void SpawnHitEffect(Vector3 pos)
    {
    }

    // ---------------------------------------------------------------- resolving an attack

    /// <summary>Resolves an attack landing on this unit: splash, shield, HP, death and on-hit effect.</summary>
    public void ApplyAttack(AttackInfo aInfo)
    {
        var src = aInfo.srcUnit;
        var srcIsTower = src is not null && src.IsTower();

        if (srcIsTower)
            src!.SpawnHitEffect(GetPos());

        if (aInfo.aoeRange > 0 && srcIsTower)
            ApplySplash(aInfo, src!);

        if (IsDestroyed())
            return;

        if (aInfo.damage > 0)
        {
            if (aInfo.hit)
            {
                AnimPlayHit();
                shStagger = GetSHStagger();

                var bypassShield = false;
                if (src is not null && src.isGaussCannon)
                {
                    var chance = PerkManager.EnableGaussCannonBonus() ? 0.5f : 0.3f;
                    bypassShield = Rand.Value < chance;
                }

                if (!bypassShield && sh > 0)
                    aInfo.damage = ApplyShieldDamage(aInfo.damage, aInfo.dmgMultiplierSH);

                aInfo.damage *= aInfo.dmgMultiplierHP;
                GameControl.totalDamageDealt += aInfo.damage;
                hp -= aInfo.damage;
                Vornel.TextOverlay(NumberText.Of((int)MathF.Round(aInfo.damage)), GetTargetPoint());
            }
            else
            {
                Vornel.TextOverlay("missed", GetTargetPoint());
            }

            if (hp <= 0)
            {
                Destroyed(true);
                return;
            }
        }

        if (aInfo.UseEffect())
            ApplyEffect(aInfo.effect);
    }

    private void ApplySplash(AttackInfo aInfo, Unit src)
    {
        var list = splashBuffer;
        list.Clear();
        SpawnManager.GetUnitsWithinRange(GetPos(), aInfo.aoeRange, _TargetGroup.Ground, list);

        if (src.isArtillery && PerkManager.EnableArtilleryBonus())
            aInfo.damage *= 1 + Math.Clamp((list.Count - 1) * 0.04f, 0f, 0.2f);

        // Resolving a splash hit can kill a creep and change the live list, so work from a snapshot.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var other = list[i];
            if (other == this)
                continue;
            other.ApplyAttack(new AttackInfo(src, other, false));
        }

        list.Clear();
    }

    /// <summary>
    /// The shield rule alone: the shield takes <paramref name="dmg"/> scaled by its factor first;
    /// what is left over goes on, scaled back.
    /// </summary>
    public float ApplyShieldDamage(float dmg, float mul)
    {
        if (sh <= 0)
            return dmg;
        var x = dmg * mul;
        if (x < sh)
        {
            sh -= x;
            return 0;
        }

        var rest = (x - sh) / mul;
        sh = 0;
        return rest;
    }
}
