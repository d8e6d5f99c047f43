namespace Redoubt.Game.Decor;

/// <summary>An axis of a decoration's motion.</summary>
public enum _Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}
