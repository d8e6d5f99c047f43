using System.Collections;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Units;

namespace Redoubt.Game.Paths;

/// <summary>
/// A flat rectangular area snapped to whole grid cells, one node per cell, on which towers are
/// built. A walkable platform lies across creep paths: creeps cross it by the shortest free
/// route, and every build or removal on it re-routes the paths that cross it.
/// </summary>
public class BuildPlatform : Component, ISimulated
{
    private static readonly List<Path> ignoreBuffer = new();
    private static float levelGridSize = 1f;

    /// <summary>Towers (by prefabID) that may not be built on this platform.</summary>
    [CatalogueRef(CatalogueNames.Tower)]
    public List<int> unavailablePrefabIDList = new();

    /// <summary>Size of the platform in cells, across and deep.</summary>
    public Vector2 size;

    /// <summary>Cells are free even where scenery stands on them.</summary>
    public bool ignoreAllCollider;

    /// <summary>Creeps may walk across the platform, so towers on it must leave a way through.</summary>
    public bool walkable;

    [RuntimeState]
    public List<Path> pathList = new();

    [RuntimeState]
    public Transform? thisT;

    [RuntimeState]
    public bool formatted;

    [RuntimeState]
    public NodeTD[]? nodeGraph;

    /// <summary>Shows the cells in a level editor. The game itself does not draw it.</summary>
    public bool GizmoShowNodes = true;

    // The cell size this platform was formatted with; route queries need it afterwards.
    private float gridSize = 1f;

    static BuildPlatform()
    {
        StaticState.Register(static () =>
        {
            levelGridSize = 1f;
            ignoreBuffer.Clear();
        });
    }

    /// <summary>The cell size the level's platforms were formatted with (1 before any was).</summary>
    public static float GetLevelGridSize() => levelGridSize;

    /// <summary>The cell size of this platform's grid.</summary>
    public float GetGridSize() => gridSize;

    protected override void OnCreate()
    {
        GameObject.Layer = Vornel.GetLayerPlatform();
        thisT = Transform;
    }

    /// <summary>The most cells one build field has; the shipped fields have under a hundred.</summary>
    public const int MaxCells = 16_384;

    /// <summary>The most cells along one side of a build field.</summary>
    public const int MaxCellsPerSide = 256;

    /// <summary>Snaps the platform to whole cells, lays it flat and builds its grid; runs once.</summary>
    public void Format(float gridSize, bool autoAdjustTextureToGrid = true)
    {
        if (formatted)
            return;
        formatted = true;
        if (!(gridSize > 0f) || !float.IsFinite(gridSize))
        {
            Log.Warning($"Platform '{Name}': grid size {gridSize} is not a positive number; 1 is used.");
            gridSize = 1f;
        }

        this.gridSize = gridSize;
        levelGridSize = gridSize;

        var yaw = Transform.EulerAngles.Y;
        Transform.EulerAngles = new Vector3(90f, yaw, 0f);

        var ws = Vornel.GetWorldScale(GameObject);
        if (!(ws.X > 0f) || !(ws.Y > 0f) || !float.IsFinite(ws.X) || !float.IsFinite(ws.Y))
            Log.Warning($"Platform '{Name}': size {ws.X} x {ws.Y} is not a usable area; it is given one cell along each empty side.");
        var cx = Math.Max(1, CellCount(ws.X, gridSize));
        var cy = Math.Max(1, CellCount(ws.Y, gridSize));
        if ((long)cx * cy > MaxCells || cx > MaxCellsPerSide || cy > MaxCellsPerSide)
        {
            // The node array and every search over it grow with the cell count: keep the shape, cap the size.
            var f = Math.Min(1.0, Math.Sqrt(MaxCells / ((double)cx * cy)));
            var nx = (int)Math.Clamp(Math.Floor(cx * f), 1, MaxCellsPerSide);
            var ny = (int)Math.Clamp(Math.Floor(cy * f), 1, MaxCellsPerSide);
            Log.Warning($"Platform '{Name}': {cx} x {cy} cells is more than a build field can hold ({MaxCells} cells, {MaxCellsPerSide} a side); it is made {nx} x {ny}.");
            cx = nx;
            cy = ny;
        }

        Transform.LocalScale = new Vector3(cx * gridSize, cy * gridSize, 1f);
        size = new Vector2(cx, cy);

        if (autoAdjustTextureToGrid)
            FitTextureToGrid(gridSize);

        nodeGraph = AStar.GenerateNode(this, gridSize, 0f);
    }

    /// <summary>
    /// Tiles the surface's texture once per cell, so a player sees where each tower can stand.
    /// The surface is the platform's own renderer or, as the shipped platforms have it, the
    /// first one on a child. The renderer gets a material of its own: copies of a level share
    /// their template's, and the level list keeps its templates loaded between plays.
    /// </summary>
    private void FitTextureToGrid(float gridSize)
    {
        var rend = GameObject.GetComponentInChildren<MeshRenderer>(true);
        if (rend is null)
            return;
        var ws = Vornel.GetWorldScale(GameObject);
        var m = rend.OwnMaterial();
        m.TextureOffset = new Vector2(0.5f, 0.5f);
        m.TextureScale = new Vector2(ws.X / gridSize, ws.Y / gridSize);
    }

