using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Localization;
using static Lumora.Game.Economy.Workshop.WorkshopParts;

namespace Lumora.Game.Economy.Workshop;

/// <summary>
/// The claim popup the journal's claim run drives: the parcel shakes until the player opens it
/// (<see cref="Claim"/>, which raises <see cref="ClaimedItems"/>), each claimed item's picture flies
/// into the row, and a last press (or the close button) raises <see cref="onClosePressed"/> and lets
/// it disappear. It signals <see cref="GameActions.PanelOpening"/> when it opens and
/// <see cref="GameActions.PanelClosing"/> and <see cref="GameActions.PanelClosed"/> once each when it
/// goes, whichever way it is closed.
/// </summary>
public sealed class DeliveryPanel : Component
{
    /// <summary>The panel's name in the panel signals and permissions.</summary>
    public const string PanelName = "Delivery";

    /// <summary>How the claim button's area is set.</summary>
    public enum SizeButtonType
    {
        IncreaseArea = 0,
        ReduceArea = 1,
    }

    public SceneObject? deliveryPanel;
    public SceneObject? markerPosition;
    public RectTransform? contentRectTransform;
    public ScrollRect? scrollRect;
    public SceneObject? leftBtn, rightBtn;
    public Text? btnClaimText;
    public Animator? anim;
    public Animator? boxAnim;
    public DeliveryBox? deliveryBox;
    public JournalPanelControl? journal;

    private readonly List<SceneObject> _iconInScrollMenu = new();
    private readonly List<SceneObject> leaving = new();
    private RectTransform? claimBtn;
    private readonly HeldArrows arrows = new();
    private bool closingSignalled;

    /// <summary>The parcel has been opened.</summary>
    public bool claimed { get; private set; }

    /// <summary>The final press has been made; the popup is disappearing.</summary>
    public bool isClosed { get; private set; }

    /// <summary>Delivered orders when the popup opened.</summary>
    public int _ordersCount { get; private set; }

    /// <summary>The current item picture.</summary>
    public SceneObject? _iconItemInstance { get; private set; }

    /// <summary>The pictures in the row.</summary>
    public IReadOnlyList<SceneObject> IconsInRow => _iconInScrollMenu;

    /// <summary>The popup is showing.</summary>
    public bool IsShown => deliveryPanel.IsAlive() && deliveryPanel!.ActiveSelf;

    /// <summary>The claim button's caption's button object.</summary>
    public RectTransform? ClaimButton => claimBtn ??= btnClaimText?.SceneObject.Parent?.Parent?.GetComponent<Button>()?.GetComponent<RectTransform>();

    /// <summary>The first press opens the parcel (the claims start); a later one lets the popup go.</summary>
    public event Action? ClaimedItems;

    /// <summary>The popup was closed: by the last press or by its close button.</summary>
    public event Action? onClosePressed;

    private IDataBus? Bus => journal?.dataBus;

    /// <summary>Shows the shaking parcel for the journal's delivered orders.</summary>
    public void Open()
    {
        claimed = false;
        isClosed = false;
        closingSignalled = false;
        SetCaption("journal_delivery_open");
        Play(boxAnim, "BoxShake");
        SetShown(deliveryPanel, true);
        SetShown(leftBtn, false);
        SetShown(rightBtn, false);
        ClearRow();
        _ordersCount = journal?.GetCompletedOrdersCount() ?? 0;
        SetClaimButtonSize(SizeButtonType.IncreaseArea);
        SetShown(ClaimButton?.SceneObject, true);
        Bus?.Signal(GameActions.PanelOpening, new DataBox("Panel", PanelName));
        if (journal is not null && !journal.IsOpen) journal.OnToBeShown();
        if (!Play(anim, "DeliveryShow")) OnEvent(1);
    }

    /// <summary>The claim button.</summary>
    public void Claim()
    {
        if (!Permissions.IsActionAllowed("ClaimDelivery", new DataBox())) return;
        SFXPlayer.Play("regular_button_click", false, false, 1f, 0);
        if (!claimed)
        {
            ClaimedItems?.Invoke();
            claimed = true;
            Play(boxAnim, "Stay");
            SetShown(ClaimButton?.SceneObject, false);
            SetClaimButtonSize(SizeButtonType.ReduceArea);
            Bus?.Signal(GameActions.BtnClaimPressed, new DataBox("Phase", 1));
            return;
        }
        if (isClosed) return;
        isClosed = true;
        onClosePressed?.Invoke();
        Bus?.Signal(GameActions.BtnClaimPressed, new DataBox("Phase", 2));
        Disappear();
    }

    /// <summary>Shows one claimed item's picture and claims it (<paramref name="onClaim"/>) unless "ClaimDelivery" is refused.</summary>
    public void ClaimCurrentItem(Lumora.Engine.Rendering.Sprite? icon, Vector3 offsetPosition, Vector3 localScale, SceneObject? iconTemplate, Action? onClaim)
    {
        if (_iconItemInstance.IsAlive()) Scene!.Destroy(_iconItemInstance!);
        _iconItemInstance = iconTemplate is not null && markerPosition.IsAlive() ? Scene!.Instantiate(iconTemplate, markerPosition) : null;
        if (!Permissions.IsActionAllowed("ClaimDelivery", new DataBox())) return;
        Log.Info("Claim " + (claimed ? "True" : "False"));
        var state = _ordersCount switch
        {
            1 => "DeliveryClaim_OneItem",
            2 => _iconInScrollMenu.Count == 0 ? "DeliveryClaim_TwoItem_Left" : "DeliveryClaim_TwoItem_Right",
            > 2 => "DeliveryClaim",
            _ => null,
        };
        if (state is not null)
        {
            var fixedRow = _ordersCount <= 2;
            if (scrollRect.IsAlive())
            {
                scrollRect!.MovementType = fixedRow ? ScrollRect.MovementKind.Unrestricted : ScrollRect.MovementKind.Elastic;
                scrollRect.Horizontal = !fixedRow;
            }
            if (contentRectTransform.IsAlive())
                contentRectTransform!.Transform.LocalPosition = new Vector3(_ordersCount switch { 1 => 280, 2 => 110, _ => 0 }, -250, 0);
            if (!Play(anim, state)) OnEvent(2);
        }
        onClaim?.Invoke();
    }

