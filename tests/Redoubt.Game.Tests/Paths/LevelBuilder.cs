using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Redoubt.Game.Units;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Paths;

/// <summary>Builds small levels in code: points, platforms, paths, rocks, towers and creeps.</summary>
internal static class LevelBuilder
{
    public static GameObject Point(string name, float x, float z, float y = 0f)
    {
        var o = new GameObject(name);
        o.Transform.Position = new Vector3(x, y, z);
        return o;
    }

    /// <summary>An upright quad of the given size (as designers place it), formatted with the grid size.</summary>
    public static BuildPlatform Platform(string name, float x, float z, float sizeX, float sizeY, float gridSize = 1f, bool format = true, float yaw = 0f)
    {
        var o = new GameObject(name);
        o.Transform.Position = new Vector3(x, 0f, z);
        o.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        o.Transform.LocalScale = new Vector3(sizeX, sizeY, 1f);
        var p = o.AddComponent<BuildPlatform>();
        if (format)
            p.Format(gridSize, false);
        return p;
    }

    public static Path Path(string name, params GameObject[] waypoints)
    {
        var o = new GameObject(name);
        var p = o.AddComponent<Path>();
        foreach (var w in waypoints)
            p.waypointTList.Add(w);
        return p;
    }

    public static void Link(Path from, params Path[] next)
    {
        foreach (var n in next)
            from.nextPath.Add(n);
    }

    /// <summary>A solid object on an ordinary layer: creeps cannot cross it.</summary>
    public static GameObject Rock(float x, float z, float size = 0.5f, int layer = 0)
    {
        var o = new GameObject("Rock");
        o.Layer = layer;
        o.Transform.Position = new Vector3(x, 0f, z);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return o;
    }

    public static UnitTower Tower(string name = "Tower", UnitTower._TowerType type = UnitTower._TowerType.Turret)
    {
        var o = new GameObject(name);
        o.Layer = Vornel.GetLayerTower();
        var t = o.AddComponent<UnitTower>();
        t.towerType = type;
        return t;
    }

    /// <summary>Stands a tower on a node right away, as the platform records it.</summary>
    // A block tower by default: it closes its node like any tower but never shoots at the creeps under test.
    public static UnitTower PlaceTower(BuildPlatform platform, int nodeId, UnitTower._TowerType type = UnitTower._TowerType.Block)
    {
        var t = Tower("Tower" + nodeId, type);
        t.Transform.Position = platform.GetNode(nodeId)!.pos;
        t.buildPlatform = platform;
        t.nodeID = nodeId;
        platform.BuildTower(nodeId, t);
        return t;
    }

    /// <summary>A creep standing at a point of a path section, walking toward point <paramref name="subIdx"/>.</summary>
    public static UnitCreep Creep(Path path, int wpIdx, Vector3 at, int subIdx = 0)
    {
        var o = new GameObject("Creep");
        o.Layer = Vornel.GetLayerCreep();
        var c = o.AddComponent<UnitCreep>();
        c.Transform.Position = at;
        c.path = path;
        c.wpIdx = wpIdx;
        c.subPath = path.GetWP(wpIdx);
        c.subWpIdx = Math.Max(0, Math.Min(subIdx, c.subPath.Count - 1));
        c.targetPos = c.subPath.Count > 0 ? c.subPath[c.subWpIdx] : at;
        c.lastTargetPos = at;
        path.OnCreepEnter(c);
        return c;
    }

    /// <summary>Node id of the cell (column, row) of a platform's grid.</summary>
    public static int Id(BuildPlatform p, int col, int row) => (row * (int)p.size.X) + col;
}
