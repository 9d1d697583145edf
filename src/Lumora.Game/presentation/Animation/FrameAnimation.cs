using Lumora.Engine.Animation;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Animation;

/// <summary>
/// A flip-book of sprites shown one after another on <see cref="sr"/>, <see cref="frameTime"/>
/// seconds each, in scaled time; several frames may pass in one long frame. A looping one wraps
/// to the first frame; one that does not loop calls <see cref="onEnd"/> once after its last frame's
/// time and keeps the last frame shown. <see cref="Restart"/> (also run on start) shows the first frame.
/// </summary>
public sealed class FrameAnimation : Component
{
    public const float DefaultFrameTime = 0.1f;

    /// <summary>Where the frames are shown (a sprite renderer).</summary>
    public ISpriteTarget? sr;

    public List<Sprite> frames = new();

    public float frameTime = DefaultFrameTime;

    public bool loop;

    [NonSerialized]
    public float timer;

    [NonSerialized]
    public int currFrame;

    [NonSerialized]
    public Action? onEnd;

    private bool warnedFrameTime;

    public void Restart()
    {
        currFrame = 0;
        if (frames is { Count: > 0 }) Show(0);
        timer = 0f;
    }

    protected override void Start() => Restart();

    protected override void Update()
    {
        var count = frames?.Count ?? 0;
        if (count == 0 || (!loop && currFrame >= count)) return;
        var step = frameTime;
        if (!(step > 0) || !float.IsFinite(step))
        {
            // A frame time of zero would never leave the loop below.
            if (!warnedFrameTime) Log.Warning($"[Anim] Flip-book '{SceneObject.Name}' has frame time {frameTime}; {DefaultFrameTime} s is used.");
            warnedFrameTime = true;
            step = DefaultFrameTime;
        }
        timer += Time.DeltaTime;
        while (timer > step)
        {
            currFrame++;
            if (currFrame >= count)
            {
                if (!loop)
                {
                    onEnd?.Invoke();
                    return;
                }
                currFrame = 0;
            }
            Show(currFrame);
            timer -= step;
        }
    }

    private void Show(int frame)
    {
        if (sr is not null) sr.Sprite = frames[frame];
    }
}
