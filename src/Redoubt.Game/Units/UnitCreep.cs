using System.Globalization;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Camera;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Redoubt.Game.Waves;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Units;

/// <summary>
/// An enemy unit that walks a path towards the destination: scaled per wave, walking its lane
/// through the path's sections, re-routing across platforms and turning back when the way
/// ahead closes. Turret, area, support and spawner creeps act on the way; destroyed it pays
/// its bounty, arriving it costs life. Every creep comes from the object pool and goes back
/// to it, so each spawn sets up again whatever one life could leave behind.
/// </summary>
public partial class UnitCreep : Unit
{
    /// <summary>What a creep does besides walking.</summary>
    public enum _CreepType
    {
        Default = 0,
        Turret = 1,
        AOE = 2,
        Support = 3,
        Spawner = 4,
    }

    /// <summary>How a creep's sideways lane offset is formed.</summary>
    public enum _PathOffsetMode
    {
        None = 0,
        Simple = 1,
        AlignToPath = 2,
    }

    /// <summary>Shield a creep gets per unit of its base HP when scaled.</summary>
    public const float hpToSHMultiplier = 0.25f;

    /// <summary>What the creep does besides walking: nothing, shoot, pulse an area, support others, or spawn creeps.</summary>
    public _CreepType creepType = _CreepType.Default;

    [RuntimeState]
    public int waveIdx;

    /// <summary>Comes as a swarm: each spawn sends swarmCount creeps.</summary>
    public bool swarm;

    /// <summary>Creeps per spawn of a swarm.</summary>
    [Bounds(0, 100)]
    public int swarmCount = 3;

    /// <summary>Seconds between the creeps of a swarm.</summary>
    public float swarmSpacing = 0.1f;

    /// <summary>When destroyed, repairs the creeps around it.</summary>
    public bool repairOnDestroy;

    /// <summary>Reach of the repair on destruction.</summary>
    public float rodRadius = 3.0f;

    /// <summary>Share of full HP the repair gives back.</summary>
    public float rodValue = 0.35f;

    /// <summary>Visual of the repair on destruction.</summary>
    public VisualObject effectRepairOnDestroy = new();

    /// <summary>Chance (0 to 1) that destroying the creep gives life back. Not read by the game yet.</summary>
    public float lifeGainedOnDestroyedChance;

    /// <summary>Life given back when that chance comes up. Not read by the game yet.</summary>
    [Bounds(0, ContentLimits.MaxAmount)]
    public int lifeGainedOnDestroyed;

    /// <summary>Experience the destroying tower gains.</summary>
    public int expGainOnDestroyed;

    /// <summary>Bounty when destroyed, one entry per resource kind.</summary>
    [Bounds(0, ContentLimits.MaxAmount)]
    public List<int> rscGainOnDestroyed = new();

    /// <summary>Life the player loses when the creep reaches the destination.</summary>
    [Bounds(0, ContentLimits.MaxAmount)]
    public int lifeLostOnDestination = 1;

    /// <summary>Visual when the creep appears.</summary>
    public VisualObject effectSpawn = new();

    /// <summary>Visual when the creep is destroyed.</summary>
    public VisualObject effectDestroyed = new();

    /// <summary>Visual when the creep reaches the destination.</summary>
    public VisualObject effectDestination = new();

    /// <summary>Sound when the creep appears.</summary>
    public AudioClip? soundSpawn;

    /// <summary>Sound when the creep is destroyed.</summary>
    public AudioClip? soundDestroyed;

    /// <summary>Sound when the creep reaches the destination.</summary>
    public AudioClip? soundDestination;

    [RuntimeState]
    public float cachedHP = -1;

    [RuntimeState]
    public float cachedSpd = -1;

    // Scratch lists, so a creep's steps, bounty and buffs allocate nothing.
    private readonly List<Unit> unitBuffer = new();
    private readonly List<int> bountyBuffer = new();

    // The facing of the last frame: the unit direction it was worked out for, the rotation
    // that gave, and the local rotation the snap to it left.
    private bool faced;
    private Vector3 facedDir;
    private Quaternion facedWanted;
    private bool snapped;
    private Quaternion facedSet;

