using System.Collections;
using System.Globalization;
using Lumora.Engine.Animation;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Menus;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Services.Notifications;
using EngineApplication = Lumora.Engine.Hosting.Application;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The popup in which a family member asks the player to switch notifications on, shown when the
/// named event "ShowNotificationOffer" {"Message", "Level", "Character"} fires: at most once per
/// level number (stored "NotificationOfferShowed" + the number), and never while notifications are
/// on. Whatever it does, it ends by firing "NotificationOfferClosed", so the one who asked can wait.
/// </summary>
public sealed class NotificationOffer : IMenu
{
    public const string ShowEvent = "ShowNotificationOffer";
    public const string ClosedEvent = "NotificationOfferClosed";
    public const string ShowedKey = "NotificationOfferShowed";

    /// <summary>Seconds before an offer that is not needed (notifications on) reports closed.</summary>
    public const float SkipDelay = 0.5f;

    public SceneObject? panel;
    public SceneObject? daughter;
    public SceneObject? husband;
    public Animator? anim;
    public Text? lblMessage;

    private IDataBus? dataBus;
    private INotificationService? notificationService;
    private bool listening;

    /// <summary>The offer was asked for a level already offered; it closes at the next frame.</summary>
    public bool showed { get; private set; }

    /// <summary>The popup is showing.</summary>
    public bool IsOpen => panel.IsAlive() && panel!.ActiveSelf;

    public override void Init(IDataBus databus)
    {
        ArgumentNullException.ThrowIfNull(databus);
        dataBus = databus;
        PanelParts.SetActive(panel, false);
        databus.Resolve<INotificationService>(service => notificationService = service);
        if (listening) return;
        listening = true;
        EventDelegate.GetEvent(ShowEvent).AddListener(OnShow);
    }

    /// <summary>Switches notifications on and closes.</summary>
    public void Accept()
    {
        if (!IsOpen) return;
        dataBus?.Signal(GameActions.NotificationsStateChange, new DataBox("isState", true));
        PlayHide();
        PanelTexts.Sound("regular_button_click");
    }

    public void Close()
    {
        if (IsOpen) PlayHide();
    }

    /// <summary>The end of the closing: tells the one who asked and hides the popup.</summary>
    public void Closed()
    {
        EventDelegate.GetEvent(ClosedEvent).Trigger(new DataBox());
        PanelParts.SetActive(panel, false);
        OnToBeHided();
    }

    protected override void OnDestroy()
    {
        if (listening) EventDelegate.GetEvent(ShowEvent).RemoveListener(OnShow);
    }

    private void OnShow(string name, IDataProvider? data)
    {
        if (notificationService?.CurrentState == true)
        {
            Invoke(nameof(Closed), SkipDelay);
            return;
        }
        var message = data?.Get<string>("Message") ?? string.Empty;
        PanelParts.SetText(lblMessage, string.IsNullOrEmpty(message) ? string.Empty : Localizer.GetString(message, string.Empty));
        var key = ShowedKey + (data?.Get<int>("Level") ?? 0).ToString(CultureInfo.InvariantCulture);
        var prefs = EngineApplication.Current?.Settings;
        if (prefs?.GetInt(key, 0) == 1)
        {
            showed = true;
            StartRoutine(CloseNextFrame());
            return;
        }
        prefs?.SetInt(key, 1);
        var byDaughter = string.Equals(data?.Get<string>("Character"), "Daughter", StringComparison.Ordinal);
        PanelParts.SetActive(daughter, byDaughter);
        PanelParts.SetActive(husband, !byDaughter);
        PanelParts.PlayState(anim, "Show");
        SceneObject.SetAsLastSibling();
        PanelParts.SetActive(panel, true);
        OnToBeShown();
    }

    private void PlayHide()
    {
        if (!PanelParts.PlayState(anim, "Hide")) Closed();
    }

    private IEnumerator CloseNextFrame()
    {
        yield return null;
        Closed();
        showed = false;
    }
}
