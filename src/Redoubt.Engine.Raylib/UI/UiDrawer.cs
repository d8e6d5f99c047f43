/*
 * Paints the UI each frame from Draw: the blur veil goes down first, layouts are refreshed, then
 * DrawNode walks each visible canvas recursively and hands its components to DrawImage and
 * DrawText. Rectangle, scale and alpha travel down as arguments, so siblings cannot affect one
 * another. The clip stack is the state shared during the walk, and each push has to be matched by
 * a pop. File textures are cached by path until Dispose unloads them.
 */
using System.Numerics;
using Raylib_cs;
using Redoubt.Engine.UI;
using Image = Redoubt.Engine.UI.Image;
using RL = Raylib_cs.Raylib;
using EColor = Redoubt.Engine.Color;

namespace Redoubt.Engine.Raylib.UI;

/// <summary>
/// Draws every canvas over the 3D picture: canvases in sort order, each tree parents first,
/// with the alpha of the canvas groups above each element, scissor clipping under rectangle
/// masks (scroll views) and text through the font atlas. A screen blur shows as a darkening veil.
/// </summary>
public sealed class UiDrawer : IOverlayDrawer, IDisposable
{
    private const int MaxClipDepth = 16;

    private readonly FontAtlas atlas;
    private readonly RenderTargets? targets;
    /// <summary>
    /// A null value records a path that failed to load, so the disk is not tried again and the
    /// warning is not repeated each frame.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> textures = new();
    /// <summary>
    /// Each entry is already intersected with the ones beneath it, so the top entry alone is the
    /// full clip area.
    /// </summary>
    private readonly UiRect[] clipStack = new UiRect[MaxClipDepth];
    private int clipDepth;

    /// <summary>A drawer with <paramref name="atlas"/>'s text; images showing off-screen pictures look them up in <paramref name="targets"/>.</summary>
    public UiDrawer(FontAtlas atlas, bool installMeasurer = true, RenderTargets? targets = null)
    {
        this.atlas = atlas;
        this.targets = targets;
        // Replaces a shared static, so text measured through it gets the widths of the same atlas
        // that draws it here. Pass false to leave the current measurer in place.
        if (installMeasurer)
            TextMeasure.Current = new AtlasTextMeasurer(atlas);
    }

