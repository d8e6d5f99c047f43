namespace Redoubt.Engine;

/// <summary>One off-screen picture to draw: what <paramref name="Camera"/> sees, into <paramref name="Target"/>.</summary>
public readonly record struct RenderJob(Camera Camera, RenderTexture Target);
