using Lumora.Engine.Hosting;
using Lumora.Engine.Physics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Core.Processes;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The lemonade maker, found by the name "Lemonator": from level 5 on it makes one lemonade at a
/// time as a process of the process clock (<see cref="prepareTime"/> s, 10 by default, divided by
/// the "InstantWork" booster's speed). While play runs and it is neither stopped by the story
/// ("StopLemonator" / "StartLemonator") nor broken, its dial fills; at the end a lemonade stands on
/// it, and a tap on the maker takes it, which starts the next cycle. On level 5 it comes in with
/// its effect on the story's "LemonatorAppear", once (stored "LemonatorAppeared"); from level 6
/// on it is simply there. Main thread only.
/// </summary>
public class Lemonator : Item, IModifiable, IAppearable, IUpdatable
{
    public const string UpgradeName = "Lemonator";
    public const string AppearedKey = "LemonatorAppeared";
    public const float BuiltInTime = 10f;
    public const float DefaultWorkSpeed = 2f;

    /// <summary>The picture while the maker has not come in yet (optional), and the working, upgradable one.</summary>
    public SpriteRenderer? defaultLemonatorImage, currentLemonatorImage;

    /// <summary>The maker's tap area; on only while it is shown.</summary>
    public Collider2D? collider2D;

    /// <summary>The lemonade standing on the maker; the template is kept inactive.</summary>
    public Lemonade? prefab;

    /// <summary>The process dial.</summary>
    public TimerUI? timerUI;

    /// <summary>Forwards a tap on the maker to the ready lemonade's take interface; none while nothing can be taken.</summary>
    public AbilityInterfaceProvider? provider;

    /// <summary>The authored length of a cycle; a reset returns to it.</summary>
    public float prepareTime = BuiltInTime;

    private WorkTime work;
    private readonly Action<string, IDataProvider?> gameStarted, stop, start, appear;
    private readonly Action beforeTake, make;
    private bool listening, listeningToAppear;

    public Lemonator()
    {
        work = new WorkTime(BuiltInTime, DefaultWorkSpeed);
        gameStarted = (_, _) => working = true;
        stop = (_, _) => _stoped = true;
        start = (_, _) => _stoped = false;
        appear = (_, _) => ShowVFX(Show, () => Storage?.SetInt(AppearedKey, 1));
        beforeTake = () => SetProvided(null);
        make = Make;
    }

    /// <summary>The time left in the current cycle.</summary>
    public float timer { get; private set; } = BuiltInTime;

    /// <summary>The lemonade that stands ready; none while one is being made.</summary>
    public Lemonade? lemonade { get; private set; }

    public bool broken { get; private set; }

    /// <summary>Set when play has started; a reset clears it.</summary>
    public bool working { get; private set; }

    /// <summary>Set while the story has stopped the maker.</summary>
    public bool _stoped { get; private set; }

    /// <summary>Set once the level allows the maker (level 5 or later).</summary>
    public bool isAvailable { get; private set; }

    public bool instantWork => work.instantWork;

    public float workSpeed => work.workSpeed;

    public float DeltaTime { get; private set; }

    public UpdateType UpdateType => UpdateType.Normal;

    // The authored cycle (the built-in 10 s of the base is only the default of the field).
    private float authoredTime = BuiltInTime;

    protected override void Awake()
    {
        base.Awake();
        authoredTime = prepareTime;
    }

    public override void OnStart()
    {
        authoredTime = prepareTime;
        ProcessUpdater.Add(this, prepareTime);
        UpgradesSystem.Instance.RegisterUpgradable(this);
        SetProvided(null);
        if (prefab.IsAlive()) prefab.SceneObject.SetActive(false);
        lemonade = null;
        timer = prepareTime;
        HideDial();
        if (listening) return;
        listening = true;
        EventDelegate.GetEvent("GameStarted").AddListener(gameStarted);
        EventDelegate.GetEvent("StopLemonator").AddListener(stop);
        EventDelegate.GetEvent("StartLemonator").AddListener(start);
    }

    /// <summary>The level gate (the level-init event of the maker's house object).</summary>
    public void Init(int level)
    {
        CustomDebug.Log("[Lemo] Init " + level);
        if (level < 5) return;
        isAvailable = true;
        if (level >= 6 || Storage?.GetInt(AppearedKey, 0) == 1)
        {
            SceneObject.SetActive(true);
            Show();
            return;
        }
        Hide();
        if (listeningToAppear) return;
        listeningToAppear = true;
        EventDelegate.GetEvent("LemonatorAppear").AddListener(appear);
    }

    /// <summary>One tick of the process clock.</summary>
    public void OnUpdate(float deltaTime)
    {
        DeltaTime = deltaTime;
        if (!isAvailable) return;
        if (!working || _stoped || broken)
        {
            HideDial();
            return;
        }
        if (lemonade.IsAlive()) return;
        if (timerUI.IsAlive() && !timerUI.IsShown) timerUI.Show(null, 1f);
        timer -= deltaTime;
        if (timer <= 0f)
        {
            timer = 0f;
            HideDial();
            MakeLemonade();
        }
        if (timerUI.IsAlive()) timerUI.progress.Value = prepareTime > 0f ? Math.Clamp(prepareTime - timer, 0f, prepareTime) / prepareTime : 1f;
    }

    /// <summary>Starts the next cycle (a lemonade was taken).</summary>
    public void Make()
    {
        timer = prepareTime;
        if (timerUI.IsAlive())
        {
            timerUI.Show(null, 1f);
            timerUI.progress.Value = 0f;
        }
        lemonade = null;
    }

    /// <summary>The breakable part broke the maker: the cycle pauses and a ready lemonade cannot be taken.</summary>
    public void Broke()
    {
        broken = true;
        SetProvided(null);
    }