    // Set once the creep has arrived or been destroyed in this life: a creep playing its last
    // animation is out of play and must not pay, cost or report anything a second time.
    private bool gone;

    public override bool IsTurret() => creepType == _CreepType.Turret;

    public override bool IsAOE() => creepType == _CreepType.AOE;

    public override bool IsSupport() => creepType == _CreepType.Support;

    public override bool IsSpawner() => creepType == _CreepType.Spawner;

    public float GetCachedHP() => cachedHP;

    /// <summary>True from arrival or destruction until the creep is set up again.</summary>
    public bool IsGone() => gone;

    public override _UnitType GetUnitType() => _UnitType.Creep;

    public override bool IsCreep() => true;

    public override UnitCreep? GetCreep() => this;

    public override bool IsFlying() => flying;

    protected override void OnCreate()
    {
        base.OnCreate();
        RscManager.MatchRscList(rscGainOnDestroyed, 0);
    }

    // ---------------------------------------------------------------- strength scaling

    /// <summary>HP of the current level := the template's base HP × <paramref name="multiplier"/>.</summary>
    public void SetHP(float multiplier)
    {
        var st = StatsAt(level);
        if (cachedHP <= 0)
            cachedHP = st.hp;
        st.hp = cachedHP * multiplier;
    }

    /// <summary>Shield of the current level := a quarter of the base HP × <paramref name="multiplier"/>, regenerating 5 % a second.</summary>
    public void SetSH(float multiplier)
    {
        var st = StatsAt(level);
        if (cachedHP <= 0)
            cachedHP = st.hp;
        st.sh = cachedHP * hpToSHMultiplier * multiplier;
        if (st.sh > 0)
        {
            st.shRegen = st.sh * 0.05f;
            st.shStagger = 0.25f;
        }
    }

    // ---------------------------------------------------------------- frame and step

    protected override void OnFixedStep()
    {
        FixedStepUnit();

        // Like every unit, a creep holds still outside a running level.
        if (GameControl.instance is null)
            return;

        if (!gone && !IsStunned() && !IsDestroyed())
            Move();

        var dt = Time.DeltaTime;
        stopToAttackCD -= dt;

        if (IsTurret() && stopToAttack)
        {
            var standing = (attackTarget is not null && stopToAttackCD <= 0) || (Time.GameSeconds - lastAttackTime < 0.5);
            speedMultiplier = standing ? 0 : 1;
        }

        // A creep out of play (arrived, or playing its death) does nothing more.
        if (gone || IsDestroyed() || !GameControl.HasGameStarted() || IsStunned() || cooldown > 0)
            return;

        switch (creepType)
        {
            case _CreepType.AOE:
                AOEStep();
                break;
            case _CreepType.Support:
                SupportStep();
                break;
            case _CreepType.Spawner:
                if (spawnerCount > 0 && spawnerPrefab is not null)
                {
                    var orHP = spawnerOverride.GetHP(this);
                    for (var i = 0; i < spawnerCount; i++)
                        SpawnSubCreep(spawnerPrefab, orHP);
                    cooldown = GetCooldown();
                }

                break;
        }
    }

