using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.UI;

/// <summary>
/// Waits beside a tower icon's picture until the backend has drawn it; should the drawing fail,
/// it puts the flat icon in its place. Idle from then on.
/// </summary>
public sealed class UITowerIconWatch : Component
{
    private GameObject? host;
    private UnitTower? tower;
    private RenderTexture? picture;

    internal void Set(GameObject host, UnitTower tower, RenderTexture picture)
    {
        this.host = host;
        this.tower = tower;
        this.picture = picture;
    }

    protected override void OnFrame()
    {
        if (picture is null || picture.IsRendered || host is null || tower is null)
        {
            Enabled = false;
            return;
        }

        if (!picture.Failed)
            return;
        Enabled = false;
        if (host.IsAlive)
            UITowerIcon.DrawShapes(host, tower);
    }
}
