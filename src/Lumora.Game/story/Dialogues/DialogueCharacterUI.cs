using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Story.Dialogues;

/// <summary>
/// One portrait slot of the dialogue panel. The speaking side shows in full colour at its own
/// scale with its name decoration; the listening side is tinted, a little smaller, without it.
/// </summary>
public sealed class DialogueCharacterUI : Component
{
    /// <summary>An inactive portrait is shown at this share of its base scale.</summary>
    public const float notActiveScaleFactor = 0.94f;

    /// <summary>Seconds of a whole change between the two scales.</summary>
    public const float scaleImageTime = 0.4f;

    public Image? image;
    public SceneObject? namePanel;
    /// <summary>
    /// The inactive tint. A grey keeps every colour's hue; a coloured or deep one turns peach skin
    /// brown and yellow hair olive, so the listener looks like someone else.
    /// </summary>
    public Color colorShading = new(0.75f, 0.75f, 0.75f);

    private bool? _active;
    private Vector3 startScale;
    private Vector3 targetScale;
    private float timer;
    private float duration;

    public Vector3 baseScale { get; private set; } = Vector3.One;

    public Sprite? sprite
    {
        get => image.IsAlive() ? image.Sprite : null;
        set
        {
            if (image.IsAlive()) image.Sprite = value;
        }
    }

    /// <summary>The last look given (false when never); every write applies the look anew.</summary>
    public bool active
    {
        get => _active ?? false;
        set
        {
            if (image.IsAlive())
            {
                var alpha = image.Color.A;
                var tint = value ? Color.White : colorShading;
                image.Color = tint with { A = alpha };
                ScaleTo(value ? baseScale : baseScale * notActiveScaleFactor);
            }
            if (namePanel.IsAlive()) namePanel.SetActive(value);
            _active = value;
        }
    }

    protected override void Awake()
    {
        baseScale = Transform.LocalScale;
        targetScale = image.IsAlive() ? image.Transform.LocalScale : baseScale;
    }

    protected override void Update()
    {
        if (!image.IsAlive() || timer >= duration) return;
        timer += Time.DeltaTime;
        var t = duration > 0 ? Math.Min(1f, timer / duration) : 1f;
        image.Transform.LocalScale = timer >= duration ? targetScale : startScale + (targetScale - startScale) * t;
    }

    private void ScaleTo(Vector3 target)
    {
        var image = this.image!;
        startScale = image.Transform.LocalScale;
        targetScale = target;
        var full = Vector3.Distance(baseScale * notActiveScaleFactor, baseScale);
        duration = full > 0 ? Vector3.Distance(startScale, target) / full * scaleImageTime : 0;
        timer = 0;
        if (duration <= 0) image.Transform.LocalScale = target;
    }
}
