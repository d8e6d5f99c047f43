namespace Redoubt.Engine;

/// <summary>Told when a transform's own position or its parent changes (not when an ancestor moves, nor on a turn).</summary>
public interface ITransformListener
{
    void OnTransformMoved(Transform transform);
}
