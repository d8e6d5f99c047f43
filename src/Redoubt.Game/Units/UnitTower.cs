using System.Collections;
using System.Globalization;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Camera;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Redoubt.Game.Perks;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Units;

/// <summary>
/// A tower the player builds, upgrades and sells. Its kind decides its work each step; timed
/// build, upgrade and sale phases keep it out of action while they run.
/// </summary>
public class UnitTower : Unit
{
    /// <summary>What the tower does each step; mines lie flat and let creeps pass.</summary>
    public enum _TowerType
    {
        Turret = 0,
        AOE = 1,
        Support = 2,
        Resource = 3,
        Mine = 4,
        Block = 5,
        ResourceBuff = 6,
    }

    /// <summary>How the tower's description reads.</summary>
    public enum _Type
    {
        Block = 0,
        MG = 1,
        Cannon = 2,
        Laser = 3,
        Temporal = 4,
        AntiShield = 5,
        AA = 6,
        Sniper = 7,
        Arti = 8,
        Support = 9,
        Rsc = 10,
        Mine = 11,
    }

    public enum _ConstructState
    {
        Build = 0,
        Sell = 1,
        Upgrade = 2,
        None = 3,
    }

    private const string Gap = "          ";
    private static readonly string[] LaserDotText = { "6 over 6s", "12 over 6s", "18 over 6s" };
    private static readonly string[] TemporalText = { "范围内所有爬行单位减速12%", "范围内所有爬行单位减速20%", "范围内所有爬行单位减速25%" };
    private static readonly string[] SupportText = { "范围内所有爬行单位增加伤害20%", "范围内所有爬行单位增加伤害35%", "范围内所有爬行单位增加伤害50%" };

    public _TowerType towerType = _TowerType.Turret;
    public _Type type = _Type.Block;
    public _TargetGroup targetGroup = _TargetGroup.All;

    public bool isPreview;
    public bool prebuilt;
    public bool disableSelling;
    public bool hideInInspector;

    public float constructDuration = 1;
    public float constructRemained = 1;
    public _ConstructState constructState = _ConstructState.None;

    public VisualObject effectAOE = new();
    public VisualObject effectHit = new();
    public VisualObject effectBuilding = new();
    public VisualObject effectBuilt = new();
    public VisualObject effectSold = new();
    public VisualObject effectDestroyed = new();

    public AudioClip? soundBuilding;
    public AudioClip? soundBuilt;
    public AudioClip? soundUpgrading;
    public AudioClip? soundUpgraded;
    public AudioClip? soundSold;
    public AudioClip? soundDestroyed;
    public AudioClip? soundMineTrigger;

    /// <summary>Footprint radius when placed on free ground.</summary>
    public float radius = 0.5f;
    public bool sold;

    public VisualObject rscTowerHit = new();
    public float aoeVisualeffectCD = -2;

    public List<UnitTower> supportTgtList = new();
    public List<UnitTower> supportSrcList = new();

    /// <summary>The platform the tower stands on; none on free ground.</summary>
    public BuildPlatform? buildPlatform;

    /// <summary>The node it occupies on <see cref="buildPlatform"/>.</summary>
    public int nodeID = -1;

    public bool useExpForUpgrade;
    public float experience;

    public List<UnitTower> upgradeTowerList = new();

    public List<MeshRenderer> rendererList = new();
    public Color color1 = Color.White;
    public Color color2 = Color.White;
    public Color color3 = Color.White;
    public List<Material> matLvl1 = new();
    public List<Material> matLvl2 = new();
    public List<Material> matLvl3 = new();

    // Scratch list of every area pulse, mine check and strike, so the fixed step allocates nothing.
    private readonly List<Unit> creepBuffer = new();
    private bool destroyedCalled;

    // ---------------------------------------------------------------- kind queries

    public override _UnitType GetUnitType() => _UnitType.Tower;

    public override bool IsTower() => true;

    public override UnitTower? GetTower() => this;

    public override bool IsPreview() => isPreview;

    public override bool IsTurret() => towerType == _TowerType.Turret;

    public override bool IsAOE() => towerType == _TowerType.AOE;

    public override bool IsSupport() => towerType == _TowerType.Support;

