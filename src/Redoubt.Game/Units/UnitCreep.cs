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
public class UnitCreep : Unit
{
    public Path? path;
    public int wpIdx;
    public int subWpIdx;
    public bool flying;
    public float pathOffset;
    public List<Vector3> altPath = new();
    public bool reverse;
    public List<Vector3> subPath = new();
    public List<Path> prevPathList = new();
    public Vector3 lastTargetPos;
    public Vector3 targetPos;

    public override _UnitType GetUnitType() => _UnitType.Creep;

    public override bool IsCreep() => true;

    public override UnitCreep? GetCreep() => this;

    public override bool IsFlying() => flying;

    public override float GetPathDist() => path?.cachedDistToEnd ?? 0f;

    public override int GetWPIdx() => wpIdx;

    public override int GetSubWPIdx() => subWpIdx;

    public Vector3 GetTargetPos() => targetPos;

    public Vector3 GetLastTargetPos() => lastTargetPos;

    /// <summary>A flyer that crosses platforms in a straight line instead of the ground route.</summary>
    public bool EnableBypass() => flying && AStar.EnableFlyingBypass();

    /// <summary>Sets the route the next re-route takes instead of searching one.</summary>
    public void SetAlternatePath(List<Vector3> list) => altPath = list;

    /// <summary>Takes a fresh route through the current platform section after its routes changed.</summary>
    public void ForceAltPath()
    {
        if (subPath.Count == 0 || EnableBypass() || path is null || (uint)wpIdx >= (uint)path.GetWPCount())
            return;
        var sec = path.GetWpSec(wpIdx);
        if (!sec.isPlatform)
            return;

        var route = altPath.Count > 0 ? altPath : sec.GetPathForUnit(this, !reverse, -1);
        if (route.Count == 0)
            return;
        var old = subWpIdx;
        subPath = new List<Vector3>(route);
        subWpIdx = old > 1 ? 1 : 0;
        var grid = sec.platform?.GetGridSize() ?? 1f;
        if (subPath.Count > 1 && Vector3.Distance(subPath[1], Transform.Position) > grid)
            subWpIdx = 0;
        if (subWpIdx >= subPath.Count)
            subWpIdx = subPath.Count - 1;
        altPath = new List<Vector3>();
    }

    /// <summary>Turns back along the path (its way ahead has closed).</summary>
    public void Reverse()
    {
        // A flyer that bypasses platforms never takes their ground routes, so a closed route
        // does not stop it; turned back, it would wait at the start for ever, since such a
        // flyer never walks on again (see Move).
        if (EnableBypass())
            return;
        Log.Info("Reverse");
        reverse = true;
        if ((uint)subWpIdx < (uint)subPath.Count)
            lastTargetPos = subPath[subWpIdx];

        // Keeps the creep on its own side of the lane in the new direction.
        pathOffset = -pathOffset;
        MoveReverseReachWaypoint();
    }

    /// <summary>One step back: the previous point, else the previous section, else the path walked before.</summary>
    public void MoveReverseReachWaypoint()
    {
        subWpIdx -= 1;
        if (subWpIdx >= 0 || path is null)
            return;

        wpIdx -= 1;
        var changedPath = false;
        if (wpIdx < 0)
        {
            if (prevPathList.Count == 0)
            {
                // Back at the very start with nowhere further to go: wait there.
                wpIdx = 0;
                subWpIdx = 0;
                return;
            }

            path.OnCreepExit(this);
            path = prevPathList[^1];
            prevPathList.RemoveAt(prevPathList.Count - 1);
            path.OnCreepEnter(this);
            wpIdx = path.GetWPCount() - 1;
            changedPath = true;
        }

        if (changedPath && path.HasBranchingPlatformEnd())
        {
            var route = path.GetWpSec(wpIdx).GetPathForUnit(this, false, -1);
            route.Reverse();
            subPath = route;
        }
        else
        {
            subPath = path.GetWP(wpIdx, EnableBypass());
        }

        subWpIdx = Math.Max(0, subPath.Count - 1);
    }

