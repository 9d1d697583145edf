using Lumora.Game.Presentation.Widgets;

namespace Lumora.Game.Story.TypedText;

/// <summary>
/// Shows a writer's progress in a text sink: the typed part as it is and the rest in a colour of
/// zero opacity behind it, so the line keeps its final layout while it is typed.
/// </summary>
public class PartialTextManifestation<TWriter> where TWriter : PartialTextWriter
{
    /// <summary>Opens the invisible rest of a line.</summary>
    public const string HiddenOpen = "<color=#ff000000>";

    public const string HiddenClose = "</color>";

    private TWriter? writer;

    public PartialTextManifestation()
    {
    }

    public PartialTextManifestation(TWriter writer) => SetWriter(writer);

    public PartialTextManifestation(TWriter writer, TextHandler handler)
    {
        Handler = handler;
        SetWriter(writer);
    }

    public TWriter? Writer => writer;
    public TextHandler? Handler { get; set; }

    public void SetWriter(TWriter? newWriter)
    {
        if (writer is not null)
        {
            writer.OnUpdated -= Updated;
            writer.OnFinished -= Finished;
        }
        writer = newWriter;
        if (writer is null) return;
        writer.OnUpdated += Updated;
        writer.OnFinished += Finished;
    }

    private void Updated()
    {
        if (Handler is null || writer is null) return;
        // A colour tag in the rest would paint it visible again; the typed part keeps its own.
        Handler.OnText(writer.Text + HiddenOpen + RichTextTags.WithoutColours(writer.RemainingText) + HiddenClose);
    }

    private void Finished()
    {
        if (Handler is null || writer is null) return;
        Handler.OnText(writer.Text);
    }
}
