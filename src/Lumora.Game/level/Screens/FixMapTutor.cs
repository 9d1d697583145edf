using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Tutorials;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// On the named event "FixMapTutor" the second chapter's card (the element "House2Card") lays its
/// title out again with the same text: a card lifted above a lesson's darkening gets a canvas of
/// its own, and its title is drawn afresh on it.
/// </summary>
public sealed class FixMapTutor : Component
{
    public const string EventName = "FixMapTutor";
    public const string CardElement = "House2Card";

    private readonly Action<string, IDataProvider?> onFix;
    private EventDelegate? listened;

    public FixMapTutor() => onFix = (_, _) => Fix();

    protected override void Awake()
    {
        listened = EventDelegate.GetEvent(EventName);
        listened.AddListener(onFix);
    }

    protected override void OnDestroy() => listened?.RemoveListener(onFix);

    /// <summary>Lays the card's title out again; nothing when the element is missing or holds no house card.</summary>
    public void Fix()
    {
        if (!TutorialManager.GetElement2(CardElement, out var element) || element is null) return;
        if (element.SceneObject.GetComponent<HouseCard>() is not { } card || !card.cardTitleText.IsAlive()) return;
        var title = card.cardTitleText!;
        title.Value = title.Value;
        title.ForceUpdate();
    }
}
