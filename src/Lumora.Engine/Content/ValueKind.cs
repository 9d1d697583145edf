namespace Lumora.Engine.Content;

/// <summary>How the loader reads a value of some field type.</summary>
internal enum ValueKind
{
    Unsupported,
    Bool,
    Char,
    Integer,
    Single,
    Double,
    Decimal,
    String,
    Enum,
    Nullable,
    Vector2,
    Vector3,
    Color,
    List,
    Array,
    Record,
    SceneObject,
    Transform,
    Component,
    Interface,
    DataAsset,
    CallList,
    AnyObject,
    Named,
    Vector4,
}
