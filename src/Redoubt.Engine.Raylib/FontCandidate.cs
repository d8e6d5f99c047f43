namespace Redoubt.Engine.Raylib;

/// <summary>A font file to try, and which face of it (for a collection).</summary>
public readonly record struct FontCandidate(string Path, int FaceIndex, string Source);