    public override bool IsResource() => towerType == _TowerType.Resource;

    public override bool IsMine() => towerType == _TowerType.Mine;

    public bool IsBlock() => towerType == _TowerType.Block;

    public bool IsResourceBuff() => towerType == _TowerType.ResourceBuff;

    public override _TargetGroup GetTargetGroup() => targetGroup;

    public override bool InConstruction() => constructRemained > 0;

    // ---------------------------------------------------------------- lifecycle

    protected override void OnCreate()
    {
        base.OnCreate();
        upgradeTowerList ??= new List<UnitTower>();
        upgradeTowerList.RemoveAll(static t => t is null);
        supportTgtList ??= new List<UnitTower>();
        supportSrcList ??= new List<UnitTower>();
    }

    protected override void OnFirstFrame() => StartRoutine(InitNextFrame());

    private IEnumerator InitNextFrame()
    {
        // A routine started in a frame resumes in the next one: that is the one frame's wait.
        yield return null;
        if (GameControl.instance is not null)
            Init();
    }

    protected override void OnFixedStep()
    {
        // A tower taken down keeps its object only for its destroyed animation.
        if (destroyedCalled)
            return;
        FixedStepUnit();
        Construction();
        TowerFunction();
    }

    /// <summary>Starts building, or registers a tower the level designer placed.</summary>
    public void Init()
    {
        if (!isPreview)
        {
            if (instanceID < 0)
                TowerManager.PreBuildTower(this);
            else
                Build(false);
        }

        if (IsResource() || IsResourceBuff())
            cooldown = GetCooldown();

        if (IsResourceBuff() && PerkManager.EnableRscTowerDamage())
            StartRoutine(RscTowerDamageRoutine());
    }

    // ---------------------------------------------------------------- construction phases

    public void Build(bool isUpgrade)
    {
        if (isUpgrade)
        {
            constructState = _ConstructState.Upgrade;
            AudioManager.OnUpgradeStart();
            AudioManager.PlaySound(soundUpgrading, 1, GetPos());
            UpdateColor(level + 1);
            constructDuration = constructRemained = GetBuildDuration(level + 1);
        }
        else
        {
            constructState = _ConstructState.Build;
            AudioManager.OnBuildStart();
            AudioManager.PlaySound(soundBuilding, 1, GetPos());
            constructDuration = constructRemained = GetBuildDuration(level);
        }

        effectBuilding.Spawn(GetPos(), Quaternion.Identity);
        AnimPlayConstruct();
        Vornel.OnTowerConstructing(this);
    }

    /// <summary>Runs down the current phase and completes it.</summary>
    public void Construction()
    {
        if (constructRemained < 0)
            return;
        constructRemained -= Time.DeltaTime;
        if (constructRemained > 0)
            return;

        switch (constructState)
        {
            case _ConstructState.Sell:
                effectSold.Spawn(GetPos(), Quaternion.Identity);
                Destroyed(false);
                break;
            case _ConstructState.Upgrade:
                effectBuilt.Spawn(GetPos(), Quaternion.Identity);
                level += 1;
                AudioManager.OnUpgradeComplete();
                AudioManager.PlaySound(soundUpgraded, 1, GetPos());
                break;
            case _ConstructState.Build:
                effectBuilt.Spawn(GetPos(), Quaternion.Identity);
                AudioManager.OnBuildComplete();
                AudioManager.PlaySound(soundBuilt, 1, GetPos());
                if (IsResourceBuff())
                    TowerManager.AddResourceBuffTower(this);
                break;
        }

        constructState = _ConstructState.None;
    }

    /// <summary>Pays the sale value at once and takes the tower down over its sell duration.</summary>
    public void Sell()
    {
        if (disableSelling || sold)
            return;
        sold = true;
        constructState = _ConstructState.Sell;
        constructDuration = constructRemained = StatsAt(level).sellDuration;

        RscManager.GainRsc(GetSellValue(), RscManager._GainType.Generic);
        if (IsResourceBuff())
            TowerManager.RemoveResourceBuffTower(this);

        effectBuilding.Spawn(GetPos(), Quaternion.Identity);
        AudioManager.PlaySound(soundSold, 1, GetPos());
        AnimPlayDeconstruct();
        AudioManager.OnTowerSold();
        Vornel.OnTowerConstructing(this);
    }

