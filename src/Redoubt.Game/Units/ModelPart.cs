using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Units;

/// <summary>One shape of a unit's model, with the pose it was built in and the levels it shows at.</summary>
public struct ModelPart
{
    public Transform T;
    public MeshRenderer Renderer;
    public Material Look;
    public Vector3 Position;
    public Vector3 Scale;
    public Quaternion Rotation;
    public PartRole Role;
    public int MinLevel;
    public int MaxLevel;
}
