namespace Redoubt.Engine;

/// <summary>Told when a transform's own pose or parent changes (not when an ancestor moves).</summary>
public interface ITransformListener
{
    void OnTransformChanged(Transform transform);
}