    public bool Sold() => sold;

    /// <summary>Raises the level (after a build phase) or turns the tower into another one at once.</summary>
    public void Upgrade(int upgradeIdx)
    {
        // A tower being sold has been paid for already; upgrading it would keep it standing.
        if (sold)
        {
            Log.Warning($"Tower '{Name}' is being sold and cannot be upgraded");
            return;
        }

        var upType = GetUpgradeType();
        if (upType == 0)
        {
            Build(true);
            return;
        }

        if (upType < 0)
        {
            Log.Warning($"Tower '{Name}' has no upgrade left");
            return;
        }

        var template = GetUpgradeTower(upgradeIdx);
        if (template is null)
        {
            Log.Warning($"Tower '{Name}' has no upgrade option {upgradeIdx}");
            return;
        }

        TowerManager.RemoveTower(this);

        // A tower on free ground carries its own one-node platform; hand it to the new tower
        // before this one goes, or the new tower would stand on a removed platform.
        var platform = buildPlatform;
        var pos = GetPos();
        var next = TowerManager.BuildTower(template, platform, nodeID, false, pos);
        if (next is not null && platform is not null && platform.IsAlive && platform.Transform.IsChildOf(Transform))
            platform.Transform.SetParent(next.Transform, true);

        destroyedCalled = true;
        GameObject.Destroy(GameObject);
    }

    /// <summary>0: the next level of this tower; 1: another tower; −1: no upgrade.</summary>
    public int GetUpgradeType()
    {
        if (level < statsList.Count - 1)
            return 0;
        return upgradeTowerList.Count > 0 ? 1 : -1;
    }

    public bool CanUpgrade() => GetUpgradeType() >= 0;

    public int GetUpgradeOptionCount()
    {
        if (statsList.Count > 1 && level < statsList.Count - 1)
            return 1;
        return upgradeTowerList.Count;
    }

    public UnitTower? GetUpgradeTower(int idx) => idx >= 0 && idx < upgradeTowerList.Count ? upgradeTowerList[idx] : null;

    // ---------------------------------------------------------------- prices and durations

    /// <summary>The price of a level (negative: the current one) after perk bonuses.</summary>
    public List<float> GetCost(int lvl = -1)
    {
        var baseCost = StatsAt(lvl < 0 ? level : lvl).cost;
        var cost = baseCost is null ? new List<float>() : new List<float>(baseCost);
        var mod = PerkManager.GetModUnitCost(prefabID, cost);
        if (mod is not null && mod.Count == cost.Count)
        {
            for (var i = 0; i < cost.Count; i++)
                cost[i] += mod[i];
        }

        var mul = PerkManager.GetMulUnitCost(prefabID, cost);
        if (mul is not null && mul.Count == cost.Count)
        {
            for (var i = 0; i < cost.Count; i++)
                cost[i] *= mul[i];
        }

        return cost;
    }

    public List<float> GetUpgradeCost(int upgradeIdx = 0)
    {
        if (GetUpgradeType() == 0)
            return GetCost(level + 1);
        var template = GetUpgradeTower(upgradeIdx);
        return template is null ? new List<float>() : template.GetCost(0);
    }

    /// <summary>
    /// What a sale pays back: for a block tower its own sell value (negative: a removal cost);
    /// otherwise everything paid, with the first resource halved.
    /// </summary>
    public List<float> GetSellValue()
    {
        List<float> value;
        if (IsBlock())
        {
            var sv = StatsAt(0).sellValue;
            value = sv is null ? new List<float>() : new List<float>(sv);
        }
        else
        {
            var c0 = StatsAt(0).cost;
            value = c0 is null ? new List<float>() : new List<float>(c0);
            for (var lvl = 1; lvl <= level && lvl < statsList.Count; lvl++)
            {
                var c = statsList[lvl].cost;
                if (c is null)
                    continue;
                for (var i = 0; i < value.Count && i < c.Count; i++)
                    value[i] += c[i];
            }

            if (value.Count > 0)
                value[0] = MathF.Floor(value[0] / 2f);
        }

        var mul = RscManager.GetSellMultiplier();
        for (var i = 0; i < value.Count; i++)
            value[i] *= mul;
        return value;
    }

