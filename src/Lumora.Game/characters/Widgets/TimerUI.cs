using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Values;

namespace Lumora.Game.Characters.Widgets;

/// <summary>
/// The world-space dial above a character while a need waits (or above an appliance while it
/// works): the wanted thing's icon, an arc that fills as <see cref="progress"/> goes from 0 to 1,
/// an optional hour hand, and phases whose sprites change as the progress crosses each phase's
/// share. The owner writes the progress; the dial only draws it and derives the
/// <see cref="greenLevel"/> and <see cref="redLevel"/> the need uses for its yellow and red moments.
/// </summary>
public sealed class TimerUI : Component
{
    /// <summary>Shows the icon of what is wanted.</summary>
    public SpriteRenderer? iconSprite;

    /// <summary>The arc; it takes the fill through its "_Arc1"/"_Arc2" effect parameters.</summary>
    public SpriteRenderer? timerSprite;

    /// <summary>The dial's background; optional.</summary>
    public SpriteRenderer? backSprite;

    /// <summary>The phases in order; their shares should add up to 1.</summary>
    public List<Phase> phases = new();

    /// <summary>Rotated with the arc; optional.</summary>
    public SceneObject? hourHand;

    /// <summary>Drain the arc instead of filling it.</summary>
    public bool reversed;

    /// <summary>Shown by <see cref="Reset"/>; optional.</summary>
    public SceneObject? notesEffect;

    /// <summary>Not read by the dial; kept for the authored data.</summary>
    public int cloudDirection;

    /// <summary>The scale over the appear time, 0 to 1.</summary>
    public AnimationCurve appearAnimation = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Appear-animation rate per second.</summary>
    public float appearAnimSpeed = 2f;

    /// <summary>The renderer whose arc parameters are driven; set by <see cref="SetPhase"/>.</summary>
    [NonSerialized] public SpriteRenderer? mat;

    /// <summary>Elapsed share of the wait, 0 to 1, written by the owner.</summary>
    [NonSerialized] public SharedData<float> progress = new();

    [NonSerialized] public int currPhase;
    [NonSerialized] public float redLevel;
    [NonSerialized] public float greenLevel;

    /// <summary>The speech-cloud background (the dial's own renderer), mirrored toward <see cref="baseParent"/>.</summary>
    [NonSerialized] public SpriteRenderer? cloud;

    /// <summary>The owner the cloud points to: the dial's parent when it starts.</summary>
    [NonSerialized] public SceneObject? baseParent;

    [NonSerialized] public float apperAnimTime;

    /// <summary>True while the dial's own object is active.</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>The share of the back's width the icon may take at most: the inside of its rim.</summary>
    public const float IconRoom = 0.68f;

    // The icon's size as its owner asked, before fitting it in, and the sprite it was fitted for.
    [NonSerialized] private float iconScale = 0.65f;
    [NonSerialized] private Sprite? fittedIcon;

    /// <summary>
    /// Shows the dial from its first phase with an empty arc: a null <paramref name="icon"/> keeps
    /// the icon shown before; the icon is drawn at 0.65 × <paramref name="scale"/>, or smaller where
    /// that would stick out of the dial, centred on it. Computes the levels.
    /// </summary>
    public void Show(Sprite? icon, float scale)
    {
        SetPhase(0);
        if (iconSprite.IsAlive())
        {
            if (icon is not null) iconSprite.Sprite = icon;
            iconScale = scale * 0.65f;
            FitIcon();
        }
        progress.Value = 0f;
        SceneObject.SetActive(true);
        CalculateLevels();
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Plays the notes effect, when the dial is shown in the scene.</summary>
    public void Reset()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        CustomDebug.Log("Reset " + notesEffect);
        if (notesEffect.IsAlive()) notesEffect.SetActive(true);
    }

    /// <summary>Shows phase <paramref name="ph"/>'s sprites; an index outside the phases is ignored.</summary>
    public void SetPhase(int ph)
    {
        if (ph < 0 || ph >= phases.Count) return;
        currPhase = ph;
        var phase = phases[ph];
        if (backSprite.IsAlive()) backSprite.Sprite = phase.back;
        if (timerSprite.IsAlive())
        {
            timerSprite.Sprite = phase.timer;
            mat = timerSprite;
        }
    }

    /// <summary>
    /// Green is the first phase's share, red the sum of every share but the last; with fewer than
    /// two phases both are 1, so the wait never turns yellow or red.
    /// </summary>
    public void CalculateLevels()
    {
        if (phases.Count < 2)
        {
            redLevel = 1f;
            greenLevel = 1f;
            return;
        }
        var sum = 0f;
        for (var i = 0; i < phases.Count - 1; i++) sum += phases[i].phasePerc;
        redLevel = sum;
        greenLevel = phases[0].phasePerc;
    }

