using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Redoubt.Engine.Raylib;

/// <summary>
/// The window's icon, drawn by code: a gold redoubt (a crenellated tower with a gate) on a
/// deep-blue round badge, smoothed at its edges.
/// </summary>
public static class WindowIcon
{
    public const int Size = 64;

    /// <summary>RGBA pixels, row by row from the top.</summary>
    public static byte[] Pixels(int size = Size)
    {
        var px = new byte[size * size * 4];
        const int samples = 4; // per axis, for smooth edges
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var u = (x + ((sx + 0.5f) / samples)) / size;
                        var v = (y + ((sy + 0.5f) / samples)) / size;
                        var (cr, cg, cb, ca) = Shade(u, v);
                        r += cr * ca;
                        g += cg * ca;
                        b += cb * ca;
                        a += ca;
                    }
                }

                var n = samples * samples;
                var i = ((y * size) + x) * 4;
                px[i + 3] = (byte)MathF.Round(a / n * 255f);
                if (a > 0)
                {
                    px[i] = (byte)MathF.Round(r / a * 255f);
                    px[i + 1] = (byte)MathF.Round(g / a * 255f);
                    px[i + 2] = (byte)MathF.Round(b / a * 255f);
                }
            }
        }

        return px;
    }

    // Colour and cover of one point of the icon, in 0..1 coordinates.
    private static (float R, float G, float B, float A) Shade(float u, float v)
    {
        var dx = u - 0.5f;
        var dy = v - 0.5f;
        var d = MathF.Sqrt((dx * dx) + (dy * dy));
        if (d > 0.49f)
            return (0, 0, 0, 0);
        if (d > 0.45f)
            return (0.96f, 0.75f, 0.26f, 1); // gold rim

        // The tower: a body, three merlons on top, an arched gate cut out of the body.
        var inBody = u is >= 0.3f and <= 0.7f && v is >= 0.36f and <= 0.78f;
        var merlon = v is >= 0.24f and < 0.36f && (u is >= 0.26f and <= 0.36f || u is >= 0.45f and <= 0.55f || u is >= 0.64f and <= 0.74f);
        var gateX = u - 0.5f;
        var inGate = MathF.Abs(gateX) <= 0.075f && v >= 0.6f && (v >= 0.66f || ((gateX * gateX) + ((v - 0.66f) * (v - 0.66f)) <= 0.075f * 0.075f));
        if ((inBody || merlon) && !inGate)
            return (0.96f, 0.75f, 0.26f, 1);
        return (0.13f, 0.18f, 0.32f, 1); // badge
    }

    /// <summary>Sets the icon of the open window.</summary>
    public static unsafe void Apply()
    {
        var pixels = Pixels();
        var image = RL.GenImageColor(Size, Size, new Raylib_cs.Color(0, 0, 0, 0));
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        fixed (byte* p = pixels)
            Buffer.MemoryCopy(p, image.Data, pixels.Length, pixels.Length);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }
}
