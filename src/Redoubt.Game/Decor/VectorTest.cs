using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Decor;

/// <summary>A designer's scratch pad for vector values; it does nothing while the game runs.</summary>
public class VectorTest : Component
{
    public Vector3 input;
    public Vector3 output;
    public float mag;
}
