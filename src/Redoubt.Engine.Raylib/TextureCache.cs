using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Redoubt.Engine.Raylib;

/// <summary>
/// Textures of sprites, loaded once: files under the content folder, or built-in shapes drawn
/// in code ("builtin:circle", "builtin:softcircle", "builtin:ring", "builtin:square",
/// "builtin:arrow", "builtin:dash", "builtin:grid", "builtin:cell", and the map chevrons
/// "builtin:chevron-D-F": compass direction D from 0 (east) to 7 counter-clockwise in steps of
/// 45 degrees, frame F from 0 to 3 of a chevron marching that way). A missing file is reported once and drawn as a square.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int BuiltinSize = 64;

    private readonly Dictionary<string, Texture2D> byPath = new(StringComparer.Ordinal);
    private readonly List<Texture2D> owned = new();
    private readonly string contentRoot;

    public TextureCache(string contentRoot)
    {
        this.contentRoot = Path.GetFullPath(contentRoot);
        White = Builtin("square");
        SoftCircle = Builtin("softcircle");
    }

    public Texture2D White { get; }

    public Texture2D SoftCircle { get; }

    public Texture2D Get(Sprite? sprite, Texture2D fallback)
    {
        if (sprite is null || string.IsNullOrEmpty(sprite.Path))
            return fallback;
        if (byPath.TryGetValue(sprite.Path, out var t))
            return t;
        t = Load(sprite.Path);
        byPath[sprite.Path] = t;
        return t;
    }

    private Texture2D Load(string path)
    {
        if (path.StartsWith("builtin:", StringComparison.Ordinal))
        {
            var name = path["builtin:".Length..];
            if (IsBuiltin(name))
                return Builtin(name);
            Log.Warning($"Sprite \"{path}\": no such built-in image; drawing a square.");
            return White;
        }

        var full = Path.GetFullPath(Path.Combine(contentRoot, path));
        if (!full.StartsWith(contentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Warning($"Sprite \"{path}\": outside the content folder; drawing a square.");
            return White;
        }

        if (!File.Exists(full))
        {
            Log.Warning($"Sprite \"{path}\": file {full} not found; drawing a square.");
            return White;
        }

        Image img;
        fixed (byte* p = Encoding.UTF8.GetBytes(full + "\0"))
            img = RL.LoadImage((sbyte*)p);
        if (img.Data == null || img.Width <= 0)
        {
            Log.Warning($"Sprite \"{path}\": {full} is not an image this game can read; drawing a square.");
            return White;
        }

        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);

        // Files may tile across meshes (ground, platforms); sprites only use 0..1 anyway.
        RL.SetTextureWrap(tex, TextureWrap.Repeat);
        owned.Add(tex);
        return tex;
    }

    private static bool IsBuiltin(string name) => name is "square" or "circle" or "softcircle" or "ring" or "arrow" or "dash" or "grid" or "cell" || TryChevron(name, out _, out _);

    /// <summary>Frames of a chevron's march.</summary>
    private const int ChevronFrames = 4;

    /// <summary>Reads "chevron-D-F" (direction 0–7, frame 0–3).</summary>
    private static bool TryChevron(string name, out int dir, out int frame)
    {
        dir = frame = 0;
        if (name.Length != "chevron-0-0".Length || !name.StartsWith("chevron-", StringComparison.Ordinal) || name[9] != '-')
            return false;
        dir = name[8] - '0';
        frame = name[10] - '0';
        return dir is >= 0 and < 8 && frame is >= 0 and < ChevronFrames;
    }

    /// <summary>
    /// Coverage of a chevron pointing along compass direction <paramref name="dir"/> at a point
    /// (u right, v down, both −1 to 1); each frame moves it a quarter step forward and fades its tail.
    /// </summary>
    private static float Chevron(float u, float v, int dir, int frame)
    {
        var angle = dir * MathF.PI / 4f;
        var dx = MathF.Cos(angle);
        var dy = -MathF.Sin(angle);
        var along = (u * dx) + (v * dy);
        var across = (-u * dy) + (v * dx);
        var tip = -0.05f + (frame * 0.2f);
        var arm = Smooth(0.16f - MathF.Abs(along - tip + (MathF.Abs(across) * 0.9f)), 0.06f);
        return arm * Smooth(0.62f - MathF.Abs(across), 0.08f);
    }

    private static bool Tiles(string name) => name is "arrow" or "dash" or "grid" or "cell";

    private static byte CellShade(int x, int y, int n)
    {
        var dx = Math.Abs(x - (n / 2) + 0.5f);
        var dy = Math.Abs(y - (n / 2) + 0.5f);
        var d = MathF.Min(dx, dy);
        if (d < 2f)
            return 120;
        if (d < 4f)
            return 235;
        return 215;
    }

    private Texture2D Builtin(string name)
    {
        const int n = BuiltinSize;
        var data = (byte*)RL.MemAlloc(n * n * 4);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var u = ((x + 0.5f) / n * 2f) - 1f;
                var v = ((y + 0.5f) / n * 2f) - 1f;
                var r = MathF.Sqrt((u * u) + (v * v));
                var a = name switch
                {
                    "circle" => Smooth(1f - r, 0.04f),
                    "softcircle" => MathF.Pow(MathUtil.Clamp01(1f - r), 2f),
                    "ring" => Smooth(1f - r, 0.04f) * Smooth(r - 0.7f, 0.04f),

                    // Chevrons pointing along +u, repeated as the texture tiles.
                    "arrow" => Smooth(0.12f - MathF.Abs((x / (float)n) - 0.65f + (MathF.Abs(v) * 0.3f)), 0.03f),
                    "dash" => x < n / 2 ? 1f : 0f,
                    _ when TryChevron(name, out var dir, out var frame) => Chevron(u, v, dir, frame),
                    _ => 1f,
                };
                // The grid is opaque: thin darker lines on the cell edges, for tiling over ground.
                var shade = name == "grid" && (x < 2 || y < 2 || x >= n - 2 || y >= n - 2) ? (byte)200 : (byte)255;

                // The cell is the grid shifted by half a tile, for surfaces that tile it with an
                // offset of one half (build platforms): a dark seam through the middle and a
                // lighter rim beside it, so every cell reads as a raised tile.
                if (name == "cell")
                    shade = CellShade(x, y, n);
                if (name is "grid" or "cell")
                    a = 1f;
                var i = ((y * n) + x) * 4;
                data[i] = shade;
                data[i + 1] = shade;
                data[i + 2] = shade;
                data[i + 3] = (byte)(MathUtil.Clamp01(a) * 255f);
            }
        }

        var img = new Image { Data = data, Width = n, Height = n, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, Tiles(name) ? TextureWrap.Repeat : TextureWrap.Clamp);
        owned.Add(tex);
        return tex;
    }

    private static float Smooth(float d, float edge) => MathUtil.Clamp01(d / edge);

    public void Dispose()
    {
        foreach (var t in owned)
            RL.UnloadTexture(t);
        owned.Clear();
        byPath.Clear();
    }
}
