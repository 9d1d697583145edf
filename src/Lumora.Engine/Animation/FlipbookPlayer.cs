using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Animation;

/// <summary>
/// Plays a <see cref="Flipbook"/> into a sprite slot (<see cref="Target"/>, by default the first
/// <see cref="ISpriteTarget"/> on this object). Playing shows the first frame at once; each frame
/// the elapsed time advances, and several flip-book frames can pass in one long frame. Past the last
/// frame a looping flip-book wraps to the first, a single-shot one keeps its last frame shown, stops
/// and raises <see cref="Ended"/> once.
/// </summary>
public sealed class FlipbookPlayer : Component
{
    public Flipbook? flipbook;

    /// <summary>Starts playing from the first frame when the component starts.</summary>
    public bool playOnStart = true;

    public TimeMode timeMode = TimeMode.Scaled;

    private ISpriteTarget? target;
    private float timer;

    /// <summary>Raised once when a single-shot flip-book has shown its last frame for its whole time.</summary>
    public event Action<FlipbookPlayer>? Ended;

    /// <summary>The slot the frames go to; null falls back to the first <see cref="ISpriteTarget"/> on this object.</summary>
    public ISpriteTarget? Target
    {
        get => target ??= SceneObject.GetComponent<ISpriteTarget>();
        set => target = value;
    }

    public bool IsPlaying { get; private set; }

    /// <summary>The index of the frame shown, 0 based.</summary>
    public int CurrentFrame { get; private set; }

    /// <summary>Plays <paramref name="book"/> (or the assigned flip-book) from its first frame.</summary>
    public void Play(Flipbook? book = null)
    {
        if (book is not null) flipbook = book;
        Restart();
    }

    /// <summary>Shows the first frame and plays from there.</summary>
    public void Restart()
    {
        CurrentFrame = 0;
        timer = 0;
        IsPlaying = flipbook is { frames.Count: > 0 };
        if (IsPlaying) Show(0);
    }

    /// <summary>Stops on the frame shown now.</summary>
    public void Stop() => IsPlaying = false;

    protected internal override void Start()
    {
        if (playOnStart) Restart();
    }

    protected internal override void Update() => Advance(timeMode == TimeMode.Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Advances the flip-book by <paramref name="seconds"/>.</summary>
    internal void Advance(float seconds)
    {
        if (!IsPlaying || flipbook is not { } book || book.frames.Count == 0) return;
        var frameDuration = book.FrameDuration;
        timer += seconds;
        while (timer >= frameDuration)
        {
            timer -= frameDuration;
            var next = CurrentFrame + 1;
            if (next >= book.frames.Count)
            {
                if (!book.loop)
                {
                    IsPlaying = false;
                    RaiseEnded();
                    return;
                }
                next = 0;
            }
            CurrentFrame = next;
            Show(next);
        }
    }

    private void Show(int index)
    {
        if (Target is { } slot) slot.Sprite = flipbook!.frames[index];
    }

    private void RaiseEnded()
    {
        try
        {
            Ended?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Flipbook] End handler");
        }
    }
}