    public void Draw(World world)
    {
        // The veil must come before the canvases, so that it darkens the scene and not the UI.
        DrawBlur(world);
        // Has to run before the rectangles and text lines are read below.
        Canvas.UpdateAllLayouts();
        var canvases = Canvas.GetSorted();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsVisible)
                continue;
            var root = c.GetRootRect(out var scale);
            // Each canvas starts unclipped, whatever the one before it did.
            clipDepth = 0;
            DrawNode(c.Transform, root, scale, 1f, isRoot: true);
            if (clipDepth > 0)
                RL.EndScissorMode();
            clipDepth = 0;
        }
    }

    private static void DrawBlur(World world)
    {
        var blurs = ScreenBlur.Active;
        var strength = 0f;
        for (var i = 0; i < blurs.Count; i++)
        {
            // The strongest enabled blur wins; blurs do not add up.
            if (blurs[i].IsActiveAndEnabled)
                strength = MathF.Max(strength, blurs[i].BlurSize);
        }

        if (strength <= 0f)
            return;
        // A cheap stand-in for a real blur: a veil that thickens with the blur size.
        var a = Math.Clamp(strength * 0.25f, 0f, 0.6f);
        // A blur size of 1 gives an alpha of 0.25, and from 2.4 upwards it stays at 0.6, so the
        // scene remains visible.
        RL.DrawRectangle(0, 0, world.Input.ScreenWidth, world.Input.ScreenHeight, RaylibConvert.ToRaylib(new EColor(0.05f, 0.05f, 0.08f, a)));
    }

    /// <summary>
    /// Draws one element, then its children over it. An inactive object, or a non-root one without
    /// a RectTransform, ends its whole branch, since children need its rectangle.
    /// </summary>
    private void DrawNode(Transform t, UiRect parentRect, float parentScale, float alpha, bool isRoot)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf)
            return;
        UiRect rect;
        float scale;
        if (isRoot)
        {
            rect = parentRect;
            scale = parentScale;
        }
        else if (obj.GetComponent<RectTransform>() is { } rt)
        {
            rt.ComputeRect(parentRect, parentScale, out rect, out scale);
        }
        else
        {
            return;
        }

        var comps = obj.Components;
        var masked = false;
        // Groups are settled in a pass of their own, so their alpha applies to images and text
        // that come earlier in the component list. With 0.5 from above and a group of 0.8, the
        // result is 0.4, or 0.8 if the group ignores its parents.
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.Enabled)
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        }

        if (alpha <= 0.001f)
            return;

        // Components draw in list order, so a mask clips what follows it on this object and all
        // the children, but not an image listed before it.
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image img when img.IsActiveAndEnabled:
                    DrawImage(img, rect, scale, alpha);
                    break;
                case Text txt when txt.IsActiveAndEnabled:
                    DrawText(txt, rect, scale, alpha);
                    break;
                // Only the first enabled mask pushes, which keeps the single PopClip below in
                // balance.
                case RectMask m when m.Enabled && !masked:
                    masked = true;
                    PushClip(rect);
                    break;
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
            DrawNode(t.GetChild(i), rect, scale, alpha, isRoot: false);

        if (masked)
            PopClip();
    }

    private void PushClip(UiRect rect)
    {
        // Intersecting with the current top means a nested mask can shrink the visible area but
        // never widen it.
        var r = clipDepth > 0 ? clipStack[clipDepth - 1].Intersect(rect) : rect;
        if (clipDepth < MaxClipDepth)
            clipStack[clipDepth] = r;
        clipDepth++;
        ApplyClip(r);
    }

    private void PopClip()
    {
        // Goes back to the enclosing mask's area, or turns clipping off when the outermost mask
        // ends.
        clipDepth--;
        if (clipDepth <= 0)
        {
            clipDepth = 0;
            RL.EndScissorMode();
            return;
        }

        ApplyClip(clipStack[Math.Min(clipDepth, MaxClipDepth) - 1]);
    }

    private static void ApplyClip(UiRect r)
    {
        // Scissor boxes do not nest in the native library; the intersection is set anew each time.
        RL.EndScissorMode();
        // Scissor boxes take whole pixels: X 10.6 with width 20.2 becomes 10 and 21. A negative
        // size is raised to 0.
        RL.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }

    /// <summary>
    /// Tries the sources in order: an off-screen picture, then a sprite, then a plain or rounded
    /// rectangle.
    /// </summary>
    private void DrawImage(Image img, UiRect rect, float scale, float alpha)
    {
        var c = img.DrawColor;
        c = c.WithAlpha(c.A * alpha);
        if (c.A <= 0.001f)
            return;
        // This may be only part of rect; the fractions worked out below compare the two.
        var r = img.GetFilledRect(rect);
        if (r.Width <= 0 || r.Height <= 0)
            return;
        var color = RaylibConvert.ToRaylib(c);
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);

        if (img.Texture is { } picture)
        {
            if (targets is not null && targets.TryGet(picture, out var pt))
            {
                // Frame buffers are stored bottom row first: the source is read upside down.
                var fx = rect.Width <= 0 ? 0 : (r.X - rect.X) / rect.Width;
                var fy = rect.Height <= 0 ? 0 : (r.Y - rect.Y) / rect.Height;
                var fw = rect.Width <= 0 ? 0 : r.Width / rect.Width;
                var fh = rect.Height <= 0 ? 0 : r.Height / rect.Height;
                // For the top half of a picture 256 high, fy is 0 and fh is 0.5, giving a source Y
                // of 128 and a height of -128; the negative height does the flip.
                var src = new Rectangle(fx * pt.Width, (1f - fy - fh) * pt.Height, fw * pt.Width, -fh * pt.Height);
                RL.DrawTexturePro(pt, src, rec, Vector2.Zero, 0f, color);
            }

            // Returns even when the picture was not found, so nothing is drawn rather than a solid
            // rectangle.
            return;
        }

        if (img.Sprite is { } sprite)
        {
            // Drawn as a shape, because GetTexture would look for a file of this name.
            if (sprite.Path == "builtin:circle")
            {
                RL.DrawEllipse((int)r.Center.X, (int)r.Center.Y, r.Width * 0.5f, r.Height * 0.5f, color);
                return;
            }

            // A sprite that failed to load falls through to the rectangle code below.
            if (GetTexture(sprite.Path) is { } tex)
            {
                // A filled image shows the matching part of its texture rather than squashing it.
                var fx = rect.Width <= 0 ? 0 : (r.X - rect.X) / rect.Width;
                var fy = rect.Height <= 0 ? 0 : (r.Y - rect.Y) / rect.Height;
                var fw = rect.Width <= 0 ? 0 : r.Width / rect.Width;
                var fh = rect.Height <= 0 ? 0 : r.Height / rect.Height;
                // For the right half of a texture 64 wide, fx and fw are both 0.5, so the source
                // starts at 32 and is 32 wide.
                var src = new Rectangle(fx * tex.Width, fy * tex.Height, fw * tex.Width, fh * tex.Height);
                RL.DrawTexturePro(tex, src, rec, Vector2.Zero, 0f, color);
                return;
            }
        }

        var radius = img.CornerRadius * scale;
        var minSide = MathF.Min(r.Width, r.Height);
        // An outline replaces the fill, and is at least one pixel thick at small scales.
        if (img.OutlineWidth > 0)
        {
            var thick = MathF.Max(1f, img.OutlineWidth * scale);
            if (radius > 0 && minSide > 0)
                RL.DrawRectangleRoundedLinesEx(rec, Math.Clamp(2 * radius / minSide, 0f, 1f), 8, thick, color);
            else
                RL.DrawRectangleLinesEx(rec, thick, color);
        }
        else if (radius > 0 && minSide > 0)
        {
            // Roundness is the radius as a share of half the shorter side: radius 8 on a side of
            // 40 gives 0.4, and 20 or more gives fully round ends.
            RL.DrawRectangleRounded(rec, Math.Clamp(2 * radius / minSide, 0f, 1f), 8, color);
        }
        else
        {
            RL.DrawRectangleRec(rec, color);
        }
    }

    private void DrawText(Text txt, UiRect rect, float scale, float alpha)
    {
        var c = txt.DrawColor;
        c = c.WithAlpha(c.A * alpha);
        if (c.A <= 0.001f || rect.Width <= 0)
            return;
        var size = txt.GetPixelSize(scale);
        var lines = txt.GetLines(rect, scale);
        // Follows the text's own alpha, so the shadow fades along with it.
        var shadow = new EColor(0f, 0f, 0f, 0.8f * c.A);
        // Size 32 shifts the shadow by 2 pixels; sizes of 16 and below use 1.
        var off = MathF.Max(1f, size / 16f);
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            var at = new Vector2(rect.X + l.X, rect.Y + l.Y);
            if (txt.RichText)
            {
                if (txt.Shadow)
                    DrawRichLine(txt, l, at + new Vector2(off, off), size, shadow, shadow: true);
                DrawRichLine(txt, l, at, size, c, shadow: false);
                continue;
            }

            if (txt.Shadow)
                atlas.DrawText(l.Value, at + new Vector2(off, off), size, shadow);
            atlas.DrawText(l.Value, at, size, c);
        }
    }

    // A line of marked-up text, run by run: each in its own colour and size, bottoms aligned,
    // bold drawn twice a pixel apart, italics slanted.
    private void DrawRichLine(Text txt, TextLine line, Vector2 at, float size, EColor baseColor, bool shadow)
    {
        var runs = txt.GetRuns();
        var x = at.X;
        var end = line.Start + line.Value.Length;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            // Runs and lines share one index space, and a run may cross line breaks. A line
            // covering 10 to 18 and a run covering 5 to 14 overlap in 10 to 14, which is the first
            // four characters of the line.
            var from = Math.Max(run.Start, line.Start);
            var to = Math.Min(run.Start + run.Length, end);
            if (to <= from)
                continue;
            var style = run.Style;
            var runSize = size * style.SizeScale;
            // Shadows ignore the run's colour; otherwise its alpha is multiplied by the base
            // alpha, so group fading still applies.
            var color = shadow || style.Color is not { } own ? baseColor : own.WithAlpha(own.A * baseColor.A);
            var slice = line.Value.AsSpan(from - line.Start, to - from);
            // A smaller run is moved down: at size 20, a run of size 10 drops by 8 pixels.
            var pos = new Vector2(x, at.Y + ((size - runSize) * 0.8f));
            var slant = style.Italic ? 0.2f : 0f;
            var w = atlas.DrawText(slice, pos, runSize, color, slant);
            if (style.Bold)
                atlas.DrawText(slice, pos + new Vector2(MathF.Max(1f, runSize / 24f), 0f), runSize, color, slant);
            // Advances by the width of the first drawing only, so bold does not widen the run.
            x += w;
        }
    }

    private Texture2D? GetTexture(string path)
    {
        if (textures.TryGetValue(path, out var t))
            return t;
        Texture2D? loaded = null;
        var full = System.IO.Path.Combine(Content.Root, path);
        if (File.Exists(full))
        {
            var tex = RL.LoadTexture(full);
            // An Id of 0 means the load failed.
            if (tex.Id != 0)
                loaded = tex;
        }

        if (loaded is null)
            Log.Warning($"UI sprite \"{path}\" could not be loaded from {full}; drawn as a plain rectangle.");
        // Failures are stored too, as null.
        textures[path] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        // Only textures loaded by GetTexture are released; pictures from targets are left alone.
        foreach (var kv in textures)
        {
            if (kv.Value is { } tex)
                RL.UnloadTexture(tex);
        }

        textures.Clear();
    }
}
