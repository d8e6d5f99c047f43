using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;
using GamePath = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Scenes;

/// <summary>
/// Plays a level the way a sensible player would, through the same operations the player's
/// input reaches: it points at a node on the screen and asks the tower manager what is there
/// (<see cref="TowerManager.GetSelectInfo"/>), builds there when the point allows it, upgrades
/// towers as the tower panel does, presses the spawn button and fires abilities. Every choice comes from the
/// seeded random source, so a run with the same seed plays the same.
/// </summary>
public partial class AutoPlayer : Component, ISimulated
{
    /// <summary>Game seconds between two decisions (a player does not act every frame).</summary>
    public float thinkInterval = 0.5f;

    /// <summary>How far from the creeps' route a node may be to be worth a tower.</summary>
    public float reach = 4f;

    /// <summary>Call the next wave early when no more creeps than this are on the field.</summary>
    public int earlyCallCreeps = 0;

    /// <summary>Share of the decisions spent on upgrading once a few towers stand.</summary>
    public float upgradeChance = 0.45f;

    /// <summary>Towers built before upgrading is considered at all.</summary>
    public int towersBeforeUpgrading = 4;

    /// <summary>Nodes tried per decision before giving up on building this time.</summary>
    public int nodeTries = 12;

    // What the autoplayer has done, for the tally and the summary.
    [RuntimeState]
    public int towersBuilt;

    [RuntimeState]
    public int upgradesStarted;

    [RuntimeState]
    public int wavesCalled;

    /// <summary>Resources paid for builds and upgrades, one entry per kind.</summary>
    [RuntimeState]
    public List<int> spent = new();

    /// <summary>Early-call bonuses that the spawn button paid (read from the countdown before pressing).</summary>
    [RuntimeState]
    public List<int> earlyBonus = new();

    private const float MaxSamplesPerLeg = 4096f;

    private readonly List<Candidate> candidates = new();
    private readonly List<UnitTower> affordable = new();
    private readonly List<UnitTower> upgradable = new();
    private readonly List<Vector3> routeScratch = new();
    private readonly List<GamePath> activePaths = new();
    private readonly List<Vector3> samples = new();
    private readonly List<GamePath> startPaths = new();
    private readonly List<BuildPlatform> platforms = new();

    // Prices asked while deciding, written into one list instead of a new one each time.
    private readonly List<float> price = new();
    private double nextThink;
    private RandomSource? playerRandom;

    /// <summary>
    /// The player's own dice, seeded from the game's: its choices never draw from the game's
    /// random source, so a recording of its commands plays back the same without it.
    /// </summary>
    private RandomSource PlayerRandom => playerRandom ??= new RandomSource(World.Random.CurrentSeed ^ 0x51A7E);
    private bool candidatesReady;
    private int candidatesWave = -1;

    private readonly struct Candidate
    {
        public Candidate(BuildPlatform platform, NodeTD node, float distance, int coverage)
        {
            Platform = platform;
            Node = node;
            Distance = distance;
            Coverage = coverage;
        }

        public BuildPlatform Platform { get; }

        public NodeTD Node { get; }

        public float Distance { get; }

        /// <summary>How much of the creeps' way lies within reach: points of the route, half a unit apart.</summary>
        public int Coverage { get; }
    }

    private Action<long>? act;

    // The player acts between two game steps, where every command takes effect, so a recording
    // of what it did plays back exactly.
    protected override void OnEnable() => World.BeforeGameStep += act ??= Act;

    protected override void OnDisable()
    {
        if (act is not null)
            World.BeforeGameStep -= act;
    }

    private void Act(long step)
    {
        if (GameControl.IsGameOver() || GameControl.instance is null)
            return;
        UpdateAim();
        if (Time.GameSeconds < nextThink)
            return;
        // Decisions keep their own beat in game time: counting from the frame that noticed the
        // moment would stretch every interval by part of a frame, more the longer the frames.
        nextThink += thinkInterval;
        if (nextThink <= Time.GameSeconds)
            nextThink = Time.GameSeconds + thinkInterval;
        RefreshCandidatesOnNewWave();
        if (!candidatesReady)
            FindCandidates();

        Think();
    }

