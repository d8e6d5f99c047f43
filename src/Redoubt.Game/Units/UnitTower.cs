using System.Collections;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Camera;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Redoubt.Game.Perks;

namespace Redoubt.Game.Units;

/// <summary>
/// A tower the player builds, upgrades and sells. Its kind decides its work each step; timed
/// build, upgrade and sale phases keep it out of action while they run.
/// </summary>
public partial class UnitTower : Unit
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

    /// <summary>What the tower does: shoot, pulse an area, support, produce, lie as a mine, block, or strike as a resource buff.</summary>
    public _TowerType towerType = _TowerType.Turret;

    /// <summary>Which description the tower’s panel shows.</summary>
    public _Type type = _Type.Block;

    /// <summary>Which creeps the tower may target: all, ground only, or air only.</summary>
    public _TargetGroup targetGroup = _TargetGroup.All;

    [RuntimeState]
    public bool isPreview;

    /// <summary>Stands in the level from the start instead of being built by the player. Not read by the game yet.</summary>
    public bool prebuilt;

    /// <summary>The player cannot sell this tower.</summary>
    public bool disableSelling;

    /// <summary>Hidden from the level designer’s lists. Not read by the game yet.</summary>
    public bool hideInInspector;

    /// <summary>Visual of an area pulse.</summary>
    public VisualObject effectAOE = new();

    /// <summary>Visual where the tower’s attack lands.</summary>
    public VisualObject effectHit = new();

    /// <summary>Visual while the tower is built.</summary>
    public VisualObject effectBuilding = new();

    /// <summary>Visual when building ends.</summary>
    public VisualObject effectBuilt = new();

    /// <summary>Visual when the tower is sold.</summary>
    public VisualObject effectSold = new();

    /// <summary>Visual when the tower is destroyed.</summary>
    public VisualObject effectDestroyed = new();

    /// <summary>Sound when building starts.</summary>
    public AudioClip? soundBuilding;

    /// <summary>Sound when building ends.</summary>
    public AudioClip? soundBuilt;

    /// <summary>Sound when an upgrade starts.</summary>
    public AudioClip? soundUpgrading;

    /// <summary>Sound when an upgrade ends.</summary>
    public AudioClip? soundUpgraded;

    /// <summary>Sound when the tower is sold.</summary>
    public AudioClip? soundSold;

    /// <summary>Sound when the tower is destroyed.</summary>
    public AudioClip? soundDestroyed;

    /// <summary>Sound when a mine goes off.</summary>
    public AudioClip? soundMineTrigger;

    /// <summary>Footprint radius when placed on free ground.</summary>
    public float radius = 0.5f;

    /// <summary>The platform the tower stands on; none on free ground.</summary>
    [RuntimeState]
    public BuildPlatform? buildPlatform;

    /// <summary>The node it occupies on <see cref="buildPlatform"/>.</summary>
    [RuntimeState]
    public int nodeID = -1;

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

    public sealed override bool IsMine() => towerType == _TowerType.Mine;

    public bool IsBlock() => towerType == _TowerType.Block;

    public bool IsResourceBuff() => towerType == _TowerType.ResourceBuff;

    public override _TargetGroup GetTargetGroup() => targetGroup;

    public override bool InConstruction() => constructRemained > 0;

    // ---------------------------------------------------------------- lifecycle

    protected override void OnCreate()
    {
        base.OnCreate();
        // A reference in content may be null; a list of upgrades holds real towers only.
        upgradeTowerList.RemoveAll(static t => t is null);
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

    // ---------------------------------------------------------------- placement

    public void SetBuildPoint(BuildPlatform? platform, int ID)
    {
        buildPlatform = platform;
        nodeID = ID;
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