    public float GetBuildDuration(int lvl) => StatsAt(lvl < 0 ? level : lvl).buildDuration;

    public float GetSellDuration(int lvl) =>
        (StatsAt(lvl < 0 ? level : lvl).sellDuration + PerkManager.GetModUnitSellDur(prefabID, 0)) * PerkManager.GetMulUnitSellDur(prefabID, 1);

    /// <summary>Progress of the current phase for the overlay: rises during a build or upgrade, falls during a sale.</summary>
    public float GetConstructionStatus()
    {
        if (!(constructDuration > 0))
            return constructState == _ConstructState.Sell ? 0 : 1;
        var dt = Time.DeltaTime;
        if (constructState == _ConstructState.Sell)
            return MathF.Max(dt, constructRemained) / constructDuration;
        return MathF.Max(dt, constructDuration - constructRemained) / constructDuration;
    }

    // ---------------------------------------------------------------- per-kind work

    public override void SpawnHitEffect(Vector3 pos)
    {
        if (IsTurret())
            effectHit.Spawn(pos, Quaternion.Identity);
    }

    /// <summary>The step's work of resource, area, mine and resource-buff towers.</summary>
    public void TowerFunction()
    {
        if (towerType is not (_TowerType.Resource or _TowerType.AOE or _TowerType.Mine or _TowerType.ResourceBuff))
            return;
        if (isPreview || !GameControl.HasGameStarted() || InConstruction() || IsStunned() || IsDestroyed())
            return;
        if (cooldown > 0)
            return;

        switch (towerType)
        {
            case _TowerType.Resource:
            case _TowerType.ResourceBuff:
                Produce();
                break;
            case _TowerType.AOE:
                Pulse();
                break;
            case _TowerType.Mine:
                MineCheck();
                break;
        }
    }

    private void Produce()
    {
        var gain = GetRscGain(level);
        if (gain.Count > 0)
            Vornel.TextOverlay(gain[0].ToString("F0", CultureInfo.InvariantCulture), GetPos() + Vector3.UnitY);
        RscManager.GainRsc(gain, RscManager._GainType.RscTower);
        cooldown = GetCooldown();
    }

    private void Pulse()
    {
        var list = creepBuffer;
        list.Clear();
        SpawnManager.GetUnitsWithinRange(this, GetAttackRange(), GetTargetGroup(), list);
        if (list.Count == 0)
        {
            cooldown = 0.1f;
            return;
        }

        cooldown = GetCooldown();
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var creep = list[i];
            creep.ApplyAttack(new AttackInfo(this, creep, true));
        }

        list.Clear();

