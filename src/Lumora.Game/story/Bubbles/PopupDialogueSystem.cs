using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Story.Bubbles;

/// <summary>
/// The speech bubble of the scene, one at a time. <see cref="Show"/> while a bubble is up queues
/// the request and hides the bubble; the queued ones follow, each when the one before has hidden.
/// A bubble hides by itself after <see cref="displayTime"/> seconds of scaled engine time (so it
/// stays while the time scale is 0), when tapped, or on <see cref="Hide"/>; its countdown stands
/// while <see cref="Pause"/> holds it. <see cref="onHided"/> is raised once for every hide of the
/// window. Main thread only.
/// </summary>
public sealed class PopupDialogueSystem : Component
{
    /// <summary>How long after showing a bubble counts as fully shown (scaled seconds).</summary>
    public const float ShownAfter = 0.5f;

    /// <summary>How long a bubble stays, in seconds.</summary>
    public float displayTime = 4f;

    public PopupDialogueWindow? dialogueWindow;

    private readonly List<(Transform target, string text)> phrasesQueue = new();
    private float _displayTime;
    private bool queueSubscribed;

    /// <summary>The display created last; null when there is none.</summary>
    public static PopupDialogueSystem? instance { get; private set; }

    /// <summary>A bubble is up: from <see cref="Show"/> until its window has hidden.</summary>
    public bool isShows { get; private set; }

    /// <summary>The bubble has been up for <see cref="ShownAfter"/> seconds.</summary>
    public bool isShown { get; private set; }

    /// <summary>The countdown stands.</summary>
    public bool paused { get; private set; }

    /// <summary>The requests waiting for the bubble that is up to hide.</summary>
    public int QueuedCount => phrasesQueue.Count;

    /// <summary>Raised each time the window has hidden, before the next queued request shows.</summary>
    public event Action? onHided;

    /// <summary>Shows <paramref name="phrase"/> pointing at <paramref name="target"/>, or queues it (without its header) behind the bubble that is up.</summary>
    public void Show(Transform target, string phrase, string headerText)
    {
        Log.Info("[Popup] show " + phrase + " " + (isShows ? "True" : "False"));
        if (!dialogueWindow.IsAlive())
        {
            Log.Warning("[Popup] The speech bubble has no window; '" + phrase + "' is not shown.");
            return;
        }
        if (!isShows)
        {
            isShows = true;
            isShown = false;
            CancelInvoke(nameof(MarkShown));
            Invoke(nameof(MarkShown), ShownAfter);
            dialogueWindow.Show(target, phrase, headerText);
            _displayTime = displayTime;
            return;
        }
        if (phrasesQueue.Count == 0 && !queueSubscribed)
        {
            Log.Info("[Popup] Subscribe queue " + phrase);
            dialogueWindow.onHided += ShowNext;
            queueSubscribed = true;
        }
        phrasesQueue.Add((target, phrase));
        dialogueWindow.Hide();
    }

    /// <summary>Hides the bubble that is up (a hide already under way is not started again).</summary>
    public void Hide()
    {
        Log.Info("[Popup] hide");
        if (dialogueWindow.IsAlive()) dialogueWindow.Hide();
    }

    /// <summary>Stops or restarts the countdown; either way a bubble gets its full time again.</summary>
    public void Pause(bool state)
    {
        paused = state;
        _displayTime = displayTime;
    }

    /// <summary>Activates or deactivates the window's object.</summary>
    public void SetActive(bool state)
    {
        if (dialogueWindow.IsAlive()) dialogueWindow.SceneObject.SetActive(state);
    }

    protected override void Awake()
    {
        instance = this;
        // First among the window's listeners, so the state is clear before the queue goes on.
        if (dialogueWindow.IsAlive()) dialogueWindow.onHided += OnWindowHided;
    }

    protected override void OnDestroy()
    {
        if (dialogueWindow.IsAlive())
        {
            dialogueWindow.onHided -= OnWindowHided;
            dialogueWindow.onHided -= ShowNext;
        }
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        if (paused || _displayTime <= 0f) return;
        _displayTime -= Time.DeltaTime;
        // Hidden once, when the time runs out: a hide per frame would hide the next bubble too.
        if (_displayTime <= 0f) Hide();
    }

    private void MarkShown() => isShown = true;

    private void OnWindowHided()
    {
        isShows = false;
        isShown = false;
        _displayTime = 0f;
        CancelInvoke(nameof(MarkShown));
        onHided?.Invoke();
    }

    private void ShowNext()
    {
        if (phrasesQueue.Count == 0)
        {
            Log.Info("[Popup] Unsubscribe queue");
            if (dialogueWindow.IsAlive()) dialogueWindow.onHided -= ShowNext;
            queueSubscribed = false;
            return;
        }
        var (target, text) = phrasesQueue[0];
        phrasesQueue.RemoveAt(0);
        Show(target, text, string.Empty);
    }
}
