using System.Numerics;
using Redoubt.Game.Units;

namespace Redoubt.Game.Abilities;

/// <summary>
/// What a pointer query for an ability found: a point on the ground, a unit, or nothing
/// (not valid). A value type, so aiming every frame costs no allocation.
/// </summary>
public readonly struct TargetingInfo
{
    public readonly bool valid;
    public readonly Vector3 pos;
    public readonly Unit? tgtUnit;

    /// <summary>A point; <paramref name="isValid"/> says whether the ability may fire there.</summary>
    public TargetingInfo(Vector3 position, bool isValid)
    {
        pos = position;
        valid = isValid;
        tgtUnit = null;
    }

    /// <summary>A unit: valid, at the unit's position.</summary>
    public TargetingInfo(Unit unit)
    {
        tgtUnit = unit;
        pos = unit.GetPos();
        valid = true;
    }

    /// <summary>Nothing found: not valid, at the zero position.</summary>
    public static TargetingInfo Empty => default;
}
