namespace Redoubt.Engine;

/// <summary>
/// Marks a class whose instances are shared, not duplicated, when an object is copied with
/// <see cref="GameObject.Instantiate(GameObject, System.Numerics.Vector3?, System.Numerics.Quaternion?, Transform?)"/>:
/// use it on heavy or immutable data (meshes, clips, lookup tables) that copies may hold in common.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ShareOnCopyAttribute : Attribute
{
}