    private void Think()
    {
        // Build or upgrade first, then decide about the wave, as a player spends before calling.
        var towers = TowerManager.GetActiveTowerList();
        var tryUpgrade = towers.Count >= towersBeforeUpgrading && PlayerRandom.Value() < upgradeChance;
        var acted = tryUpgrade ? TryUpgrade() : TryBuild();
        if (!acted)
            acted = tryUpgrade ? TryBuild() : towers.Count >= towersBeforeUpgrading && TryUpgrade();

        MaybeCallWave();
        TryAbility();
    }

    // ---------------------------------------------------------------- waves

    private void MaybeCallWave()
    {
        var sm = SpawnManager.instance;
        if (sm is null || !sm.readyToSpawn || sm.spawning)
            return;
        if (!GameControl.HasGameStarted())
        {
            // The first wave comes once something stands to meet it.
            if (TowerManager.GetActiveTowerList().Count == 0 && AnyAffordable())
                return;
            CallWave(sm);
            return;
        }

        if (SpawnManager.GetActiveUnitList().Count <= earlyCallCreeps)
            CallWave(sm);
    }

    private void CallWave(SpawnManager sm)
    {
        // The bonus the button pays, read as the player would from the countdown.
        var bonus = 0;
        if (GameControl.HasGameStarted() && sm.spawnCDType != SpawnManager._SpawnCDType.None && sm.skippable && sm.waveInterval > 0f)
            bonus = (int)MathF.Round(sm.maxSkipBonus / sm.waveInterval * MathF.Floor(sm.timeToNextWave), MidpointRounding.ToEven);
        var before = sm.currentWaveIdx;
        SpawnManager.Spawn();
        if (sm.currentWaveIdx == before)
            return;
        wavesCalled++;
        EnsureLength(earlyBonus);
        if (bonus > 0 && earlyBonus.Count > 0)
            earlyBonus[0] = (int)Math.Min(int.MaxValue, (long)earlyBonus[0] + bonus);
    }

    // ---------------------------------------------------------------- building