    // ================================================================ kinds, scaling and walking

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

    // Distance at which a point counts as reached.
    private const float ReachDistance = 0.05f;

    public _CreepType creepType = _CreepType.Default;
    public int waveIdx;
    public bool swarm;
    public int swarmCount = 3;
    public float swarmSpacing = 0.1f;
    public bool repairOnDestroy;
    public float rodRadius = 3.0f;
    public float rodValue = 0.35f;
    public VisualObject effectRepairOnDestroy = new();
    public bool faceTravelingDir = true;
    public bool snapToDir = true;
    public float rotateSpeed = 12.0f;
    public _PathOffsetMode pathOffsetMode = _PathOffsetMode.AlignToPath;
    public Vector3 pathOffsetV;
    public bool stopToAttack;
    public int attackLimitPerStop = 3;
    public int attackLimitPerStopCounter;
    public float stopToAttackCooldown = 3.0f;
    public float stopToAttackCD;
    public float lastAttackTime;
    public float lifeGainedOnDestroyedChance;
    public int lifeGainedOnDestroyed;
    public int expGainOnDestroyed;
    public List<int> rscGainOnDestroyed = new();
    public int lifeLostOnDestination = 1;
    public VisualObject effectSpawn = new();
    public VisualObject effectDestroyed = new();
    public VisualObject effectDestination = new();
    public AudioClip? soundSpawn;
    public AudioClip? soundDestroyed;
    public AudioClip? soundDestination;
    public float cachedHP = -1;
    public float cachedSpd = -1;
    public List<UnitCreep> supportTgtList = new();
    public List<UnitCreep> supportSrcList = new();
    public float currentSpeed;
    public Vector3 lastPathOffsetV;
    public float speedMultiplier = 1;
    public UnitCreep? spawnerPrefab;
    public int spawnerCount = 1;
    public SubUnitOverride spawnerOverride = new();
    public UnitCreep? spawnOnDestroyed;
    public int sodCount = 1;
    public SubUnitOverride sodOverride = new();
    public List<MeshRenderer?> rendererList = new();
    public Color color1;
    public Color color2;
    public Color colorShield;
    public List<Material?> matList = new();
    public List<Material?> matListSH = new();

    // Scratch lists, so a creep's steps, bounty and buffs allocate nothing.
    private readonly List<Unit> unitBuffer = new();
    private readonly List<int> bountyBuffer = new();

    // Set once the creep has arrived or been destroyed in this life: a creep playing its last
    // animation is out of play and must not pay, cost or report anything a second time.
    private bool gone;
    private bool warnedNoPath;
    private bool warnedNoSubPath;

    public override bool IsTurret() => creepType == _CreepType.Turret;

    public override bool IsAOE() => creepType == _CreepType.AOE;

    public override bool IsSupport() => creepType == _CreepType.Support;

    public override bool IsSpawner() => creepType == _CreepType.Spawner;

    public override float GetCreepSpeedMul() => speedMultiplier;

    /// <summary>Answers the index of the point being walked to, not a distance; targeting ranks by it.</summary>
    public override float GetDistToNextWP() => subWpIdx;

    public override float GetDistToTargetPos() => Vector3.Distance(GetPos(), targetPos);

    public float GetCachedHP() => cachedHP;

    /// <summary>True from arrival or destruction until the creep is set up again.</summary>
    public bool IsGone() => gone;

