using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;
using Lumora.Game.Characters;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Story.Bubbles;
using Lumora.Game.Story.Phrases;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// A speech bubble in the real window over the first level: the husband's phrase on a cream card
/// above his head, its dark text readable, its tail reaching down toward him, and gone after its
/// four seconds.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class SpeechBubbleWindowTests : IDisposable
{

    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void TheHusbandsPhraseShowsOnACardAboveHisHeadWithItsTailTowardHimAndGoesAfterItsTime()
    {
        TestDisplay.Require();
        var shot = folder["speech-bubble.png"];
        var after = folder["speech-bubble-gone.png"];
        RectF card, tail;
        Vector2 head;
        using (var session = new FirstLevelSession(folder))
        {
            var husband = CharactersManager.Instance.Get("Husband")!;
            var anchor = PopupDialoguesManager.Instance.Get("Husband")!;
            Assert.Same(husband.SceneObject, anchor.SceneObject);
            anchor.ShowPhrase(Localizer.GetString("house1_tap_husband1", null)!);
            // The card pops in over a quarter of a second.
            for (var i = 0; i < 12; i++) session.Step();
            session.Step(shot);
            var window = PopupDialogueSystem.instance!.dialogueWindow!;
            card = ScreenRect(RectTransform.Of(window.SceneObject));
            tail = ScreenRect(RectTransform.Of(window.label!.SceneObject));
            var at = session.Scene.MainCamera!.WorldToScreenPoint(anchor.Marker.Position);
            head = new Vector2(at.X, at.Y);
            Assert.True(session.StepUntil(() => !PopupDialogueSystem.instance!.isShows, 30 * 5), "the bubble never went away");
            session.Step(after);
        }

        var mapping = FirstLevelSession.Mapping;
        var frame = TextureLoader.LoadFile(shot);
        // Above the head, beside it at most half a card away, and the tail between the two.
        Assert.True(card.Y > head.Y, $"the card {card} is not above the husband's head at {head}");
        Assert.True(head.X > card.X - card.Width / 2 && head.X < card.XMax + card.Width / 2, $"the card {card} is far from the husband's head at {head}");
        Assert.True(tail.YMax <= card.Y + 12 && tail.Y >= head.Y - 10, $"the tail {tail} does not reach from the card {card} toward the head at {head}");

        var inner = new RectF(card.X + 24, card.Y + 24, card.Width - 48, card.Height - 48);
        var cardPixels = CountPixels(frame, mapping, inner, c => Near(c, Card));
        var inkPixels = DarkPixels(frame, mapping, inner);
        var area = inner.Width * inner.Height * mapping.Scale * mapping.Scale;
        Assert.True(cardPixels > area * 0.4f, $"the card shows its cream in only {cardPixels} of {area} pixels");
        Assert.True(inkPixels > area * 0.05f, $"the phrase shows only {inkPixels} dark pixels of {area}");
        Assert.True(CountPixels(frame, mapping, tail, c => Near(c, Card)) > 20, "the tail is not drawn");

        var gone = TextureLoader.LoadFile(after);
        Assert.True(CountPixels(gone, mapping, inner, c => Near(c, Card)) < area * 0.05f, "the card is still drawn after its time");
    }
}
