using System.Numerics;

namespace Redoubt.Engine.Raylib;

/// <summary>Draws the world's <see cref="ScreenText"/> components, with a soft shadow so they read on any background.</summary>
public sealed class ScreenTextDrawer : IOverlayDrawer
{
    private readonly FontAtlas font;

    public ScreenTextDrawer(FontAtlas font)
    {
        this.font = font;
    }

    public void Draw(World world)
    {
        var texts = RenderRegistry.Of(world).Texts;
        for (var i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (string.IsNullOrEmpty(t.Text))
                continue;
            var shadow = MathF.Max(1f, t.Size / 24f);
            font.DrawText(t.Text, t.Position + new Vector2(shadow, shadow), t.Size, new Color(0f, 0f, 0f, 0.55f * t.Color.A));
            font.DrawText(t.Text, t.Position, t.Size, t.Color);
        }
    }
}