    protected override void OnCreate()
    {
        base.OnCreate();
        rscGainOnDestroyed ??= new List<int>();
        RscManager.MatchRscList(rscGainOnDestroyed, 0);
        effectSpawn ??= new VisualObject();
        effectDestroyed ??= new VisualObject();
        effectDestination ??= new VisualObject();
        effectRepairOnDestroy ??= new VisualObject();
        spawnerOverride ??= new SubUnitOverride();
        sodOverride ??= new SubUnitOverride();
        supportTgtList ??= new List<UnitCreep>();
        supportSrcList ??= new List<UnitCreep>();
        prevPathList ??= new List<Path>();
        subPath ??= new List<Vector3>();
        altPath ??= new List<Vector3>();
        rendererList ??= new List<MeshRenderer?>();
        matList ??= new List<Material?>();
        matListSH ??= new List<Material?>();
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

    // ---------------------------------------------------------------- starting a walk

    /// <summary>
    /// Starts the creep on path <paramref name="p"/> at section <paramref name="wpIndex"/>, walking to
    /// point <paramref name="subWpIndex"/> of <paramref name="sPath"/> (the section's own points when
    /// none is given); placed at the path's start when <paramref name="resetPos"/> is set.
    /// </summary>
    public void Init(int waveIndex, Path? p, int wpIndex = 0, int subWpIndex = 0, bool resetPos = true, bool rr = false, List<Path>? prevP = null, List<Vector3>? sPath = null)
    {
        // A pooled creep starts clean: nothing of its previous life may carry over.
        ResetForNewLife();

        waveIdx = waveIndex;
        wpIdx = Math.Max(wpIndex, 0);
        subWpIdx = Math.Max(subWpIndex, 0);
        reverse = rr;
        if (prevP is not null)
            prevPathList = prevP;
        else
            prevPathList.Clear();
        if (path is not null && path != p)
            path.OnCreepExit(this);
        path = p;
        path?.OnCreepEnter(this);

        var bypass = EnableBypass();
        if (sPath is not null)
            subPath = sPath;
        else if (p is not null && wpIdx < p.GetWPCount())
            subPath = SectionPoints(p, wpIdx, bypass);
        else
            subPath = new List<Vector3>();

        var dyn = p?.dynamicOffset ?? 0f;
        switch (pathOffsetMode)
        {
            case _PathOffsetMode.AlignToPath:
                pathOffset = Rand.Range(-dyn, dyn);
                if (subPath.Count > 0)
                    lastTargetPos = subPath[Math.Min(subWpIdx, subPath.Count - 1)];
                pathOffsetV = Vector3.Zero;
                GetPathOffset();
                break;
            case _PathOffsetMode.Simple:
                {
                    var x = Rand.Range(-dyn, dyn);
                    var z = Rand.Range(-dyn, dyn);
                    pathOffsetV = new Vector3(x, 0, z);
                    break;
                }

            default:
                pathOffsetV = Vector3.Zero;
                pathOffset = 0;
                break;
        }

        if (resetPos && p is not null && p.GetWPCount() > 0)
            PlaceAtStart(p, bypass);

        var t = Transform;
        lastTargetPos = t.Position;
        targetPos = subPath.Count > 0 ? subPath[Math.Min(subWpIdx, subPath.Count - 1)] + pathOffsetV : t.Position;
        hp = GetFullHP();
        sh = GetFullSH();
        UpdateColor(sh > 0);
        cooldown = GetCooldown();

        effectSpawn.Spawn(t.Position, t.Rotation);
        AudioManager.PlaySound(soundSpawn, 1f, t.Position);
        AnimReset();
        AnimPlaySpawn();
        Vornel.OnNewUnit(this);
    }

    private void ResetForNewLife()
    {
        gone = false;
        warnedNoPath = false;
        warnedNoSubPath = false;
        if (allEffectList.Count > 0 || activeEffectMod.stun)
            ClearAllEffect();
        if (supportTgtList.Count > 0)
            SupportClearAllTarget();
        supportSrcList.Clear();
        altPath = altPath.Count > 0 ? new List<Vector3>() : altPath;
        attackTarget = null;
        attackLimitPerStopCounter = 0;
        stopToAttackCD = 0;
        lastAttackTime = float.NegativeInfinity;
        speedMultiplier = 1;
        currentSpeed = 0;
        shStagger = 0;
        lastStunnedTime = 0;
    }

    private void PlaceAtStart(Path p, bool bypass)
    {
        var t = Transform;
        t.Position = FirstPointOf(p, 0, bypass) + pathOffsetV;
        if (faceTravelingDir && p.GetWPCount() > 1)
            t.LookAt(FirstPointOf(p, 1, bypass) + pathOffsetV);
    }

    // Point sections hand out a fresh one-point list each time they are asked; the section's
    // own list holds the same point and costs nothing, so walking allocates nothing.
    private static List<Vector3> SectionPoints(Path p, int idx, bool bypass)
    {
        var sec = p.GetWpSec(idx);
        return sec.isPlatform ? p.GetWP(idx, bypass) : sec.wpList;
    }

    private static Vector3 FirstPointOf(Path p, int idx, bool bypass)
    {
        var list = SectionPoints(p, idx, bypass);
        return list.Count > 0 ? list[0] : p.GetWpSec(idx).GetEntryPoint();
    }

    private static Vector3 LastPointOf(Path p, int idx, bool bypass)
    {
        var list = SectionPoints(p, idx, bypass);
        return list.Count > 0 ? list[^1] : p.GetWpSec(idx).GetExitPoint(p.nextShortestIdx);
    }

    // ---------------------------------------------------------------- lane offset

    /// <summary>In the align-to-path mode, recomputes the lane offset for the point being walked to.</summary>
    public void ResetPathOffset()
    {
        if (pathOffsetMode == _PathOffsetMode.AlignToPath)
            GetPathOffset();
    }

    /// <summary>
    /// The lane offset at the point being walked to: sideways to the mean of the directions into
    /// and out of it, widened at corners (up to about √2 at a right angle) so the lane stays parallel.
    /// </summary>
    private void GetPathOffset()
    {
        lastPathOffsetV = pathOffsetV;
        if (subPath.Count == 0)
            return;
        var cur = subPath[Math.Clamp(subWpIdx, 0, subPath.Count - 1)];
        var next = NextPoint(cur);

        var d1 = FlatDir(cur - lastTargetPos);
        var d2 = FlatDir(next - cur);
        var b = FlatDir(d1 + d2);
        var a = AngleDeg(d1, d2);
        pathOffsetV = new Vector3(-b.Z, 0, b.X) * pathOffset * (1 + (0.4142f * Math.Min(1f, a / 90f)));
    }

    // The point after the current one in the walking direction, or the current one at the end.
    private Vector3 NextPoint(Vector3 cur)
    {
        var bypass = EnableBypass();
        if (!reverse)
        {
            if (subWpIdx + 1 < subPath.Count)
                return subPath[subWpIdx + 1];
            if (path is null)
                return cur;
            if (wpIdx + 1 < path.GetWPCount())
                return FirstPointOf(path, wpIdx + 1, bypass);
            if (path.IsEnd())
                return cur;
            var nextP = bypass ? path.GetNextShortestPathFlying() : path.GetNextShortestPath();
            return nextP is null ? cur : nextP.GetFirstWP();
        }

        if (subWpIdx - 1 >= 0 && subWpIdx - 1 < subPath.Count)
            return subPath[subWpIdx - 1];
        if (path is not null && wpIdx - 1 >= 0 && wpIdx - 1 < path.GetWPCount())
            return FirstPointOf(path, wpIdx - 1, bypass);
        if (prevPathList.Count > 0)
        {
            var pp = prevPathList[^1];
            if (pp.GetWPCount() > 0)
                return LastPointOf(pp, pp.GetWPCount() - 1, bypass);
        }

        return cur;
    }

    private static Vector3 FlatDir(Vector3 v)
    {
        v.Y = 0;
        var len = v.Length();
        return len > 1e-6f ? v / len : Vector3.Zero;
    }

    private static float AngleDeg(Vector3 a, Vector3 b)
    {
        if (a == Vector3.Zero || b == Vector3.Zero)
            return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * MathUtil.Rad2Deg;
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
        var wanted = MathUtil.LookRotation(dir, Vector3.UnitY);
        t.Rotation = snapToDir ? wanted : Quaternion.Slerp(t.Rotation, wanted, MathUtil.Clamp01(rotateSpeed * Time.DeltaTime));
    }

    /// <summary>The heading (degrees about the vertical) from the last point reached to the one being walked to.</summary>
    public float GetMoveAngle()
    {
        var d = targetPos - lastTargetPos;
        return MathUtil.Wrap360(MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg);
    }

    // ---------------------------------------------------------------- moving

    private void Move()
    {
        if (path is null)
        {
            if (!warnedNoPath)
            {
                warnedNoPath = true;
                Log.Warning("path is null?    " + subPath.Count.ToString(CultureInfo.InvariantCulture));
            }

            return;
        }

        if (reverse && path.hasValidDestination && !EnableBypass())
            ClearReverse();

        if (subPath.Count == 0)
        {
            if (!warnedNoSubPath)
            {
                warnedNoSubPath = true;
                Log.Warning("no subpath?");
            }

            return;
        }

        if (subWpIdx >= subPath.Count)
        {
            Log.Warning("subWpIdx exceed subpath length?");
            subWpIdx = subPath.Count - 1;
            return;
        }

        if (subWpIdx < 0)
            subWpIdx = 0;

        targetPos = subPath[subWpIdx] + pathOffsetV;
        var t = Transform;
        var pos = t.Position;
        var dist = Vector3.Distance(pos, targetPos);
        if (dist >= ReachDistance)
        {
            currentSpeed = GetSpeed();
            var step = Math.Min(currentSpeed * Time.DeltaTime, dist);

            // An effect may drive the speed below zero; a creep then stands, it does not walk backwards.
            if (step > 0)
                t.Position = pos + ((targetPos - pos) / dist * step);
        }
        else
        {
            lastTargetPos = subPath[subWpIdx];
            if (!reverse)
            {
                if (ReachWaypoint())
                    return;
            }
            else
            {
                MoveReverseReachWaypoint();
            }

            if (pathOffsetMode == _PathOffsetMode.AlignToPath)
                GetPathOffset();
        }

        AnimPlayMove(currentSpeed);
    }

    // Walking forward past a point: the next point, the next section, or the next path. True
    // when the creep arrived at the destination.
    private bool ReachWaypoint()
    {
        subWpIdx += 1;
        if (subWpIdx < subPath.Count)
            return false;

        subWpIdx = 0;
        wpIdx += 1;
        if (wpIdx >= path!.GetWPCount())
        {
            wpIdx = 0;
            if (path.IsEnd())
            {
                ReachDestination();
                return true;
            }

            var nextP = EnableBypass() ? path.GetNextShortestPathFlying() : path.GetNextShortestPath();
            if (nextP is null || nextP.GetWPCount() == 0)
            {
                // A path that is no end but leads nowhere: the creep has come as far as it can.
                ReachDestination();
                return true;
            }

            path.OnCreepExit(this);
            prevPathList.Add(path);
            path = nextP;
            path.OnCreepEnter(this);
        }

        if (wpIdx < path.GetWPCount() && SectionPoints(path, wpIdx, false).Count > 0)
            subPath = SectionPoints(path, wpIdx, EnableBypass());
        return false;
    }

    /// <summary>Walks on after turning back: across a platform section it takes a fresh route toward the exit.</summary>
    public void ClearReverse()
    {
        reverse = false;

        // The creep may stand inside a platform section: the points it was walking back along
        // lead to the entry, and walking them forward would take it across towers. So it takes
        // the route from where it stands toward the exit, as at a branching end.
        if (path is not null && (uint)wpIdx < (uint)path.GetWPCount() && !EnableBypass())
        {
            var sec = path.GetWpSec(wpIdx);
            if (sec.isPlatform)
            {
                var route = sec.GetPathForUnit(this, true, -1);
                if (route.Count > 0)
                {
                    subPath = route;
                    subWpIdx = 0;
                }
            }
        }

        if (pathOffsetMode == _PathOffsetMode.AlignToPath)
            GetPathOffset();
    }

    // ---------------------------------------------------------------- arriving

    private void ReachDestination()
    {
        var t = Transform;
        var pos = t.Position;
        effectDestination.Spawn(pos, t.Rotation);
        AudioManager.PlaySound(soundDestination, 1f, pos);

        GameControl.LostLife(lifeLostOnDestination);

        // On normal and hard part of the first resource of the bounty is paid all the same.
        var difficulty = GameControl.difficulty;
        if ((difficulty == 0 || difficulty == 1) && rscGainOnDestroyed.Count > 0)
        {
            var gain = CopyBounty();
            gain[0] = (int)MathF.Floor((difficulty + 1) * 0.25f * gain[0]);
            RscManager.GainRsc(gain, RscManager._GainType.CreepKilled);
            Vornel.TextOverlay(gain[0].ToString("f0", CultureInfo.InvariantCulture), pos + Vector3.UnitY);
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
            Vornel.TextOverlay(gain[0].ToString("f0", CultureInfo.InvariantCulture), pos + Vector3.UnitY);
        }

        var duration = AnimPlayDestroyed();
        SpawnManager.CreepDestroyed(this, false);
        ObjectPoolManager.Unspawn(GameObject, duration);
    }

    // ---------------------------------------------------------------- sub-creeps

    /// <summary>
    /// Spawns a creep of <paramref name="prefab"/> beside this one, on its route and in its
    /// direction, without shield and, when <paramref name="orHP"/> is positive, with that HP factor.
    /// The shield, speed, experience and bounty factors are accepted but not applied: the
    /// sub-creep keeps its template's own.
    /// </summary>
    public UnitCreep? SpawnSubCreep(UnitCreep? prefab, float orHP, float orSH = -1, float orSpd = -1, int orRscExp = -1, List<int>? orRsc = null)
    {
        if (prefab is null || !prefab.IsAlive)
            return null;

        var t = Transform;
        var pos = t.Position;
        var dir = subPath.Count > 0 ? Direction(subPath[Math.Clamp(subWpIdx, 0, subPath.Count - 1)] - pos) : Vector3.Zero;
        var at = pos + (dir * Rand.Range(-0.5f, 0.5f));

        var obj = ObjectPoolManager.Spawn(prefab.GameObject, at, t.Rotation);
        if (obj is null)
            return null;
        var creep = obj.GetComponent<UnitCreep>();
        if (creep is null)
        {
            Log.Warning($"Creep '{unitName}': the creep it spawns, '{prefab.Name}', has no creep component; nothing is spawned");
            ObjectPoolManager.Unspawn(obj);
            return null;
        }

        creep.SetSH(0);
        if (orHP > 0)
            creep.SetHP(orHP);
        creep.Init(waveIdx, path, wpIdx, subWpIdx, false, reverse, new List<Path>(prevPathList), subPath);
        SpawnManager.SubUnitSpawned(creep);
        return creep;
    }

    private static Vector3 Direction(Vector3 v)
    {
        var len = v.Length();
        return len > 1e-6f ? v / len : Vector3.Zero;
    }

    // ---------------------------------------------------------------- area and support creeps

    private void AOEStep()
    {
        var list = unitBuffer;
        list.Clear();
        TowerManager.GetUnitsWithinRange(this, GetAttackRange(), list);
        if (list.Count == 0)
        {
            cooldown = 0.1f;
            return;
        }

        cooldown = GetCooldown();
        for (var i = 0; i < list.Count; i++)
            list[i].ApplyAttack(new AttackInfo(this, list[i], true));
        list.Clear();
    }

    private void SupportStep()
    {
        var range = GetAttackRange();
        var pos = GetPos();

        // Buffed creeps that left the range, died or went back to the pool lose the buff.
        for (var i = supportTgtList.Count - 1; i >= 0; i--)
        {
            var tgt = supportTgtList[i];
            var stillBuffed = tgt is not null && tgt.IsAlive && !tgt.IsDestroyed() && tgt.supportSrcList.Contains(this);
            if (stillBuffed && Vector3.Distance(pos, tgt!.GetPos()) < range + tgt.GetRadius())
                continue;
            supportTgtList.RemoveAt(i);
            if (tgt is not null && tgt.supportSrcList.Contains(this))
                ClearBuffOnTarget(tgt);
        }

        var list = unitBuffer;
        list.Clear();
        SpawnManager.GetUnitsWithinRange(this, range, _TargetGroup.All, list);
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i].GetCreep();
            if (c is null || c == this || c.IsSupport() || supportTgtList.Contains(c))
                continue;
            var eff = GetEffectOnHit();
            if (eff is not null)
            {
                eff.duration = float.PositiveInfinity;
                c.ApplyEffect(eff);
            }

            c.supportSrcList.Add(this);
            supportTgtList.Add(c);
        }

