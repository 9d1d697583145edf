using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Economy.Workshop;

/// <summary>
/// The placing of one workshop picture (the journal's item view, the delivery popup): the picture
/// <see cref="icon"/> sits at <see cref="offsetPosition"/> (x and y, as its anchored position) at
/// <see cref="localScale"/>, as authored for that picture, and the picture's own opacity group
/// fades it. The authored values are put on the picture when it is made; the setters change them
/// later.
/// </summary>
public sealed class ItemIconForInfoPanel : Component
{
    public Image? icon;

    public Vector3 offsetPosition;

    public Vector3 localScale = Vector3.One;

    /// <summary>Authoring aid only: whether the placing fields are shown for editing.</summary>
    public bool showSettings;

    private RectTransform? _rectTransform;
    private CanvasGroup? _canvasGroup;

    public Vector3 OffsetPosition
    {
        get => offsetPosition;
        set => SetOffsetPosition(value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => SetLocalScale(value);
    }

    public void SetIcon(Sprite? sprite)
    {
        if (icon.IsAlive()) icon.Sprite = sprite;
    }

    public void SetOffsetPosition(Vector3 value)
    {
        offsetPosition = value;
        if (Layout() is { } layout) layout.AnchoredPosition = new Vector2(value.X, value.Y);
    }

    public void SetLocalScale(Vector3 value)
    {
        localScale = value;
        if (Layout() is { } layout) layout.Transform.LocalScale = value;
    }

    /// <summary>The opacity of the picture's own group; nothing without one.</summary>
    public void SetAlpha(float alpha)
    {
        _canvasGroup ??= GetComponent<CanvasGroup>();
        if (_canvasGroup.IsAlive()) _canvasGroup.Alpha = alpha;
    }

    protected override void Awake()
    {
        _canvasGroup = GetComponent<CanvasGroup>();
        SetOffsetPosition(offsetPosition);
        SetLocalScale(localScale);
    }

    private RectTransform? Layout()
    {
        if (!icon.IsAlive()) return null;
        if (!_rectTransform.IsAlive() || _rectTransform.SceneObject != icon.SceneObject) _rectTransform = RectTransform.Of(icon.SceneObject);
        return _rectTransform;
    }
}
