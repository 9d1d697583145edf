namespace Lumora.Engine.Scenes;

/// <summary>
/// Marks a non-public field as authored data: content documents may set it and template copies
/// carry its value. Public instance fields are authored data already, unless marked
/// <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditorFieldAttribute : Attribute
{
}