    public void Repair()
    {
        broken = false;
        if (lemonade.IsAlive()) SetProvided(lemonade.GetComponent<InterfaceCollect>());
    }

    public void Apply(IModifier upgrade)
    {
        if (work.ApplyInstantWork(upgrade))
        {
            SetTime(work.PrepareTime);
            return;
        }
        if (upgrade.ID != UpgradeName) return;
        CustomDebug.Log("[Upgrade] " + Name);
        work.ApplyOwn(upgrade);
        SetTime(work.PrepareTime);
        if (upgrade is IHaveParameters<Parameter> parameters
            && parameters.GetParameterValue<SceneObject?>(Parameter.Prefab, null) is { } replacement
            && replacement.GetComponent<Lemonade>() is { } newTemplate && !ReferenceEquals(newTemplate, prefab))
            ReplaceTemplate(newTemplate);
        UpgradeTransition.SwapPicture(currentLemonatorImage, UpgradeTransition.Sprite(upgrade, Parameter.Image), UpgradeTransition.TakeAnimate(upgrade));
    }

    /// <summary>
    /// The soft reset (and the reset of every registration): no booster, not broken, no lemonade,
    /// waiting for play, the cycle back to its authored length; then every modifier in force again.
    /// </summary>
    public override void Reset()
    {
        base.Reset();
        work = new WorkTime(authoredTime, DefaultWorkSpeed);
        Repair();
        HideDial();
        if (prefab.IsAlive()) prefab.SceneObject.SetActive(false);
        SetProvided(null);
        SetTime(authoredTime);
        if (lemonade.IsAlive()) Scene?.Destroy(lemonade.SceneObject);
        lemonade = null;
        working = false;
        _stoped = false;
        UpgradesSystem.Instance.ApplyUpgrades(this);
    }

    /// <summary>Visible, tappable and registered (the registration resets it: play must start again). The working flag survives the reset.</summary>
    public void Show()
    {
        CustomDebug.Log("[Lemo] Show " + (Storage?.GetInt(AppearedKey, 0) == 1));
        SetLook(true);
        var wasWorking = working;
        UpgradesSystem.Instance.RegisterUpgradable(this);
        working = wasWorking;
    }

    public void Hide()
    {
        SetLook(false);
        UpgradesSystem.Instance.UnRegisterUpgradable(this);
    }

    public void ShowVFX(Action? onMiddle, Action? onFinish)
    {
        var from = defaultLemonatorImage.IsAlive() && defaultLemonatorImage.SceneObject.ActiveSelf ? defaultLemonatorImage : currentLemonatorImage;
        UpgradeTransition.Run(from, currentLemonatorImage?.Sprite, true, onMiddle, onFinish);
    }

    protected override void OnDestroy()
    {
        ProcessUpdater.Remove(this);
        UpgradesSystem.Instance.UnRegisterUpgradable(this);
        if (listening)
        {
            EventDelegate.GetEvent("GameStarted").RemoveListener(gameStarted);
            EventDelegate.GetEvent("StopLemonator").RemoveListener(stop);
            EventDelegate.GetEvent("StartLemonator").RemoveListener(start);
        }
        if (listeningToAppear) EventDelegate.GetEvent("LemonatorAppear").RemoveListener(appear);
        base.OnDestroy();
    }

    private void SetTime(float seconds)
    {
        prepareTime = seconds;
        timer = seconds;
        ProcessUpdater.Remove(this);
        ProcessUpdater.Add(this, prepareTime);
    }

    private void MakeLemonade()
    {
        if (lemonade.IsAlive()) Scene?.Destroy(lemonade.SceneObject);
        lemonade = null;
        if (!prefab.IsAlive() || Scene is not { } scene) return;
        var copy = scene.Instantiate(prefab.SceneObject, prefab.SceneObject.Parent);
        copy.Name = "Lemonade";
        copy.Transform.LocalPosition = prefab.Transform.LocalPosition;
        copy.SetActive(true);
        lemonade = copy.GetComponent<Lemonade>();
        if (!lemonade.IsAlive()) return;
        lemonade.onBeforeTake.AddListener(beforeTake);
        lemonade.onTaked.AddListener(make);
        if (!broken) SetProvided(lemonade.GetComponent<InterfaceCollect>());
    }

    // A new template from the workshop: the old one's lemonade part goes, a ready lemonade is made anew.
    private void ReplaceTemplate(Lemonade template)
    {
        var old = prefab;
        var copy = Scene?.Instantiate(template.SceneObject, old.IsAlive() ? old.SceneObject.Parent : SceneObject);
        if (copy is null) return;
        copy.Name = "Lemonade";
        if (old.IsAlive())
        {
            copy.Transform.LocalPosition = old.Transform.LocalPosition;
            Scene!.Destroy(old);
        }
        copy.SetActive(false);
        prefab = copy.GetComponent<Lemonade>();
        if (lemonade.IsAlive()) MakeLemonade();
    }

    private void SetProvided(InterfaceCollect? collect)
    {
        if (provider.IsAlive()) provider.SetInterface(collect);
    }

    private void HideDial()
    {
        if (timerUI.IsAlive() && timerUI.IsShown) timerUI.Hide();
    }

    private void SetLook(bool shown)
    {
        if (defaultLemonatorImage.IsAlive()) defaultLemonatorImage.SceneObject.SetActive(!shown);
        if (currentLemonatorImage.IsAlive()) currentLemonatorImage.SceneObject.SetActive(shown);
        if (collider2D.IsAlive()) collider2D.Enabled = shown;
    }

    private static Lumora.Engine.Storage.IStoredSettings? Storage => Application.Current?.Settings;
}