    protected override void OnFrame()
    {
        FrameStepUnit();
        if (!faceTravelingDir)
            return;
        var t = Transform;
        var dir = targetPos - t.Position;
        if (dir.LengthSquared() < 1e-8f)
            return;

        // The facing depends on the way's direction alone, so a frame that finds the creep
        // heading the same way as the last (no step in between, or a straight walk) reuses it,
        // and a snapping creep that still faces it is left alone.
        var f = Vector3.Normalize(dir);
        if (!faced || !SameBits(f, facedDir))
        {
            facedDir = f;
            facedWanted = MathUtil.LookRotation(dir, Vector3.UnitY);
            faced = true;
        }
        else if (snapped && snapToDir && t.Parent is null && SameBits(t.LocalRotation, facedSet))
        {
            return;
        }

        var wanted = facedWanted;
        t.Rotation = snapToDir ? wanted : Quaternion.Slerp(t.Rotation, wanted, MathUtil.Clamp01(rotateSpeed * Time.DeltaTime));
        snapped = snapToDir && t.Parent is null;
        facedSet = t.LocalRotation;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    // ---------------------------------------------------------------- arriving

    private void ReachDestination()
    {
        var t = Transform;
        var pos = t.Position;
        effectDestination.Spawn(pos, t.Rotation);
        AudioManager.PlaySound(soundDestination, 1f, pos);

        GameControl.LostLife(lifeLostOnDestination);
        LevelReport.OnArrived(path, lifeLostOnDestination);

        // On normal and hard part of the first resource of the bounty is paid all the same.
        var difficulty = GameControl.difficulty;
        if ((difficulty == 0 || difficulty == 1) && rscGainOnDestroyed.Count > 0)
        {
            var gain = CopyBounty();
            gain[0] = (int)MathF.Floor((difficulty + 1) * 0.25f * gain[0]);
            RscManager.GainRsc(gain, RscManager._GainType.CreepKilled);
            Vornel.TextOverlay(NumberText.Of(gain[0]), pos + Vector3.UnitY);
        }

        var p = path!;
        if (!p.loop)
        {
            gone = true;
            p.OnCreepExit(this);
            path = null;

            // A support creep that leaves play takes its buffs with it.
            if (supportTgtList.Count > 0)
                SupportClearAllTarget();

            AnimPlayMove(0);
            var duration = AnimPlayDestination();
            SpawnManager.CreepDestroyed(this, true);
            ObjectPoolManager.Unspawn(GameObject, duration);
            return;
        }

        // A looping path: round again, costing life on every lap, never reported as gone.
        var bypass = EnableBypass();
        wpIdx = 0;
        subWpIdx = 0;
        subPath = SectionPoints(p, 0, bypass);
        SpawnManager.ClearCleanWaveFlag(waveIdx);
        if (pathOffsetMode == _PathOffsetMode.AlignToPath)
            GetPathOffset();
        if (p.warpToStart)
            PlaceAtStart(p, bypass);
    }

    private List<int> CopyBounty()
    {
        bountyBuffer.Clear();
        bountyBuffer.AddRange(rscGainOnDestroyed);
        return bountyBuffer;
    }

    // ---------------------------------------------------------------- destroyed

    /// <summary>HP reached 0: sub-creeps and repairs, the bounty, then back to the pool after the death animation.</summary>
    public override void Destroyed(bool spawnEffDestroyed)
    {
        if (gone)
            return;
        gone = true;

        path?.OnCreepExit(this);
        var pos = GetPos();
        if (spawnEffDestroyed)
        {
            effectDestroyed.Spawn(GetTargetPoint(), Transform.Rotation);
            AudioManager.PlaySound(soundDestroyed, 0.65f, pos);
        }

        if (supportTgtList.Count > 0)
            SupportClearAllTarget();

        if (spawnOnDestroyed is not null && sodCount > 0)
        {
            var orHP = sodOverride.GetHP(this);
            for (var i = 0; i < sodCount; i++)
                SpawnSubCreep(spawnOnDestroyed, orHP);
        }

        if (repairOnDestroy)
        {
            var list = unitBuffer;
            list.Clear();
            SpawnManager.GetUnitsWithinRange(pos, rodRadius, _TargetGroup.All, list);
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] != this && !list[i].IsDestroyed())
                    list[i].RepairOverTime(rodValue);
            }

            list.Clear();
            effectRepairOnDestroy.Spawn(pos + new Vector3(0, 0.1f, 0), Quaternion.Identity);
        }

        ClearAllEffect();

        if (rscGainOnDestroyed.Count > 0)
        {
            var gain = CopyBounty();
            gain[0] += (int)TowerManager.GetOnDestroyResourceBuff(pos);
            RscManager.GainRsc(gain, RscManager._GainType.CreepKilled);
            Vornel.TextOverlay(NumberText.Of(gain[0]), pos + Vector3.UnitY);
        }

        var duration = AnimPlayDestroyed();
        SpawnManager.CreepDestroyed(this, false);
        ObjectPoolManager.Unspawn(GameObject, duration);
    }
}
