namespace Lumora.Game.Core.Library.Attributes;

/// <summary>Editor only: offers a method as a button. No effect in play.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class EditorButtonAttribute : Attribute
{
    /// <summary>The button's caption; empty for the method's name.</summary>
    public readonly string text;

    public readonly bool showInfo;

    public EditorButtonAttribute(string text = "", bool showInfo = true)
    {
        this.text = text;
        this.showInfo = showInfo;
    }
}