    private bool AnyAffordable()
    {
        var list = TowerManager.GetBuildableList();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is null)
                continue;
            list[i].FillCost(-1, price);
            if (RscManager.HasSufficientRsc(price))
                return true;
        }

        return false;
    }

    /// <summary>
    /// How much the autoplayer likes a kind of tower: mostly guns, some slowing fields and
    /// support, walls to lengthen the maze. It leaves mines and the towers that make
    /// resources alone, so every coin it holds comes from creeps and waves, which the
    /// level's figures are checked against.
    /// </summary>
    public static float Preference(UnitTower t)
    {
        if (t.IsMine() || t.IsResource() || t.IsResourceBuff())
            return 0f;
        if (t.IsTurret())
            return t.GetTargetGroup() == Unit._TargetGroup.Air ? 0.8f : 3f;
        if (t.IsAOE())
            return 0.6f;
        if (t.IsSupport())
            return 0.3f;
        return t.IsBlock() ? 0.6f : 0f;
    }

    private bool TryBuild()
    {
        affordable.Clear();
        var total = 0f;
        var list = TowerManager.GetBuildableList();
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t is null || Preference(t) <= 0f)
                continue;
            t.FillCost(-1, price);
            if (RscManager.HasSufficientRsc(price))
            {
                affordable.Add(t);
                total += Preference(t);
            }
        }

        if (affordable.Count == 0 || candidates.Count == 0)
            return false;

        var cam = Redoubt.Engine.Camera.Main;
        if (cam is null)
            return false;

        // Walls and helpers only alongside guns: never more walls than guns, nor helpers.
        var guns = 0;
        var walls = 0;
        var helpers = 0;
        var standing = TowerManager.GetActiveTowerList();
        for (var i = 0; i < standing.Count; i++)
        {
            var t = standing[i]?.GetTower();
            if (t is null)
                continue;
            if (t.IsTurret())
                guns++;
            else if (t.IsBlock())
                walls++;
            else
                helpers++;
        }

        for (var i = affordable.Count - 1; i >= 0; i--)
        {
            var t = affordable[i];
            var tooMany = t.IsBlock() ? walls >= guns : !t.IsTurret() && (helpers + 1) * 3 > guns;
            if (tooMany)
            {
                total -= Preference(t);
                affordable.RemoveAt(i);
            }
        }

        if (affordable.Count == 0)
            return false;

        var pick = PlayerRandom.Value() * total;
        var prefab = affordable[^1];
        for (var i = 0; i < affordable.Count; i++)
        {
            pick -= Preference(affordable[i]);
            if (pick < 0f)
            {
                prefab = affordable[i];
                break;
            }
        }

        for (var attempt = 0; attempt < nodeTries; attempt++)
        {
            if (!PickCandidate(out var c))
                continue;

            // Walls only make sense where they lengthen the creeps' way.
            if (prefab.IsBlock() && !c.Platform.walkable)
                continue;

            // Through the screen, as a tap would: the tower manager decides what the point is.
            var screen = cam.WorldToScreenPoint(c.Node.pos);
            if (screen.Z <= 0f)
                continue;
            var info = TowerManager.GetSelectInfo(new Vector2(screen.X, screen.Y), -1, prefab.unitRadius);
            if (!info.HasValidPoint() || !info.AvailableForBuild() || !info.CanBuildTower(prefab.prefabID) || info.platform is null)
                continue;

            prefab.FillCost(-1, price);
            var built = TowerManager.BuildTower(prefab, info.platform, info.nodeID, true);
            if (built is null)
                continue;
            AddSpent(price);
            towersBuilt++;
            NoteBuild(info.platform);
            return true;
        }

        return false;
    }

    /// <summary>Random candidates compared per pick: more makes the placement greedier and steadier.</summary>
    [RuntimeState]
    public int candidateDraws = 8;

    // The first random free candidate picks the platform (so every build area gets its
    // share); of a few more free ones on that platform, the node watching the most road wins
    // (the nearer on a tie). False when no free candidate turned up.
    private bool PickCandidate(out Candidate best)
    {
        best = default;
        var found = false;
        for (var i = 0; i < candidateDraws; i++)
        {
            var c = candidates[PlayerRandom.Range(0, candidates.Count)];
            if (c.Node.occupiedTower is not null || !c.Node.walkable)
                continue;
            if (!found)
            {
                best = c;
                found = true;
                continue;
            }

            if (c.Platform != best.Platform)
                continue;
            if (c.Coverage > best.Coverage || (c.Coverage == best.Coverage && c.Distance < best.Distance))
                best = c;
        }

        return found;
    }

    // ---------------------------------------------------------------- upgrading

    private bool TryUpgrade()
    {
        upgradable.Clear();
        var towers = TowerManager.GetActiveTowerList();
        for (var i = 0; i < towers.Count; i++)
        {
            var t = towers[i]?.GetTower();

            // Walls are cheap to raise but kill nothing; the money goes into the guns.
            if (t is null || !t.IsAlive || t.InConstruction() || t.Sold() || t.IsBlock() || t.GetUpgradeOptionCount() <= 0)
                continue;
            t.FillUpgradeCost(0, price);
            if (RscManager.HasSufficientRsc(price))
                upgradable.Add(t);
        }

        if (upgradable.Count == 0)
            return false;

        // As the tower panel does: pay first, then start the upgrade.
        var tower = upgradable[PlayerRandom.Range(0, upgradable.Count)];
        tower.FillUpgradeCost(0, price);
        if (!RscManager.SpendRsc(price))
            return false;
        AddSpent(price);
        tower.Upgrade(0);
        upgradesStarted++;
        return true;
    }

    // ---------------------------------------------------------------- bookkeeping

    private void AddSpent(List<float> cost)
    {
        EnsureLength(spent);
        for (var i = 0; i < cost.Count && i < spent.Count; i++)
            spent[i] = (int)Math.Clamp(spent[i] + Math.Round((double)cost[i], MidpointRounding.ToEven), int.MinValue, int.MaxValue);
    }

    private static void EnsureLength(List<int> list)
    {
        var n = RscManager.GetResourceCount();
        while (list.Count < n)
            list.Add(0);
    }

    /// <summary>Every node of every platform within <see cref="reach"/> of a route creeps walk.</summary>
    private void FindCandidates()
    {
        candidatesReady = true;
        candidates.Clear();
        RouteSamples();
        platforms.Clear();
        World.FindObjectsOfType(platforms);
        for (var p = 0; p < platforms.Count; p++)
        {
            var graph = platforms[p].GetNodeGraph();
            if (graph is null)
                continue;
            for (var n = 0; n < graph.Length; n++)
            {
                var node = graph[n];
                if (!node.walkable || node.blockedForTower)
                    continue;
                var d = DistanceToRoutes(node.pos);
                if (d > reach)
                    continue;
                var coverage = 0;
                for (var k = 0; k < samples.Count; k++)
                {
                    if (Vector3.DistanceSquared(samples[k], node.pos) <= reach * reach)
                        coverage++;
                }

                candidates.Add(new Candidate(platforms[p], node, d, coverage));
            }
        }
    }

    // Points half a unit apart along every path creeps take now, into samples.
    private void RouteSamples()
    {
        samples.Clear();
        FindActivePaths();
        var paths = activePaths;
        for (var i = 0; i < paths.Count; i++)
        {
            routeScratch.Clear();
            paths[i].AppendAllWaypoints(routeScratch);
            for (var k = 1; k < routeScratch.Count; k++)
            {
                var a = routeScratch[k - 1];
                var b = routeScratch[k];
                // Capped: a waypoint placed absurdly far away must not fill memory with samples.
                var n = (int)Math.Clamp(Vector3.Distance(a, b) / 0.5f, 1f, MaxSamplesPerLeg);
                for (var j = 0; j < n; j++)
                    samples.Add(Vector3.Lerp(a, b, j / (float)n));
            }
        }
    }

    private float DistanceToRoutes(Vector3 point)
    {
        var best = float.MaxValue;
        var paths = activePaths;
        for (var i = 0; i < paths.Count; i++)
        {
            routeScratch.Clear();
            paths[i].AppendAllWaypoints(routeScratch);
            for (var k = 1; k < routeScratch.Count; k++)
                best = MathF.Min(best, DistanceToSegment(point, routeScratch[k - 1], routeScratch[k]));
            if (routeScratch.Count == 1)
                best = MathF.Min(best, Vector3.Distance(point, routeScratch[0]));
        }

        return best;
    }

    // A tower on a field that creeps cross may send them another way (a wall is meant to):
    // where to build next is looked at again.
    private void NoteBuild(BuildPlatform platform)
    {
        if (platform.walkable)
            candidatesReady = false;
    }

    // Mazes and sales change the way creeps go: a player looks again for where to build when
    // a wave comes, rather than keep building beside a branch nobody walks any more.
    private void RefreshCandidatesOnNewWave()
    {
        var wave = SpawnManager.instance?.currentWaveIdx ?? -1;
        if (wave == candidatesWave)
            return;
        candidatesWave = wave;
        candidatesReady = false;
    }

    // The paths creeps walk now: from every start, the chosen next path up to an end. Paths
    // off every chosen route (a branch the maze has made the longer one) are left out.
    private void FindActivePaths()
    {
        activePaths.Clear();
        var starts = startPaths;
        starts.Clear();
        GamePath.GetAllStartingPath(starts);
        for (var i = 0; i < starts.Count; i++)
        {
            var p = starts[i];
            while (p is not null && !activePaths.Contains(p))
            {
                activePaths.Add(p);
                p = p.IsEnd() ? null : p.GetNextShortestPath();
            }
        }

        // A level whose paths are not set up yet still has routes to look at.
        if (activePaths.Count == 0)
            activePaths.AddRange(GamePath.individualPathList);
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 <= 0f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.Distance(p, a + (t * ab));
    }
}
