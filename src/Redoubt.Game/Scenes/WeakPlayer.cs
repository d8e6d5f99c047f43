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
/// A careless player, to measure levels against: it builds towers picked at random on random
/// free nodes near the creeps' way, each as soon as it can afford it, never upgrades, never uses an ability, and calls the
/// next wave once the field is clear. A level that this player wins is too easy for its place
/// in the campaign. Its choices come from the seeded random source, so a seed replays the same.
/// </summary>
public class WeakPlayer : Component, ISimulated
{
    /// <summary>Game seconds between two decisions.</summary>
    public float thinkInterval = 1f;

    /// <summary>How far from the creeps' way a node may be to be built on.</summary>
    public float reach = 4f;

    /// <summary>Nodes tried per decision before giving up on building this time.</summary>
    public int nodeTries = 6;

    /// <summary>Decisions spent saving up for one tower before choosing another.</summary>
    public int patience = 20;

    [RuntimeState]
    public int towersBuilt;

    /// <summary>Game seconds after which the first wave is called even with nothing built.</summary>
    public float firstWaveLatest = 15f;

    private readonly List<(BuildPlatform Platform, NodeTD Node)> candidates = new();

    // The price of the tower it wants, asked again at every decision without a new list.
    private readonly List<float> price = new();
    private UnitTower? wanted;
    private int waitedFor;
    private readonly List<Vector3> routeScratch = new();
    private double nextThink;
    private RandomSource? playerRandom;

    /// <summary>
    /// The player's own dice, seeded from the game's: its choices never draw from the game's
    /// random source, so a recording of its commands plays back the same without it.
    /// </summary>
    private RandomSource PlayerRandom => playerRandom ??= new RandomSource(World.Random.CurrentSeed ^ 0x51A7E);
    private bool candidatesReady;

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
        if (GameControl.IsGameOver() || GameControl.instance is null || Time.GameSeconds < nextThink)
            return;
        nextThink += thinkInterval;
        if (nextThink <= Time.GameSeconds)
            nextThink = Time.GameSeconds + thinkInterval;
        if (!candidatesReady)
            FindCandidates();

        TryBuild();
        var sm = SpawnManager.instance;
        if (sm is null || !sm.readyToSpawn || sm.spawning)
            return;
        // The first wave comes once something stands, or once the player is tired of waiting
        // (a whim may want more than the start money buys).
        var ready = GameControl.HasGameStarted()
            ? SpawnManager.GetActiveUnitList().Count == 0
            : TowerManager.GetActiveTowerList().Count > 0 || Time.GameSeconds >= firstWaveLatest;
        if (ready)
            SpawnManager.Spawn();
    }

    private void TryBuild()
    {
        // The next tower is a whim, chosen before the money is there and saved up for: picking
        // only among what is affordable now would fill the field with the cheapest walls.
        if (wanted is null)
        {
            var list = TowerManager.GetBuildableList();
            if (list.Count == 0)
                return;
            wanted = list[PlayerRandom.Range(0, list.Count)];
            waitedFor = 0;
        }

        var cam = Redoubt.Engine.Camera.Main;
        if (wanted is null || candidates.Count == 0 || cam is null)
            return;
        wanted.FillCost(-1, price);
        if (!RscManager.HasSufficientRsc(price))
        {
            // Saving up has its limits: a whim still out of reach after a while is dropped.
            if (++waitedFor >= patience)
                wanted = null;
            return;
        }

        waitedFor = 0;

        var prefab = wanted;
        for (var attempt = 0; attempt < nodeTries; attempt++)
        {
            var (platform, node) = candidates[PlayerRandom.Range(0, candidates.Count)];
            if (node.occupiedTower is not null)
                continue;

            // Through the screen, as a tap would, so the build follows every rule a player's does.
            var screen = cam.WorldToScreenPoint(node.pos);
            if (screen.Z <= 0f)
                continue;
            var info = TowerManager.GetSelectInfo(new Vector2(screen.X, screen.Y), -1, prefab.unitRadius);
            if (!info.HasValidPoint() || !info.AvailableForBuild() || !info.CanBuildTower(prefab.prefabID) || info.platform is null)
                continue;
            if (TowerManager.BuildTower(prefab, info.platform, info.nodeID, true) is not null)
            {
                towersBuilt++;
                wanted = null;
                return;
            }
        }

        // Nowhere to put it this time: the next whim may fit better.
        wanted = null;
    }

    private void FindCandidates()
    {
        candidatesReady = true;
        candidates.Clear();
        var platforms = new List<BuildPlatform>();
        World.FindObjectsOfType(platforms);
        for (var p = 0; p < platforms.Count; p++)
        {
            var graph = platforms[p].GetNodeGraph();
            if (graph is null)
                continue;
            for (var n = 0; n < graph.Length; n++)
            {
                var node = graph[n];
                if (node.walkable && !node.blockedForTower && NearRoute(node.pos))
                    candidates.Add((platforms[p], node));
            }
        }
    }

    private bool NearRoute(Vector3 point)
    {
        var paths = GamePath.individualPathList;
        for (var i = 0; i < paths.Count; i++)
        {
            routeScratch.Clear();
            paths[i].AppendAllWaypoints(routeScratch);
            for (var k = 0; k < routeScratch.Count; k++)
            {
                var a = routeScratch[k];
                var b = k + 1 < routeScratch.Count ? routeScratch[k + 1] : a;
                var ab = b - a;
                var len2 = ab.LengthSquared();
                var t = len2 <= 0f ? 0f : Math.Clamp(Vector3.Dot(point - a, ab) / len2, 0f, 1f);
                if (Vector3.Distance(point, a + (t * ab)) <= reach)
                    return true;
            }
        }

        return false;
    }
}
