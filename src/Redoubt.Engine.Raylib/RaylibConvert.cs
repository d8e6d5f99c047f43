using RColor = Raylib_cs.Color;

namespace Redoubt.Engine.Raylib;

/// <summary>Conversions between engine values and the native library's.</summary>
public static class RaylibConvert
{
    public static RColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)((v * 255f) + 0.5f);
}
