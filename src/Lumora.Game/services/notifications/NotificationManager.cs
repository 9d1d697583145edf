using System.Collections;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Singletons;
using Lumora.Game.Core.Startup;

namespace Lumora.Game.Services.Notifications;

/// <summary>
/// The local notifications as a scene singleton instead of a module: the same channels, keys,
/// texts, stored settings and signals (<see cref="NotificationScheduler"/>). Its set-up starts when
/// the singleton is initialised and waits frame by frame for the assembler, whose bus it then
/// uses; it is not bound as <see cref="INotificationService"/> and reports no readiness. The game
/// itself uses the module.
/// </summary>
public sealed class NotificationManager : MonoSingleton<NotificationManager>, INotificationOwner
{
    /// <summary>The offer panel that <see cref="PlayerAnswer"/> hides.</summary>
    public SceneObject? menu;

    /// <summary>The localization keys of the notification bodies; entry 2 is the delivery notice's.</summary>
    public List<string> headerKeys = new();

    /// <summary>The localization keys of the notification titles, paired with <see cref="headerKeys"/> by index.</summary>
    public List<string> descriptionsKeys = new();

    /// <summary>The hour of the daily reminder, local time.</summary>
    public int requiredHoursNotification = 19;

    public TimeSpan repeatInterval = TimeSpan.FromHours(24);

    private NotificationScheduler? scheduler;
    private IDataBus? bus;

    public NotificationScheduler Scheduler => scheduler ??= new NotificationScheduler(this);

    /// <summary>The assembler's bus, once the set-up has found it.</summary>
    public IDataBus? DataBus => bus;

    SceneObject? INotificationOwner.Menu => menu;

    List<string> INotificationOwner.HeaderKeys => headerKeys;

    List<string> INotificationOwner.DescriptionsKeys => descriptionsKeys;

    int INotificationOwner.RequiredHour => requiredHoursNotification;

    TimeSpan INotificationOwner.RepeatInterval => repeatInterval;

    Application? INotificationOwner.App => Application;

    IDataBus? INotificationOwner.Bus => bus;

    /// <inheritdoc cref="NotificationScheduler.SetNotificationsState"/>
    public void SetNotificationsState(bool state) => Scheduler.SetNotificationsState(state);

    /// <inheritdoc cref="NotificationScheduler.PlayerAnswer"/>
    public void PlayerAnswer(bool state) => Scheduler.PlayerAnswer(state);

    public string GetTitleForItem() => Scheduler.GetTitleForItem();

    public string GetDescriptionForItem() => Scheduler.GetDescriptionForItem();

    protected override void Init()
    {
        base.Init();
        StartRoutine(SetUp());
    }

    protected override void Update() => Scheduler.Tick();

    protected override void OnDestroy() => scheduler?.Dispose();

    private IEnumerator SetUp()
    {
        yield return null;
        while (!Assembler.instance.IsAlive()) yield return null;
        bus = Assembler.instance!.dataBus;
        Scheduler.Start();
        Scheduler.Listen(bus);
    }
}
