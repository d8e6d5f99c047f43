namespace Redoubt.Engine.Raylib;

/// <summary>What makes two mesh renderers drawable in one call.</summary>
internal readonly record struct BatchKey(Mesh Mesh, Color Color, bool Lit);
