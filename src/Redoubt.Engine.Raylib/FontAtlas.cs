using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Redoubt.Engine.Raylib;

/// <summary>
/// Every glyph the game can show, rasterised once when the window opens. The glyphs come from
/// a chain of fonts: the font given with --font, then the game's own font (shipped under
/// content/Fonts), then a system font for whatever characters the first two lack; each
/// character is drawn from the first font in the chain that has it. Text is laid out and
/// drawn glyph by glyph from a codepoint table, without allocating. Sizes are line heights in
/// pixels; positions are the top-left corner of the first line.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Pixel height the glyphs are rasterised at; larger text is scaled up from it.</summary>
    public const int DefaultBaseSize = 48;

    /// <summary>Distance between the tops of two lines, as a multiple of the size.</summary>
    public const float LineSpacing = 1.25f;

    /// <summary>The game's own font, inside the content folder.</summary>
    public const string ShippedFontPath = "Fonts/NotoSansSC-Regular.otf";

    /// <summary>At most this many system fonts are read while looking for missing characters.</summary>
    private const int MaxSystemFontsTried = 6;

    // Glyph of a codepoint: font index in the high bits, glyph index in that font in the low 20.
    private const int GlyphBits = 20;
    private const int GlyphMask = (1 << GlyphBits) - 1;

    private readonly Dictionary<int, int> glyphOf = new();
    private readonly HashSet<int> reportedMissing = new();
    private readonly bool ownsFonts;
    private readonly int fallbackGlyph;
    private readonly FontCandidate[] sources;
    private Font[] fonts;

    private FontAtlas(Font[] fonts, FontCandidate[] sources, bool ownsFonts)
    {
        this.fonts = fonts;
        this.sources = sources;
        this.ownsFonts = ownsFonts;
        for (var f = 0; f < fonts.Length; f++)
        {
            for (var i = 0; i < fonts[f].GlyphCount; i++)
                glyphOf.TryAdd(fonts[f].Glyphs[i].Value, (f << GlyphBits) | i);
        }

        fallbackGlyph = glyphOf.TryGetValue('?', out var q) ? q : 0;
    }

    /// <summary>The font file most glyphs come from; null for the built-in font.</summary>
    public string? SourcePath => sources.Length > 0 ? sources[0].Path : null;

    public int FaceIndex => sources.Length > 0 ? sources[0].FaceIndex : 0;

    /// <summary>The fonts in the chain that hold at least one glyph, first to last.</summary>
    public IReadOnlyList<FontCandidate> Sources => sources;

    /// <summary>True when no usable font was found and the built-in Latin font is used.</summary>
    public bool IsFallback => sources.Length == 0;

    public int GlyphCount
    {
        get
        {
            var n = 0;
            foreach (var f in fonts)
                n += f.GlyphCount;
            return n;
        }
    }

    /// <summary>The first font of the chain (the one most text is drawn with).</summary>
    public Font Font => fonts[0];

    public Texture2D Texture => fonts[0].Texture;

    public bool HasGlyph(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// <summary>The font file that draws <paramref name="codepoint"/>; null when none has it or it is the built-in font.</summary>
    public string? SourceOf(int codepoint) =>
        sources.Length > 0 && glyphOf.TryGetValue(codepoint, out var g) ? sources[g >> GlyphBits].Path : null;

    /// <summary>
    /// Builds the atlas for <paramref name="codepoints"/>: from <paramref name="overridePath"/>
    /// when given and usable, then the game's font <paramref name="shippedPath"/>, then system
    /// fonts for the characters still missing; what no font has gets one warning that names
    /// the characters and what was searched. With no usable font at all the built-in Latin font
    /// is used. Needs an open window.
    /// </summary>
    public static FontAtlas Create(IReadOnlyCollection<int> codepoints, string? overridePath = null, string? shippedPath = null, int baseSize = DefaultBaseSize)
    {
        var codes = new int[codepoints.Count];
        var n = 0;
        foreach (var c in codepoints)
            codes[n++] = c;
        Array.Sort(codes);

        var chain = new List<Candidate>();
        var searched = new List<string>();
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            var c = Candidate.Open(new FontCandidate(overridePath, 0, "--font"), out var why);
            if (c is not null)
                chain.Add(c);
            else
                Log.Warning($"Font: cannot use {overridePath} ({why}); using the game's font instead.");
            searched.Add(overridePath);
        }

        if (!string.IsNullOrEmpty(shippedPath))
        {
            var c = Candidate.Open(new FontCandidate(shippedPath, 0, "the game's font"), out var why);
            if (c is not null)
                chain.Add(c);
            else
                Log.Warning($"Font: the game's font {shippedPath} is unusable ({why}); looking for a system font instead.");
            searched.Add(shippedPath);
        }

        var missing = FontChain.Missing(codes, Covers(chain));

        // The system is searched only for what the fonts above lack: the game's font normally
        // covers every text, and fontconfig takes a while on a machine with many fonts.
        var failures = new StringBuilder();
        if (missing.Count > 0)
        {
            var opened = new Dictionary<FontCandidate, Candidate>();
            var picked = FontChain.PickFallbacks(missing, FontLocator.FindCjkFonts(searched), candidate =>
            {
                var c = Candidate.Open(candidate, out var why);
                if (c is null)
                {
                    failures.Append("; ").Append(candidate.Path).Append(": ").Append(why);
                    return null;
                }

                opened[candidate] = c;
                return c.Covers;
            }, MaxSystemFontsTried);
            foreach (var p in picked)
                chain.Add(opened[p]);
        }

        if (missing.Count > 0)
        {
            var sample = new StringBuilder();
            for (var i = 0; i < missing.Count && i < 40; i++)
                sample.Append(char.ConvertFromUtf32(missing[i]));
            var what = chain.Count == 0
                ? "no font with Chinese characters found, so Chinese text will not show"
                : $"{missing.Count} characters are in no font found, so they show as '?': {sample}{(missing.Count > 40 ? "…" : "")}";
            Log.Warning($"Font: {what}; searched " + string.Join("; ", searched) +
                (failures.Length > 0 ? " (unusable" + failures + ")" : "") +
                ". Install a CJK font (for example fonts-noto-cjk) or pass --font PATH.");
        }

        // Each character goes to the first font that has it; a font left with none is not loaded.
        var perFont = FontChain.Assign(codes, Covers(chain));

        var loaded = new List<Font>();
        var loadedFrom = new List<FontCandidate>();
        for (var f = 0; f < chain.Count; f++)
        {
            if (perFont[f].Count == 0)
                continue;
            var font = Load(chain[f], perFont[f].ToArray(), baseSize, out var why);
            if (font is null)
            {
                Log.Warning($"Font: cannot use {chain[f].Source.Path} ({why}).");
                continue;
            }

            loaded.Add(font.Value);
            loadedFrom.Add(chain[f].Source);
        }

        if (loaded.Count == 0)
            return new FontAtlas([RL.GetFontDefault()], [], ownsFonts: false);
        return new FontAtlas(loaded.ToArray(), loadedFrom.ToArray(), ownsFonts: true);
    }

    private static List<IReadOnlySet<int>> Covers(List<Candidate> chain)
    {
        var covers = new List<IReadOnlySet<int>>(chain.Count);
        foreach (var c in chain)
            covers.Add(c.Covers);
        return covers;
    }

    private static Font? Load(Candidate c, int[] codes, int baseSize, out string? why)
    {
        var face = c.Face;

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
        Log.Info($"Font: {c.Source.Path} face {c.Source.FaceIndex} ({c.Source.Source}), {f.GlyphCount} glyphs in a {f.Texture.Width}x{f.Texture.Height} atlas.");
        return f;
    }

    /// <summary>A font file read and checked, with the characters it has.</summary>
    private sealed class Candidate
    {
        private Candidate(FontCandidate source, byte[] face, HashSet<int> covers)
        {
            Source = source;
            Face = face;
            Covers = covers;
        }

        public FontCandidate Source { get; }

        public byte[] Face { get; }

        public HashSet<int> Covers { get; }

        public static Candidate? Open(FontCandidate source, out string? why)
        {
            var data = FontFile.TryRead(source.Path, out why);
            if (data is null)
                return null;
            var face = FontCollection.ExtractFace(data, source.FaceIndex, out why);
            if (face is null && source.FaceIndex != 0)
                face = FontCollection.ExtractFace(data, 0, out why);
            if (face is null)
                return null;
            var covers = new HashSet<int>();
            if (!FontCmap.TryRead(face, covers, out why))
                return null;
            return new Candidate(source, face, covers);
        }
    }

    private float Scale(float size) => size / fonts[0].BaseSize;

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
        var font = fonts[glyph >> GlyphBits];
        var i = glyph & GlyphMask;
        var g = font.Glyphs[i];
        return (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width) * scale;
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
                var font = fonts[gi >> GlyphBits];
                var pad = font.GlyphPadding;
                var g = font.Glyphs[gi & GlyphMask];
                var r = font.Recs[gi & GlyphMask];
                var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + (2 * pad), r.Height + (2 * pad));
                var dst = new Rectangle(x + ((g.OffsetX - pad) * scale), y + ((g.OffsetY - pad) * scale), (r.Width + (2 * pad)) * scale, (r.Height + (2 * pad)) * scale);
                if (slant == 0f)
                    RL.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
                else
                    DrawSlanted(font.Texture, src, dst, y + size, slant, tint);
            }

            x += Advance(gi, scale);
        }

        return x - position.X;
    }

    // One glyph as a sheared quad: points above the baseline move right in proportion to their height.
    private static void DrawSlanted(Texture2D tex, Rectangle src, Rectangle dst, float baseline, float slant, Raylib_cs.Color tint)
    {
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
        if (ownsFonts)
        {
            foreach (var f in fonts)
            {
                if (f.Texture.Id != 0)
                    RL.UnloadFont(f);
            }
        }

        fonts = [];
    }
}
