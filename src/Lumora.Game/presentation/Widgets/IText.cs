namespace Lumora.Game.Presentation.Widgets;

/// <summary>Something that shows a text (the step numbers of the tap chain's command view).</summary>
public interface IText
{
    string text { get; set; }
}
