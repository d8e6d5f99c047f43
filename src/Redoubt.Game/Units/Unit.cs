using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Core;

namespace Redoubt.Game.Units;

/// <summary>
/// The base of towers and creeps: identity, stats per level, HP and shield, effects,
/// targeting and attacks. Every figure effects or perks touch is read through a getter that
/// folds them in as (base + modifiers) × multipliers.
/// </summary>
public partial class Unit : Component, ISimulated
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

    // Identity
    /// <summary>The unit’s id in its catalogue; unique among towers, and among creeps.</summary>
    public int prefabID = -1;

    [RuntimeState]
    public int instanceID = -1;

    /// <summary>Name shown to the player.</summary>
    public string unitName = "";

    /// <summary>Icon shown in the build menu and the unit panel.</summary>
    public Sprite? icon;

    /// <summary>Description shown to the player.</summary>
    public string desp = "unit description";

    // Geometry

    /// <summary>Radius of the unit’s body; ranges reach its edge, not its centre.</summary>
    [Bounds(0, ContentLimits.MaxDistance)]
    public float unitRadius = 0.25f;

    /// <summary>Where shots aim at this unit (its own position when left out).</summary>
    public Transform? targetPoint;

    // Live state

    [RuntimeState]
    [Bounds(0, ContentLimits.MaxStat)]
    public float hp = 10;

    [RuntimeState]
    [Bounds(0, ContentLimits.MaxStat)]
    public float sh = 0;

    [RuntimeState]
    public float shStagger;

    [RuntimeState]
    public float cooldown;

    [RuntimeState]
    public int level = 0;

    // Cached scene handles
    [RuntimeState]
    public GameObject? thisObj;

    [RuntimeState]
    public Transform? thisT;

    // Tower-kind flags
    /// <summary>A machine-gun tower: its perk may change its damage type.</summary>
    public bool isMGTower;

    /// <summary>An anti-air tower: prefers flying targets, and its perk may change its damage type.</summary>
    public bool isAATower;

    /// <summary>A gauss cannon: its hits may pass the shield.</summary>
    public bool isGaussCannon;

    /// <summary>Artillery: its perk adds to its damage.</summary>
    public bool isArtillery;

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
        Transform.Listener = this;

        EnsureStats();
        var checkCD = IsTurret() || IsAOE() || IsResource() || IsSpawner();
        var checkHit = IsTurret() || IsAOE() || IsMine();
        for (var i = 0; i < statsList.Count; i++)
            statsList[i].VerifyBaseStats(true, checkCD, checkHit);

        if (shootPoint.Count == 0)
            shootPoint.Add(Transform);
        shootPoint.RemoveAll(static p => p is null || p.GameObject.IsDestroyed);

        ResetEffectAggregates();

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
                    if (LevelReport.instance is not null)
                        CreditDamageOverTime(x, hp <= 0);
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

    public bool IsStunned() => heldStun;

    public bool GetEffStun() => heldStun;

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

    private string UnitLabel() => unitName.Length > 0 ? unitName : (IsAlive ? Name : GetType().Name);
}