    /// <summary>After the last claim: the button lets the popup go.</summary>
    public void ActivateBtnClose()
    {
        SetCaption("journal_delivery_ok");
        SetShown(ClaimButton?.SceneObject, true);
        Play(anim, "DeliveryStay");
    }

    /// <summary>The close button.</summary>
    public void Close()
    {
        if (!IsShown || isClosed) return;
        if (!Permissions.IsActionAllowed("ClosePanel", new DataBox("Panel", PanelName))) return;
        if (journal is not null && !journal.IsOpen) journal.OnToBeHided();
        SFXPlayer.Play("close_window_button_click", false, false, 1f, 0);
        isClosed = true;
        onClosePressed?.Invoke();
        Disappear();
    }

    /// <summary>Animation events: 2 the picture reached the row, 0 the popup has disappeared, any other the popup has appeared.</summary>
    public void OnEvent(int e)
    {
        switch (e)
        {
            case 2:
                AddToRow();
                SetBool(boxAnim, "Shake", false);
                break;
            case 0:
                Log.Info("Disappeared " + (claimed ? "True" : "False"));
                ClaimedItems?.Invoke();
                claimed = false;
                if (deliveryPanel.IsAlive()) deliveryPanel!.SetActive(false);
                isClosed = false;
                Bus?.Signal(GameActions.PanelClosed, new DataBox("Panel", PanelName));
                if (journal is not null && !journal.IsOpen) journal.OnToBeHided();
                break;
            default:
                SetBool(boxAnim, "Shake", true);
                break;
        }
    }

    /// <summary>Sets the claim button's area: the whole parcel before it is opened, the button alone after.</summary>
    public void SetClaimButtonSize(SizeButtonType sizeButtonType)
    {
        var (y, height) = sizeButtonType switch
        {
            SizeButtonType.IncreaseArea => (-185f, 448f),
            SizeButtonType.ReduceArea => (-362f, 91f),
            _ => throw new ArgumentOutOfRangeException(nameof(sizeButtonType), sizeButtonType, "no such area of the claim button"),
        };
        if (ClaimButton is not { } button) return;
        button.AnchoredPosition = new Vector2(button.AnchoredPosition.X, y);
        button.SizeDelta = new Vector2(button.SizeDelta.X, height);
    }

    /// <summary>A row arrow pressed: 0 towards the row's end, 1 towards its start.</summary>
    public void ButtonDown(int b) => arrows.Press(b);

    public void ButtonoUp(int b) => arrows.Release(b);

    protected override void Start()
    {
        journal ??= Scene?.FindFirst<JournalPanelControl>();
        if (deliveryPanel.IsAlive()) deliveryPanel!.SetActive(false);
    }

    protected override void Update()
    {
        if (!scrollRect.IsAlive() || (!arrows.up && !arrows.down)) return;
        var p = scrollRect!.HorizontalNormalizedPosition;
        if (arrows.up) scrollRect.HorizontalNormalizedPosition = Math.Min(1f, p + Time.DeltaTime);
        if (arrows.down) scrollRect.HorizontalNormalizedPosition = Math.Max(0f, p - Time.DeltaTime);
    }

    private void Disappear()
    {
        if (!closingSignalled)
        {
            closingSignalled = true;
            Bus?.Signal(GameActions.PanelClosing, new DataBox("Panel", PanelName));
        }
        leaving.AddRange(_iconInScrollMenu);
        _iconInScrollMenu.Clear();
        Invoke(nameof(DestroyLeaving), 1f);
        if (!Play(anim, "DeliveryDisappear")) OnEvent(0);
    }

    private void DestroyLeaving()
    {
        foreach (var icon in leaving)
            if (icon.IsAlive()) Scene!.Destroy(icon);
        leaving.Clear();
    }

    private void AddToRow()
    {
        Log.Info("Item delivery complete");
        if (!_iconItemInstance.IsAlive() || !contentRectTransform.IsAlive()) return;
        var copy = Scene!.Instantiate(_iconItemInstance!, contentRectTransform!.SceneObject);
        copy.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0);
        _iconInScrollMenu.Add(copy);
        var arrows = _iconInScrollMenu.Count > 3;
        SetShown(leftBtn, arrows);
        SetShown(rightBtn, arrows);
    }

    private void ClearRow()
    {
        foreach (var icon in _iconInScrollMenu)
            if (icon.IsAlive()) Scene!.Destroy(icon);
        _iconInScrollMenu.Clear();
    }

    private void SetCaption(string key)
    {
        if (btnClaimText.IsAlive()) btnClaimText!.Value = Localizer.GetString(key, key) ?? key;
    }

}