        list.Clear();
        cooldown = 0.1f;
    }

    /// <summary>Ends this creep's buff on <paramref name="tgt"/>, unless another support creep of the same kind still gives it.</summary>
    public void ClearBuffOnTarget(UnitCreep tgt)
    {
        tgt.supportSrcList.Remove(this);
        for (var i = 0; i < tgt.supportSrcList.Count; i++)
        {
            if (tgt.supportSrcList[i].prefabID == prefabID)
                return;
        }

        for (var i = 0; i < tgt.allEffectList.Count; i++)
        {
            var eff = tgt.allEffectList[i];
            if (eff.FromCreep() && eff.srcPrefabID == prefabID)
            {
                eff.durationRemain = 0;
                return;
            }
        }
    }

    /// <summary>Ends every buff this support creep gives.</summary>
    public void SupportClearAllTarget()
    {
        for (var i = 0; i < supportTgtList.Count; i++)
        {
            if (supportTgtList[i] is { } tgt)
                ClearBuffOnTarget(tgt);
        }

        supportTgtList.Clear();
    }

    // ---------------------------------------------------------------- turret creeps

    /// <summary>Counts an attack; after the stop's limit the creep drops its target and must walk on for a while.</summary>
    public override void CreepAttackCount()
    {
        lastAttackTime = (float)Time.GameSeconds;
        attackLimitPerStopCounter += 1;
        if (attackLimitPerStop > 0 && attackLimitPerStopCounter >= attackLimitPerStop)
        {
            attackTarget = null;
            attackLimitPerStopCounter = 0;
            stopToAttackCD = stopToAttackCooldown;
        }
    }

    public override bool CreepIsOnAttackCD() => stopToAttack && stopToAttackCD > 0;

    // ---------------------------------------------------------------- look

    /// <summary>Swaps the renderers' materials to the shielded set (or back).</summary>
    public void UpdateColor(bool useShield)
    {
        var from = useShield ? matList : matListSH;
        var to = useShield ? matListSH : matList;
        for (var r = 0; r < rendererList.Count; r++)
        {
            var ren = rendererList[r];
            if (ren is null || !ren.IsAlive)
                continue;
            for (var i = 0; i < from.Count && i < to.Count; i++)
            {
                if (from[i] is not null && ReferenceEquals(ren.Material, from[i]) && to[i] is { } swap)
                {
                    ren.Material = swap;
                    break;
                }
            }
        }
    }

    /// <summary>Authoring aid: every mesh renderer of the creep and its children.</summary>
    public void FillRenderer()
    {
        rendererList.Clear();
        var found = new List<MeshRenderer>();
        GameObject.GetComponentsInChildren(found, true);
        for (var i = 0; i < found.Count; i++)
            rendererList.Add(found[i]);
    }
}
