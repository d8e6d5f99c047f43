using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Decor;

/// <summary>A designer's scratch pad for vector values; it does nothing while the game runs.</summary>
public class VectorTest : Component
{
    /// <summary>Scratch value.</summary>
    public Vector3 input;
    /// <summary>Scratch value.</summary>
    public Vector3 output;
    /// <summary>Scratch value.</summary>
    public float mag;
}
