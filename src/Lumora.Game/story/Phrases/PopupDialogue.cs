using Lumora.Engine.Scenes;
using Lumora.Game.Story.Bubbles;

namespace Lumora.Game.Story.Phrases;

/// <summary>
/// A character's speech-bubble anchor: registered under <see cref="characterName"/> while its
/// object is active, it shows phrases in the bubble display pointing at
/// <see cref="markerForPopupPhrase"/> (above the head; the anchor's own object when unset).
/// </summary>
public class PopupDialogue : Component
{
    /// <summary>What the bubble's tail points at.</summary>
    public Transform? markerForPopupPhrase;

    public string characterName = string.Empty;

    /// <summary>The point the bubble follows.</summary>
    public Transform Marker => markerForPopupPhrase is { } marker && marker.SceneObject.IsAlive() ? marker : Transform;

    /// <summary>Shows <paramref name="text"/> in a bubble over this character (queued behind a bubble that is up).</summary>
    public virtual void ShowPhrase(string text)
    {
        if (PopupDialogueSystem.instance is not { } system || !system.IsAlive()) return;
        system.Show(Marker, text, string.Empty);
    }

    protected override void OnEnable()
    {
        // A name held by an anchor that went away is taken over; a live one keeps it.
        PopupDialoguesManager.Instance.Add(characterName, this);
    }

    protected override void OnDisable()
    {
        if (!PopupDialoguesManager.Exists) return;
        var manager = PopupDialoguesManager.Instance;
        if (ReferenceEquals(manager.Get(characterName), this)) manager.Remove(characterName);
    }
}
