using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Presentation.Tooltips;

/// <summary>
/// A small animated box attached to an icon of a panel (the goal icons of the level start panel).
/// A tap on the icon opens its box and closes every other; a second tap on the same icon closes
/// it; a tap anywhere else closes every box. The decision is made once per frame, in the late
/// phase, by the first tooltip that runs it. The box opens and closes through the bool "Show" of
/// <see cref="anim"/>; a closed box's object stays active for its closing animation.
/// </summary>
public sealed class Tooltip : Component, IPointerDownHandler
{
    /// <summary>The animator parameter that opens the box.</summary>
    public const string ShowParameter = "Show";

    /// <summary>Every tooltip created since the program started; destroyed ones are skipped.</summary>
    public static readonly List<Tooltip> tooltips = new();

    /// <summary>The tooltip whose icon was pressed this frame.</summary>
    public static Tooltip? clicked;

    /// <summary>A press happened this frame.</summary>
    public static bool hide;

    public float minWidth = 500;

    public float minHeight = 140;

    /// <summary>The animator of the box.</summary>
    public Animator? anim;

    private readonly List<UIRaycastHit> hits = new();

    /// <summary>The box is open.</summary>
    public bool shown { get; private set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Scene is { } scene)
        {
            UISystem.For(scene).RaycastAll(eventData.Position, hits);
            foreach (var hit in hits) CustomDebug.Log("[Tooltip] Under the pointer: " + hit.SceneObject.Name);
        }
        clicked = this;
    }

    /// <summary>The pointer-down form for general event data; anything but pointer data is an invalid cast.</summary>
    public void OnPointerDown(object eventData) => OnPointerDown((PointerEventData)eventData);

    public void Show()
    {
        if (shown) return;
        shown = true;
        if (!anim.IsAlive()) return;
        anim.SceneObject.SetActive(true);
        anim.SetBool(ShowParameter, true);
    }

    public void Hide()
    {
        if (!shown) return;
        shown = false;
        if (anim.IsAlive()) anim.SetBool(ShowParameter, false);
    }

    protected override void Awake()
    {
        if (!tooltips.Contains(this)) tooltips.Add(this);
    }

    // A destroyed tooltip leaves the shared list, or every scene it was ever in stays reachable.
    protected override void OnDestroy() => tooltips.Remove(this);

    protected override void Start()
    {
        if (!anim.IsAlive() || anim.SceneObject.GetComponent<RectTransform>() is not { } box) return;
        var size = box.Rect.Size;
        if (size.X < minWidth) box.SetSizeWithCurrentAnchors(0, minWidth);
        if (size.Y < minHeight) box.SetSizeWithCurrentAnchors(1, minHeight);
    }

    protected override void Update()
    {
        if (Application is { } app && app.Input.PointerDown) hide = true;
    }

    protected override void LateUpdate()
    {
        if (clicked is null && !hide) return;
        var pressed = clicked;
        if (pressed is not null) hide = false;
        for (var i = 0; i < tooltips.Count; i++)
        {
            var t = tooltips[i];
            if (!t.IsAlive()) continue;
            if (!ReferenceEquals(t, pressed)) t.Hide();
            else if (hide || t.shown) t.Hide();
            else t.Show();
        }
        clicked = null;
        hide = false;
    }
}
