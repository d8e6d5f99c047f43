using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Redoubt.Engine.Raylib;

/// <summary>
/// Every glyph the game can show, rasterised once into one texture when the window opens.
/// Text is laid out and drawn glyph by glyph from a codepoint table, without allocating.
/// Sizes are line heights in pixels; positions are the top-left corner of the first line.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Pixel height the glyphs are rasterised at; larger text is scaled up from it.</summary>
    public const int DefaultBaseSize = 48;

    /// <summary>Distance between the tops of two lines, as a multiple of the size.</summary>
    public const float LineSpacing = 1.25f;

    private readonly Dictionary<int, int> glyphOf = new();
    private readonly HashSet<int> reportedMissing = new();
    private readonly bool ownsFont;
    private readonly int fallbackGlyph;
    private Font font;

    private FontAtlas(Font font, bool ownsFont, string? sourcePath, int faceIndex)
    {
        this.font = font;
        this.ownsFont = ownsFont;
        SourcePath = sourcePath;
        FaceIndex = faceIndex;
        for (var i = 0; i < font.GlyphCount; i++)
            glyphOf.TryAdd(font.Glyphs[i].Value, i);
        fallbackGlyph = glyphOf.TryGetValue('?', out var q) ? q : 0;
    }

    /// <summary>The font file the glyphs came from; null for the built-in font.</summary>
    public string? SourcePath { get; }

    public int FaceIndex { get; }

    /// <summary>True when no usable CJK font was found and the built-in Latin font is used.</summary>
    public bool IsFallback => SourcePath is null;

    public int GlyphCount => font.GlyphCount;

    public Font Font => font;

    public Texture2D Texture => font.Texture;

    public bool HasGlyph(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// <summary>
    /// Builds the atlas for <paramref name="codepoints"/> from <paramref name="overridePath"/>
    /// when given and usable, else from the first usable CJK font on the system, else the
    /// built-in font with one warning that names what was searched. Needs an open window.
    /// </summary>
    public static FontAtlas Create(IReadOnlyCollection<int> codepoints, string? overridePath = null, int baseSize = DefaultBaseSize)
    {
        var codes = new int[codepoints.Count];
        var n = 0;
        foreach (var c in codepoints)
            codes[n++] = c;
        Array.Sort(codes);

        var searched = new List<string>();
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            var atlas = TryLoad(new FontCandidate(overridePath, 0, "--font"), codes, baseSize, out var why);
            if (atlas is not null)
                return atlas;
            Log.Warning($"Font: cannot use {overridePath} ({why}); looking for a system font instead.");
            searched.Add(overridePath);
        }

        var failures = new StringBuilder();
        foreach (var candidate in FontLocator.FindCjkFonts(searched))
        {
            var atlas = TryLoad(candidate, codes, baseSize, out var why);
            if (atlas is not null)
                return atlas;
            failures.Append("; ").Append(candidate.Path).Append(": ").Append(why);
        }

        Log.Warning("Font: no font with Chinese characters found, so Chinese text will not show; searched " +
            string.Join("; ", searched) + (failures.Length > 0 ? " (unusable" + failures + ")" : "") +
            ". Install one (for example fonts-noto-cjk) or pass --font PATH.");
        return new FontAtlas(RL.GetFontDefault(), ownsFont: false, sourcePath: null, faceIndex: 0);
    }

    private static FontAtlas? TryLoad(FontCandidate candidate, int[] codes, int baseSize, out string? why)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(candidate.Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = ex.Message;
            return null;
        }

        var face = FontCollection.ExtractFace(data, candidate.FaceIndex, out why);
        if (face is null && candidate.FaceIndex != 0)
            face = FontCollection.ExtractFace(data, 0, out why);
        if (face is null)
            return null;

        // The loader picks its parser by extension; CFF-flavoured fonts want ".otf".
        var ext = face.Length >= 4 && face[0] == 'O' && face[1] == 'T' && face[2] == 'T' && face[3] == 'O' ? ".otf" : ".ttf";
        Font f;
        fixed (byte* p = face)
        fixed (int* cp = codes)
        fixed (byte* e = Encoding.ASCII.GetBytes(ext + "\0"))
            f = RL.LoadFontFromMemory((sbyte*)e, p, face.Length, baseSize, cp, codes.Length);

        if (f.Texture.Id == 0 || f.GlyphCount == 0 || f.Glyphs == null)
        {
            why = "the font loader could not read it";
            return null;
        }

        // Mipmaps keep small text smooth when it is drawn well below the raster size.
        var tex = f.Texture;
        RL.GenTextureMipmaps(&tex);
        f.Texture = tex;
        RL.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        why = null;
        var atlas = new FontAtlas(f, ownsFont: true, candidate.Path, candidate.FaceIndex);
        Log.Info($"Font: {candidate.Path} face {candidate.FaceIndex} ({candidate.Source}), {f.GlyphCount} glyphs in a {f.Texture.Width}x{f.Texture.Height} atlas.");
        return atlas;
    }

    private float Scale(float size) => size / font.BaseSize;

    // The built-in font is a pixel font that needs a gap between letters; real fonts carry theirs.
    private float Spacing(float size) => IsFallback ? size / 10f : 0f;

    private int GlyphIndex(int codepoint)
    {
        if (glyphOf.TryGetValue(codepoint, out var i))
            return i;
        if (reportedMissing.Add(codepoint))
            Log.Warning($"Font: the character '{char.ConvertFromUtf32(codepoint)}' (U+{codepoint:X4}) is not in the atlas; register it with FontCharset before the window opens.");
        return fallbackGlyph;
    }

    private float Advance(int glyph, float scale)
    {
        var g = font.Glyphs[glyph];
        return (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[glyph].Width) * scale;
    }

    /// <summary>Width of the widest line and total height, in pixels.</summary>
    public Vector2 MeasureText(string? text, float size) => MeasureText(text.AsSpan(), size);

    /// <summary>Width of the widest line and total height, in pixels, of a slice of text (no copy needed).</summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty || size <= 0f)
            return Vector2.Zero;
        var scale = Scale(size);
        var spacing = Spacing(size);
        float width = 0f, line = 0f;
        var lines = 1;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                width = MathF.Max(width, line);
                line = 0f;
                lines++;
                continue;
            }

            if (cp < 32)
                continue;
            if (line > 0f)
                line += spacing;
            line += Advance(GlyphIndex(cp), scale);
        }

        width = MathF.Max(width, line);
        return new Vector2(width, size + ((lines - 1) * size * LineSpacing));
    }

    /// <summary>Draws <paramref name="text"/> with its first line's top-left at <paramref name="position"/>.</summary>
    public void DrawText(string? text, Vector2 position, float size, Color color) => DrawText(text.AsSpan(), position, size, color);

    /// <summary>Draws a slice of text with its first line's top-left at <paramref name="position"/>.</summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color) => DrawText(text, position, size, color, 0f);

    /// <summary>
    /// Draws a slice of text leaning right by <paramref name="slant"/> (the top of each glyph moves
    /// right by that share of its height; 0 upright, about 0.2 for italics). Answers the width drawn.
    /// </summary>
    public float DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color, float slant)
    {
        if (text.IsEmpty || size <= 0f || color.A <= 0f)
            return 0f;
        var scale = Scale(size);
        var spacing = Spacing(size);
        var tint = RaylibConvert.ToRaylib(color);
        var pad = font.GlyphPadding;
        var x = position.X;
        var y = position.Y;
        var first = true;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                x = position.X;
                y += size * LineSpacing;
                first = true;
                continue;
            }

            if (cp < 32)
                continue;
            if (!first)
                x += spacing;
            first = false;
            var gi = GlyphIndex(cp);
            if (cp != ' ' && cp != '\t' && cp != 0x3000)
            {
                var g = font.Glyphs[gi];
                var r = font.Recs[gi];
                var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + (2 * pad), r.Height + (2 * pad));
                var dst = new Rectangle(x + ((g.OffsetX - pad) * scale), y + ((g.OffsetY - pad) * scale), (r.Width + (2 * pad)) * scale, (r.Height + (2 * pad)) * scale);
                if (slant == 0f)
                    RL.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
                else
                    DrawSlanted(src, dst, y + size, slant, tint);
            }

            x += Advance(gi, scale);
        }

        return x - position.X;
    }

    // One glyph as a sheared quad: points above the baseline move right in proportion to their height.
    private void DrawSlanted(Rectangle src, Rectangle dst, float baseline, float slant, Raylib_cs.Color tint)
    {
        var tex = font.Texture;
        float u0 = src.X / tex.Width, v0 = src.Y / tex.Height, u1 = (src.X + src.Width) / tex.Width, v1 = (src.Y + src.Height) / tex.Height;
        var topShift = (baseline - dst.Y) * slant;
        var bottomShift = (baseline - (dst.Y + dst.Height)) * slant;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(dst.X + topShift, dst.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(dst.X + bottomShift, dst.Y + dst.Height);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(dst.X + dst.Width + bottomShift, dst.Y + dst.Height);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(dst.X + dst.Width + topShift, dst.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }

        return c;
    }

    public void Dispose()
    {
        if (ownsFont && font.Texture.Id != 0)
            RL.UnloadFont(font);
        font = default;
    }
}