    protected override void Start()
    {
        cloud = GetComponent<SpriteRenderer>();
        baseParent = SceneObject.Parent;
        SetPhase(0);
    }

    protected override void OnEnable()
    {
        apperAnimTime = 0f;
        SetUniformScale(appearAnimation.Evaluate(0f));
    }

    /// <summary>
    /// Sizes and places the icon inside the dial: at most <see cref="IconRoom"/> of the back's width
    /// on its longer side, its middle on the back's middle whatever the sprite's pivot (most icons
    /// stand on their foot, which would lift them out of the dial's top).
    /// </summary>
    private void FitIcon()
    {
        if (!iconSprite.IsAlive()) return;
        var s = iconScale;
        var icon = iconSprite.Sprite;
        fittedIcon = icon;
        var middle = Vector2.Zero;
        if (icon is not null)
        {
            var size = icon.WorldSize;
            var longest = MathF.Max(size.X, size.Y) * s;
            if (backSprite.IsAlive() && backSprite.Sprite is { } back)
            {
                var backScale = backSprite.Transform.LocalScale;
                var room = IconRoom * MathF.Min(back.WorldSize.X * MathF.Abs(backScale.X), back.WorldSize.Y * MathF.Abs(backScale.Y));
                if (longest > room && longest > 0f) s *= room / longest;
                var at = backSprite.Transform.LocalPosition;
                var backMiddle = new Vector2((0.5f - back.Pivot.X) * back.WorldSize.X * backScale.X, (0.5f - back.Pivot.Y) * back.WorldSize.Y * backScale.Y);
                middle = new Vector2(at.X, at.Y) + backMiddle;
            }
            middle -= new Vector2((0.5f - icon.Pivot.X) * size.X, (0.5f - icon.Pivot.Y) * size.Y) * s;
        }
        iconSprite.Transform.LocalScale = new Vector3(s, s, s);
        var z = iconSprite.Transform.LocalPosition.Z;
        iconSprite.Transform.LocalPosition = new Vector3(middle, z);
    }

    protected override void Update()
    {
        // An icon swapped without Show (the place the baby waits for) is fitted in too.
        if (iconSprite.IsAlive() && !ReferenceEquals(iconSprite.Sprite, fittedIcon)) FitIcon();
        if (apperAnimTime < 1f)
        {
            apperAnimTime = MathF.Min(1f, apperAnimTime + appearAnimSpeed * Time.DeltaTime);
            SetUniformScale(appearAnimation.Evaluate(apperAnimTime));
        }
        if (progress is null || !mat.IsAlive()) return;
        if (cloud.IsAlive()) FaceCloud();
        Draw(progress.Value);
    }

    /// <summary>Shows progress <paramref name="p"/>: picks the phase it falls in and fills the arc within that phase.</summary>
    private void Draw(float p)
    {
        var start = 0f;
        var end = 0f;
        var found = phases.Count - 1;
        if (phases.Count == 0)
        {
            end = 1f;
        }
        else
        {
            for (var i = 0; i < phases.Count; i++)
            {
                start = end;
                end = start + phases[i].phasePerc;
                // A value on a boundary belongs to the later phase.
                if (end > p)
                {
                    found = i;
                    break;
                }
            }
            if (found != currPhase) SetPhase(found);
        }
        var length = end - start;
        var fill = length != 0f ? (p - start) / length : 1f;
        if (!reversed) mat!.SetFloat("_Arc1", fill * 360f);
        else mat!.SetFloat("_Arc2", 360f - fill * 360f);
        if (hourHand.IsAlive()) hourHand.Transform.LocalRotation = 180f - 360f * fill;
    }

    private void FaceCloud()
    {
        // The dial is never drawn mirrored, whatever its owner's facing.
        if (Transform.LossyScale.X < 0)
        {
            var local = Transform.LocalScale;
            Transform.LocalScale = local with { X = -local.X };
        }
        if (!baseParent.IsAlive()) return;
        var dx = Transform.Position.X - baseParent.Transform.Position.X;
        if (dx < 0) cloud!.FlipX = true;
        else if (dx > 0) cloud!.FlipX = false;
    }

    private void SetUniformScale(float s) => Transform.LocalScale = new Vector3(s, s, s);

    /// <summary>One phase of the dial: its sprites and its share of the progress range.</summary>
    [Serializable]
    public sealed class Phase
    {
        public Sprite? back;
        public Sprite? timer;
        public float phasePerc = 0.333f;
    }
}
