using System.Globalization;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Tooltips.Library;

/// <summary>
/// A tooltip box of the foundation library, made from a template by <see cref="Tooltips.ShowTooltip(string, RectTransform, Vector2, string)"/>:
/// a text, an optional pointing tip, and a box that stands off its target on the side its pivot
/// names. The box is placed in its parent's space: its anchored position is the target's centre
/// there plus the offset, so its anchors should sit at the parent's pivot. Boxes live until
/// someone destroys them.
/// </summary>
public class Tooltip : Component
{
    private static readonly Dictionary<Orientation, float> tipAngles = new()
    {
        [Orientation.Above] = 0,
        [Orientation.Right] = -90,
        [Orientation.Below] = -180,
        [Orientation.Left] = -270,
    };

    public Text? textObject;

    /// <summary>A rich-text field of the template; nothing writes it.</summary>
    public string richText = "";

    /// <summary>The pointer's rectangle.</summary>
    public RectTransform? tip;

    public bool useTip = true;

    public Settings defaultSettings = new(AutoSizeSettings.None, 36, new Vector2(400, 120), new Vector2(0.5f, 0), 10, 0);

    [NonSerialized] public Settings settings;
    [NonSerialized] public float tipLength;
    [NonSerialized] public RectTransform? rectTransform;
    [NonSerialized] public ContentSizeFitter? sizeFitter;
    [NonSerialized] public ContentSizeFitter? textSizeFitter;
    [NonSerialized] public HorizontalOrVerticalLayoutGroup? layoutGroup;
    [NonSerialized] public RectTransform? target;
    [NonSerialized] public RectTransform? parent;
    [NonSerialized] public Vector2 pivot = new(0.5f, 0);
    [NonSerialized] public Orientation orientation;

    /// <summary>The tip's rotation for each side, in degrees.</summary>
    public IReadOnlyDictionary<Orientation, float> tipRotationAngle => tipAngles;

    public AutoSizeSettings AutoSize
    {
        get => settings.autosize;
        set
        {
            settings.autosize = value;
            ReCalculateSize();
        }
    }

    /// <summary>Whether the tip is shown; without a tip it stays off.</summary>
    public bool UseTip
    {
        get => useTip;
        set
        {
            useTip = value;
            ApplyUseTip();
            ReCalculateSize();
        }
    }

    public float TextSize
    {
        get => settings.textSize;
        set
        {
            settings.textSize = value;
            ReCalculateSize();
        }
    }

    public Vector2 Size
    {
        get => settings.size;
        set
        {
            settings.size = value;
            ReCalculateSize();
        }
    }

    public float OffsetTarget
    {
        get => settings.targetOffset;
        set
        {
            settings.targetOffset = value;
            RecalculatePosition();
        }
    }

    public float OffsetScreen
    {
        get => settings.screenOffset;
        set
        {
            settings.screenOffset = value;
            RecalculatePosition();
        }
    }

    /// <summary>Settings from <see cref="defaultSettings"/>, the box's parent taken, the size recomputed.</summary>
    public virtual void Initialize()
    {
        settings = defaultSettings;
        parent = SceneObject.Parent?.GetComponent<RectTransform>();
        ReCalculateSize();
    }

    public virtual void SetText(string text)
    {
        if (textObject.IsAlive()) textObject.Value = text ?? "";
        RecalculatePosition();
    }

    /// <summary>Takes a pivot on an edge of the box (not a corner); another is refused with an error.</summary>
    public void SetPivot(Vector2 value)
    {
        if (!Tooltips.IsPivotValid(value))
        {
            Log.Error("Wrong pivot $" + Format(value) + "!");
            return;
        }
        pivot = value;
        if (rectTransform.IsAlive()) rectTransform.Pivot = value;
        RecalculatePosition();
    }

    public virtual void SetTarget(RectTransform? value)
    {
        target = value;
        RecalculatePosition();
    }