    private static int CellCount(float extent, float gridSize)
    {
        if (!float.IsFinite(extent) || extent <= 0f)
            return 0;
        return (int)Math.Min(int.MaxValue, Math.Round((double)extent / gridSize, MidpointRounding.ToEven));
    }

    public void GenerateGraph(float gridSize)
    {
        this.gridSize = gridSize > 0f ? gridSize : 1f;
        nodeGraph = AStar.GenerateNode(this, this.gridSize, 0f);
    }

    /// <summary>One walkable node at the platform's position, for a tower standing on free ground.</summary>
    public void SingleNodePlatform()
    {
        nodeGraph = new[] { new NodeTD(0, Transform.Position) };
        size = Vector2.One;
    }

    /// <summary>The centre of the cell under a world point.</summary>
    public Vector3 GetTilePos(Vector3 hitPos, float gridSize)
    {
        var yawRot = MathUtil.FromEuler(new Vector3(0f, Transform.EulerAngles.Y, 0f));
        var local = Vector3.Transform(hitPos - Transform.Position, Quaternion.Inverse(yawRot));
        var ox = ((int)size.X % 2 == 0) ? gridSize / 2f : 0f;
        var oz = ((int)size.Y % 2 == 0) ? gridSize / 2f : 0f;
        var i = MathF.Round((local.X + ox) / gridSize, MidpointRounding.ToEven);
        var j = MathF.Round((local.Z + oz) / gridSize, MidpointRounding.ToEven);
        var offset = new Vector3((i * gridSize) - ox, 0f, (j * gridSize) - oz);
        return Transform.Position + Vector3.Transform(offset, yawRot);
    }

    public NodeTD? GetNearestNode(Vector3 point, int searchMode = 0) => AStar.GetNearestNode(point, nodeGraph, searchMode);

    public NodeTD? GetNode(int idx) => nodeGraph is not null && (uint)idx < (uint)nodeGraph.Length ? nodeGraph[idx] : null;

    public NodeTD[]? GetNodeGraph() => nodeGraph;

    public void OverrideNodeGraph(NodeTD[] graph) => nodeGraph = graph;

    /// <summary>Records a tower on a node and re-routes the crossing paths a frame later.</summary>
    public void BuildTower(int nodeIdx, UnitTower tower)
    {
        var node = GetNode(nodeIdx);
        if (node is null)
        {
            Log.Warning($"Platform '{Name}' has no node {nodeIdx}; the tower '{tower.Name}' is not recorded on it.");
            return;
        }

        node.SetTower(tower);
        UpdatePath(tower);
    }

    public void RemoveTower(int nodeIdx)
    {
        var node = GetNode(nodeIdx);
        if (node is null)
        {
            Log.Warning($"Platform '{Name}' has no node {nodeIdx} to clear.");
            return;
        }

        node.ClearTower();
        UpdatePath(null);
    }

    public void UpdatePath(UnitTower? tower)
    {
        if (!walkable)
            return;
        StartRoutine(UpdatePathNextFrame(tower));
    }

    private IEnumerator UpdatePathNextFrame(UnitTower? tower)
    {
        // Wait for the next game step even when started from inside a step's own update.
        var step = Time.FixedStepCount;
        while (Time.FixedStepCount == step)
            yield return null;
        for (var i = 0; i < pathList.Count; i++)
            pathList[i].UpdatePlatformPath(this, tower);
        Path.UpdateDistToEndOnAllPath();
    }

    /// <summary>Whether a tower may go on the node without cutting creeps off.</summary>
    public bool CheckForNode(int nodeIdx)
    {
        if (!walkable)
            return true;
        var ignore = ignoreBuffer;
        ignore.Clear();
        for (var i = 0; i < pathList.Count; i++)
        {
            if (!pathList[i].CheckForNode(this, nodeIdx))
                ignore.Add(pathList[i]);
        }

        var ok = true;
        for (var i = 0; i < ignore.Count; i++)
        {
            if (!ignore[i].CheckForNodeAltPath(this, nodeIdx, ignore))
            {
                ok = false;
                break;
            }
        }

        ignore.Clear();
        return ok;
    }

    /// <summary>The route between two nodes as positions (empty when there is none), node <paramref name="blockIdx"/> counting as blocked.</summary>
    public List<Vector3> searchPath(int entryID, int exitID, int blockIdx)
    {
        var route = new List<Vector3>();
        SearchInto(entryID, exitID, blockIdx, route);
        return route;
    }

    /// <summary>The search behind <see cref="searchPath"/>; with no list it only answers whether a route exists.</summary>
    internal bool SearchInto(int entryID, int exitID, int blockIdx, List<Vector3>? route)
    {
        var start = GetNode(entryID);
        var end = GetNode(exitID);
        if (start is null || end is null || nodeGraph is null)
            return false;
        return AStar.Search(start, end, nodeGraph, blockIdx >= 0 ? GetNode(blockIdx) : null, route);
    }

    public void AddPath(Path path)
    {
        if (!pathList.Contains(path))
            pathList.Add(path);
    }

    public Vector3 GetPos() => Transform.Position;

    public Quaternion GetRot() => Transform.Rotation;
}
