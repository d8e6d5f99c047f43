using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Building;

/// <summary>The ring (or arc, for a tower that targets in one direction) drawn on the ground at a unit's attack range.</summary>
public class RangeIndicator : Component
{
    private const float DegToRadFactor = 0.017453292f;

    [RuntimeState]
    public bool refreshEveryFrame;

    /// <summary>Segments of a full circle; a narrower arc uses a share of them.</summary>
    public int maxSegmentCount = 50;

    [RuntimeState]
    public float radius = 2;

    [RuntimeState]
    public int segments = 50;

    [RuntimeState]
    public float fov = 360;

    [RuntimeState]
    public float angle = 0;

    /// <summary>The line that draws the ring (this object’s own when left out).</summary>
    public LineRenderer? line;

    [RuntimeState]
    public Unit? activeUnit;

    [RuntimeState]
    public Transform? thisT;

    [RuntimeState]
    public GameObject? thisObj;

    protected override void OnCreate()
    {
        thisT = Transform;
        thisObj = GameObject;
        line ??= GetComponent<LineRenderer>() ?? GameObject.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 90f * MathUtil.Deg2Rad);
        GameObject.SetActive(false);
    }

    public void Show(Unit unit)
    {
        activeUnit = unit;
        refreshEveryFrame = unit.GetTower() is { } t && t.isPreview;
        Transform.Position = unit.GetPos();
        BuildPoints();
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    protected override void OnFrame()
    {
        if (activeUnit is null || !activeUnit.IsAlive)
        {
            activeUnit = null;
            Hide();
            return;
        }

        if (refreshEveryFrame)
        {
            Transform.Position = activeUnit.GetPos();
            BuildPoints();
        }
    }

    /// <summary>Lays the line's points on the ring; the line's outer edge sits at the attack range.</summary>
    public void BuildPoints()
    {
        if (activeUnit is null || line is null)
            return;
        radius = activeUnit.GetAttackRange();
        fov = 360;
        angle = 0;
        segments = Math.Max(1, maxSegmentCount);
        if (activeUnit.UseDirectionalTargeting())
        {
            fov = activeUnit.targetingFov;
            segments = Math.Max(1, (int)MathF.Ceiling(fov * maxSegmentCount / 360f));
            var facing = activeUnit.GetT().Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, activeUnit.targetingDir * MathUtil.Deg2Rad);
            angle = MathUtil.ToEuler(facing).Y - (fov / 2f);
        }

        var width = radius * 0.25f;
        line.Width = width;
        var d = radius - (width / 2f);
        var centre = Transform.Position;
        var points = line.Points;
        points.Clear();
        var a = angle;
        for (var i = 0; i <= segments; i++)
        {
            var rad = a * DegToRadFactor;
            points.Add(centre + new Vector3(MathF.Sin(rad) * d, 0, MathF.Cos(rad) * d));
            a += fov / segments;
        }
    }
}
