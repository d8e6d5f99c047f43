using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Camera;

/// <summary>
/// Keeps a picture of a map item just above the item's blip, where only the corner map's
/// camera sees it, level and upright however the item itself turns or tilts. Being only looked
/// at, it is left be in a world no window shows.
/// </summary>
[LooksOnly]
public class MinimapMarker : Component
{
    /// <summary>How far above the blips the picture floats, in world units.</summary>
    public float lift = 1f;

    protected override void OnLateFrame() => Place();

    protected override void OnEnable() => Place();

    /// <summary>Puts the picture over its parent's position at blip height.</summary>
    public void Place()
    {
        var parent = Transform.Parent;
        if (parent is null)
            return;
        Transform.Position = parent.Position + new Vector3(0f, Minimap.BlipHeight + lift, 0f);
        Transform.Rotation = Quaternion.Identity;
    }
}
