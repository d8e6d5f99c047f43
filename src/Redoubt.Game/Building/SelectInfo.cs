using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Paths;
using Redoubt.Game.Units;

namespace Redoubt.Game.Building;

/// <summary>
/// What lies under a screen point: a node of a build platform, a free point on the terrain, or
/// nothing usable (with the reason), and the towers that may be built there.
/// </summary>
public class SelectInfo
{
    public BuildPlatform? platform;
    public int nodeID = -1;
    public bool invalidPoint;
    public bool hasWorldPoint;
    public string invalidText = "";
    public List<UnitTower> buildableList = new();
    public Vector3 buildPoint;

    /// <summary>No usable build point, for the given reason.</summary>
    public SelectInfo(string text)
    {
        invalidPoint = true;
        invalidText = text;
    }

    /// <summary>No usable build point, but a place in the world the pointer is over.</summary>
    public SelectInfo(string text, Vector3 point)
    {
        invalidPoint = true;
        invalidText = text;
        hasWorldPoint = true;
        buildPoint = point;
    }

    /// <summary>A free point on the terrain (free placement).</summary>
    public SelectInfo(Vector3 point)
    {
        buildPoint = point;
    }

    /// <summary>A node of a grid platform, with the towers it takes.</summary>
    public SelectInfo(BuildPlatform platform, int nodeID)
    {
        this.platform = platform;
        this.nodeID = nodeID;
        if (!AvailableForBuild())
            return;

        buildableList = new List<UnitTower>(TowerManager.GetBuildableList());
        var unavailable = platform.unavailablePrefabIDList;
        for (var i = 0; unavailable is not null && i < unavailable.Count; i++)
        {
            for (var j = 0; j < buildableList.Count; j++)
            {
                if (buildableList[j].prefabID == unavailable[i])
                {
                    buildableList.RemoveAt(j);
                    break;
                }
            }
        }

        // Mines lie flat and let creeps pass: they are all that may go where a tower would close the way.
        if (buildableList.Count > 0 && PathBlocked())
        {
            for (var j = buildableList.Count - 1; j >= 0; j--)
            {
                if (!buildableList[j].IsMine())
                    buildableList.RemoveAt(j);
            }
        }
    }

    private bool IsFreePoint => platform is null;

    public bool HasValidPoint() => !invalidPoint;

    public bool HasWorldPoint() => !invalidPoint || hasWorldPoint;

    public Vector3 GetPos()
    {
        if (IsFreePoint || invalidPoint)
            return buildPoint;
        return platform!.GetNode(nodeID)?.pos ?? buildPoint;
    }

    public Quaternion GetRot()
    {
        if (IsFreePoint)
            return Quaternion.Identity;
        return MathUtil.FromEuler(new Vector3(0, platform!.Transform.EulerAngles.Y, 0));
    }

    public UnitTower? GetTower() => platform?.GetNode(nodeID)?.GetTower();

    public bool AvailableForBuild()
    {
        if (IsFreePoint)
            return HasValidPoint();
        var node = platform!.GetNode(nodeID);
        if (node is null)
            return false;
        if (node.IsBlockedForTower() || node.GetTower() is not null)
            return false;
        return !node.IsOccupied();
    }

    /// <summary>Whether a tower on the node would cut every way across the platform.</summary>
    public bool PathBlocked() => platform is not null && !platform.CheckForNode(nodeID);

    public bool CanBuildTower(int prefabID)
    {
        if (IsFreePoint)
            return true;
        for (var i = 0; i < buildableList.Count; i++)
        {
            if (buildableList[i].prefabID == prefabID)
                return true;
        }

        return false;
    }

    public List<UnitTower> GetBuildableList() => buildableList;
}
