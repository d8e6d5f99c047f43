namespace Redoubt.Engine;

/// <summary>How a field's type is read from JSON and duplicated by a copy.</summary>
internal enum ValueKind
{
    /// <summary>Not settable from content; a copy keeps the value as it is.</summary>
    Unsupported,
    Integer,
    Float,
    Double,
    Bool,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Sprite,
    Nullable,
    List,
    Array,
    Dictionary,
    GameObjectRef,
    TransformRef,
    ComponentRef,

    /// <summary>A plain class or struct whose own fields are set from a JSON object.</summary>
    Record,
}
