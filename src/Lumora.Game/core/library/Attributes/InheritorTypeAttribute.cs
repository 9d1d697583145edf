namespace Lumora.Game.Core.Library.Attributes;

/// <summary>Editor only: a field to be filled with a subclass of <see cref="type"/>. No effect in play.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InheritorTypeAttribute : Attribute
{
    public readonly Type type;

    public InheritorTypeAttribute(Type type)
    {
        this.type = type;
    }
}
