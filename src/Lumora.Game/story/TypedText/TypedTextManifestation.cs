/*
 * Fixes the generic presenter's writer type without adding behaviour: subscribing to the writer
 * and composing the shown text stay in the base class.
 */
namespace Lumora.Game.Story.TypedText;

/// <summary>The presenter of a <see cref="TypedTextWriter"/>.</summary>
public sealed class TypedTextManifestation : PartialTextManifestation<TypedTextWriter>
{
    public TypedTextManifestation()
    {
    }

    public TypedTextManifestation(TypedTextWriter writer) : base(writer)
    {
    }

    public TypedTextManifestation(TypedTextWriter writer, Presentation.Widgets.TextHandler handler) : base(writer, handler)
    {
    }
}