    /// <summary>Applies the size mode of <see cref="settings"/> to the box, its layout, its fitters and its text.</summary>
    public virtual void ReCalculateSize()
    {
        switch (settings.autosize)
        {
            case AutoSizeSettings.None:
                SetLayoutControl(true);
                SetBoxSize(settings.size);
                SetFont((int)settings.textSize, bestFit: false);
                SetFitters(box: false, text: true);
                break;
            case AutoSizeSettings.RectSize:
                SetLayoutControl(false);
                SetFont((int)settings.textSize, bestFit: false);
                SetFitters(box: true, text: true);
                break;
            case AutoSizeSettings.TextSize:
                SetLayoutControl(true);
                SetBoxSize(settings.size);
                if (textObject.IsAlive()) textObject.BestFit = true;
                SetFitters(box: false, text: false);
                break;
        }
    }

    /// <summary>Places the box beside its target on the side of its pivot and turns the tip to point at it.</summary>
    public virtual void RecalculatePosition()
    {
        if (!Tooltips.IsPivotValid(pivot) || !target.IsAlive() || !rectTransform.IsAlive()) return;
        var mask = new Vector2(IsEdge(pivot.X) ? 1 : 0, IsEdge(pivot.Y) ? 1 : 0);
        var offset = mask * (settings.targetOffset + tipLength);
        if (pivot.X == 1) offset.X = -offset.X;
        if (pivot.Y == 1) offset.Y = -offset.Y;
        if (useTip && tip.IsAlive())
        {
            Tooltips.TryPivotToOrientation(pivot, out orientation);
            tip.Transform.LocalRotation = tipAngles[orientation];
            tip.AnchorMin = pivot;
            tip.AnchorMax = pivot;
            tip.AnchoredPosition = Vector2.Zero;
        }
        rectTransform.AnchoredPosition = TargetCentre() + offset;
    }

    protected override void Awake()
    {
        rectTransform = RectTransform.Of(SceneObject);
        sizeFitter = GetComponent<ContentSizeFitter>();
        layoutGroup = GetComponent<HorizontalOrVerticalLayoutGroup>();
        ApplyUseTip();
        if (textObject.IsAlive()) textSizeFitter = textObject.GetComponent<ContentSizeFitter>();
        Initialize();
    }

    private void ApplyUseTip()
    {
        if (!useTip) return;
        if (!tip.IsAlive())
        {
            Log.Warning("Tooltip doesn't have tip. \"UseTip\" set to false.");
            useTip = false;
            tipLength = 0;
            return;
        }
        tipLength = tip.SizeDelta.Y * tip.Pivot.Y;
    }

    /// <summary>The centre of the target's rectangle in the space of the box's parent.</summary>
    private Vector2 TargetCentre()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        target!.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = parent.IsAlive() ? parent.Transform.InverseTransformPoint(corners[i]) : corners[i];
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min + max) / 2;
    }

    private void SetLayoutControl(bool control)
    {
        if (!layoutGroup.IsAlive()) return;
        layoutGroup.ChildControlWidth = control;
        layoutGroup.ChildControlHeight = control;
    }

    private void SetBoxSize(Vector2 size)
    {
        if (!rectTransform.IsAlive()) return;
        rectTransform.SetSizeWithCurrentAnchors(0, size.X);
        rectTransform.SetSizeWithCurrentAnchors(1, size.Y);
    }

    private void SetFont(int size, bool bestFit)
    {
        if (!textObject.IsAlive()) return;
        textObject.FontSize = size;
        textObject.BestFit = bestFit;
    }

    private void SetFitters(bool box, bool text)
    {
        if (sizeFitter.IsAlive()) sizeFitter.Enabled = box;
        if (textSizeFitter.IsAlive()) textSizeFitter.Enabled = text;
    }

    private static bool IsEdge(float coordinate) => coordinate == 0 || coordinate == 1;

    internal static string Format(Vector2 v) =>
        "(" + v.X.ToString("0.00", CultureInfo.InvariantCulture) + ", " + v.Y.ToString("0.00", CultureInfo.InvariantCulture) + ")";
}
