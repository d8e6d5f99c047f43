using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Decor;

/// <summary>Scrolls a line's texture along it with game time (path arrows that flow toward the goal).</summary>
public class TextureScrolling : Component
{
    /// <summary>Texture repeats per second.</summary>
    public float scrollSpeed = 0.5f;

    /// <summary>The line; the one on the same object when not set.</summary>
    public LineRenderer? rend;

    protected override void OnCreate() => rend ??= GetComponent<LineRenderer>();

    protected override void OnFrame()
    {
        if (rend is null)
            return;
        rend.TextureOffset = new Vector2(-(float)World.Time.GameSeconds * scrollSpeed, 0f);
    }
}
