namespace Lumora.Game.Core.Library.Attributes;

/// <summary>What the editor tints for <see cref="ColorHtmlPropertyAttribute"/>.</summary>
public enum TypeHighlighting
{
    All = 0,
    OnlyField = 1,
}