        var now = (float)Time.GameSeconds;
        if (now - aoeVisualeffectCD > 1f)
        {
            effectAOE.Spawn(GetTargetPoint(), Quaternion.Identity);
            aoeVisualeffectCD = now;
        }
    }

    private void MineCheck()
    {
        var list = creepBuffer;
        list.Clear();
        SpawnManager.GetUnitsWithinRange(this, TowerManager.GetGridSize() * 0.25f, GetTargetGroup(), list);
        if (list.Count == 0)
        {
            cooldown = 0.1f;
            return;
        }

        effectHit.Spawn(GetPos() + new Vector3(0, 0.1f, 0), Quaternion.Identity);
        var first = list[0];
        list.Clear();
        first.ApplyAttack(new AttackInfo(this, first, true));
        cooldown = GetCooldown();
        AudioManager.PlaySound(soundMineTrigger, 0.5f, GetPos());
    }

    /// <summary>Every 6 to 8 seconds a resource-buff tower strikes one creep in range at random.</summary>
    private IEnumerator RscTowerDamageRoutine()
    {
        var wait = new WaitForSeconds(Rand.Range(6f, 8f));
        while (true)
        {
            wait.Seconds = Rand.Range(6f, 8f);
            yield return wait;

            var struck = false;
            while (!struck)
            {
                var list = creepBuffer;
                list.Clear();
                SpawnManager.GetUnitsWithinRange(this, GetAttackRange(), GetTargetGroup(), list);
                if (list.Count > 0 && !isPreview)
                {
                    var creep = list[Rand.Range(0, list.Count)];
                    list.Clear();
                    creep.ApplyAttack(new AttackInfo(this, creep, true));
                    rscTowerHit.Spawn(creep.GetTargetPoint() - (new Vector3(-1, 0, 1) * creep.unitRadius), Quaternion.Identity);
                    struck = true;
                }

                list.Clear();
                yield return null;
            }
        }
    }

    // ---------------------------------------------------------------- support aura

    /// <summary>Links a newly added tower into the support auras around it.</summary>
    public static void NewTower(UnitTower tower)
    {
        if (tower.IsSupport())
        {
            var active = TowerManager.GetActiveTowerList();
            var range = tower.GetAttackRange();
            for (var i = 0; i < active.Count; i++)
            {
                var t = active[i]?.GetTower();
                if (t is null || t == tower || t.IsSupport())
                    continue;
                if (Vector3.Distance(t.GetPos(), tower.GetPos()) < range)
                    tower.SupportBuffTower(t);
            }
        }
        else
        {
            var supports = TowerManager.GetSupportTowerList();
            for (var i = 0; i < supports.Count; i++)
            {
                var s = supports[i];
                if (s is null || s == tower)
                    continue;
                if (Vector3.Distance(s.GetPos(), tower.GetPos()) < s.GetAttackRange())
                    s.SupportBuffTower(tower);
            }
        }
    }

    /// <summary>Ends every aura link of a tower that leaves the field.</summary>
    public static void RemoveTower(UnitTower tower)
    {
        if (tower.IsSupport())
        {
            for (var i = 0; i < tower.supportTgtList.Count; i++)
                tower.SupportUnbuffTower(tower.supportTgtList[i], false);
        }
        else
        {
            // Each source drops this tower from its list, which is why the copy walks backwards.
            for (var i = tower.supportSrcList.Count - 1; i >= 0; i--)
            {
                if (i < tower.supportSrcList.Count)
                    tower.supportSrcList[i].SupportUnbuffTower(tower, true);
            }
        }
    }

    public void SupportBuffTower(UnitTower tower)
    {
        if (!IsSupport())
        {
            Log.Info("呼叫非支援塔获得增益?");
            return;
        }

        if (!supportTgtList.Contains(tower))
            supportTgtList.Add(tower);
        if (!tower.supportSrcList.Contains(this))
            tower.supportSrcList.Add(this);

        var eff = GetEffectOnHit();
        if (eff is null)
            return;
        eff.duration = float.PositiveInfinity;
        tower.ApplyEffect(eff);
    }

    public void SupportUnbuffTower(UnitTower tower, bool removeFromList)
    {
        if (!IsSupport())
        {
            Log.Info("呼叫非支援塔解除减益?");
            return;
        }

        if (removeFromList)
            supportTgtList.Remove(tower);
        tower.supportSrcList.Remove(this);

        for (var i = 0; i < tower.supportSrcList.Count; i++)
        {
            var other = tower.supportSrcList[i];
            if (other != this && other.prefabID == prefabID && other.level == level)
                return;
        }

        var effects = tower.allEffectList;
        for (var i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (e.FromTower() && e.srcPrefabID == prefabID && e.durationRemain > 0)
            {
                e.durationRemain = 0;
                break;
            }
        }
    }

    // ---------------------------------------------------------------- placement, looks, text

    public void SetBuildPoint(BuildPlatform? platform, int ID)
    {
        buildPlatform = platform;
        nodeID = ID;
    }

    /// <summary>Swaps the renderers' materials to the set of level 1 or 2.</summary>
    public void UpdateColor(int lvl)
    {
        List<Material>? from = lvl == 1 ? matLvl1 : lvl == 2 ? matLvl2 : null;
        List<Material>? to = lvl == 1 ? matLvl2 : lvl == 2 ? matLvl3 : null;
        if (from is null || to is null)
            return;
        for (var r = 0; r < rendererList.Count; r++)
        {
            var renderer = rendererList[r];
            if (renderer is null)
                continue;
            var i = from.IndexOf(renderer.Material);
            if (i >= 0 && i < to.Count && to[i] is not null)
                renderer.Material = to[i];
        }
    }

    /// <summary>Collects every renderer under the tower (an authoring aid).</summary>
    public void FillRenderer()
    {
        rendererList = new List<MeshRenderer>();
        GameObject.GetComponentsInChildren(rendererList, true);
    }

    /// <summary>The cooldown as text: no decimals when whole, one for tenths, two otherwise.</summary>
    public string GetCDDesp(int lvl)
    {
        var cd = GetCooldown(lvl < 0 ? level : lvl);
        if (MathF.Abs(cd - MathF.Round(cd)) < 1e-4f)
            return cd.ToString("F0", CultureInfo.InvariantCulture);
        var tenths = cd * 10f;
        if (MathF.Abs(tenths - MathF.Round(tenths)) < 1e-3f)
            return cd.ToString("F1", CultureInfo.InvariantCulture);
        return cd.ToString("F2", CultureInfo.InvariantCulture);
    }

    /// <summary>The tower's description for a level (negative: the current one), after <paramref name="text"/>.</summary>
    public string GetDesp(int lvl, string text)
    {
        if (lvl < 0)
            lvl = level;
        var inv = CultureInfo.InvariantCulture;
        var dmg = GetDamageMin(lvl);
        var dmg1 = dmg.ToString("F1", inv);
        var dmgG = dmg.ToString(inv);
        var cd = GetCDDesp(lvl);
        var aoe = GetAOERange(lvl).ToString("F2", inv);

        switch (type)
        {
            case _Type.MG:
                return text + "伤害: " + dmg1 + Gap + "冷却时间: " + cd + "s";
            case _Type.Cannon:
                return text + "伤害: " + dmg1 + Gap + "冷却时间: " + cd + "s" + Gap + "群体伤害: " + aoe;
            case _Type.Laser:
                {
                    var dot = lvl >= 0 && lvl < LaserDotText.Length ? LaserDotText[lvl] : "";
                    return text + "伤害: " + dmgG + " + " + dot + Gap + "冷却时间: " + cd + "s" + Gap;
                }

            case _Type.Temporal:
                return lvl < TemporalText.Length ? text + TemporalText[lvl] : text;
            case _Type.AntiShield:
                return text + "伤害: " + dmgG + " (仅护盾)" + Gap + "冷却时间: " + cd + "s";
            case _Type.AA:
            case _Type.Sniper:
                return text + "伤害: " + dmgG + Gap + "冷却时间: " + cd + "s";
            case _Type.Arti:
            case _Type.Mine:
                return text + "伤害: " + dmgG + Gap + "冷却时间: " + cd + "s" + Gap + "群体伤害: " + aoe;
            case _Type.Support:
                return lvl < SupportText.Length ? text + SupportText[lvl] : text;
            case _Type.Rsc:
                {
                    var gain = GetRscGain(lvl);
                    var first = gain.Count > 0 ? gain[0].ToString(inv) : "0";
                    var bonus = lvl + 1 + (PerkManager.EnableRscTowerBonus() ? 1 : 0);
                    return text + "生成 " + first + " 资源每 " + cd + "s\n" + "摧毁范围内的敌人将获得 " + bonus.ToString(inv) + " 额外资源";
                }

            default:
                return text;
        }
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>Leaves the field: effects cleared, lists and node freed, the object removed after its animation.</summary>
    public override void Destroyed(bool spawnEffDestroyed)
    {
        if (destroyedCalled)
            return;
        destroyedCalled = true;

        if (spawnEffDestroyed)
        {
            effectDestroyed.Spawn(GetPos(), Quaternion.Identity);
            AudioManager.PlaySound(soundDestroyed, 1, GetPos());
        }

        var delay = AnimPlayDestroyed();
        ClearAllEffect();
        TowerManager.RemoveTower(this);

        // A node another tower has since taken (an upgrade into a new tower) is not ours to free.
        if (buildPlatform is not null && buildPlatform.IsAlive)
        {
            var node = buildPlatform.GetNode(nodeID);
            if (node is not null && (node.GetTower() == this || node.GetTower() is null))
                buildPlatform.RemoveTower(nodeID);
        }

        GameObject.Destroy(GameObject, delay);
    }
}
