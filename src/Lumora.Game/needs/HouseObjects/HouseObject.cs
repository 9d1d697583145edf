using Lumora.Engine.Events;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Levels;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// Gates a piece of furniture by level: hidden before <see cref="useFromLevel"/>, shown after it
/// (a negative level: shown on every level). On the level <see cref="useFromLevel"/> itself it is
/// hidden, and, with <see cref="handleAppearence"/>, brought in with its appearance transition once
/// per house (stored "AlreadyAppeared" + object name + "_" + house number): at once
/// (<see cref="appearInMenu"/>), when play starts (<see cref="appearInGame"/>, which wins) or when
/// the level's dialogues end. Every initialisation ends by raising <see cref="onInit"/> with the
/// level number, which the object's own parts hear to switch their looks by level.
/// <para>The house implementer initialises every house object at each level start.</para>
/// </summary>
public class HouseObject : Component
{
    /// <summary>The prefix of the stored appearance flags.</summary>
    public const string AppearedKey = "AlreadyAppeared";

    /// <summary>The first level at which the object is shown; negative: every level, and never made from the house's list.</summary>
    public int useFromLevel = -1;

    /// <summary>Raised with the level number at the end of every initialisation.</summary>
    public CallList<int> onInit = new();

    /// <summary>On its first level, hide the object first and bring it in with its effect, once per house.</summary>
    public bool handleAppearence;

    /// <summary>Come in at once, during the initialisation.</summary>
    public bool appearInMenu;

    /// <summary>Come in when play starts; wins over <see cref="appearInMenu"/>.</summary>
    public bool appearInGame;

    /// <summary>Ignore the stored flag: come in with the effect each time the first level is played.</summary>
    public bool debug;

    private readonly Action<GameActions, IDataProvider?> appearTrigger;
    private IAppearable? appearable;
    private IDataBus? bus;
    private Action? pendingDecision;
    private bool waitingToAppear;
    private int houseOfAppearance;

    public HouseObject() => appearTrigger = (_, _) => Appear();

    /// <summary>The house-list entry this live object was made from; the object itself when it was in the scene already.</summary>
    public HouseObject? prefab { get; set; }

    /// <summary>The stored key of the appearance of <paramref name="name"/> in house <paramref name="house"/>.</summary>
    public static string StoredKey(string name, int house) =>
        AppearedKey + name + "_" + house.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Initialises the object for <paramref name="level"/>: the decision is taken once the level controller has a level.</summary>
    public virtual void Init(int level, IDataBus databus)
    {
        CustomDebug.LogError("[HOB] Init " + level + " " + useFromLevel + " " + (handleAppearence ? "True" : "False"));
        bus = databus;
        appearable = GetComponent<IAppearable>();
        if (pendingDecision is not null) LevelController.Instance.onInited -= pendingDecision;
        pendingDecision = () =>
        {
            pendingDecision = null;
            Decide(level);
        };
        LevelController.Instance.onInited += pendingDecision;
    }

    protected override void OnDestroy()
    {
        if (pendingDecision is not null) LevelController.Instance.onInited -= pendingDecision;
        StopWaiting();
    }

    private void Decide(int level)
    {
        var appearNow = false;
        if (level > useFromLevel) Show();
        else if (level < useFromLevel || !handleAppearence) Hide();
        else
        {
            houseOfAppearance = LevelController.Instance.loadedHouseInd;
            var stored = Storage?.GetInt(StoredKey(Name, houseOfAppearance), 0) ?? 0;
            if (!debug && stored != 0) Show();
            else
            {
                CustomDebug.LogError("[HOB] Hide " + Name + " " + stored);
                Hide();
                StopWaiting();
                if (appearInGame) Wait(GameActions.GameStarted);
                else if (appearInMenu) appearNow = true;
                else Wait(GameActions.DialogsFinished);
            }
        }
        onInit.Invoke(level);
        // Coming in at once still waits for the parts to switch their looks for the level.
        if (appearNow) Appear();
    }

    private void Show()
    {
        CustomDebug.LogError("[HOB] Show " + Name);
        if (appearable is not null) appearable.Show();
        else SceneObject.SetActive(true);
    }

    private void Hide()
    {
        if (appearable is not null) appearable.Hide();
        else SceneObject.SetActive(false);
    }

    private void Wait(GameActions trigger)
    {
        if (bus is null)
        {
            Appear();
            return;
        }
        waitingToAppear = true;
        bus.OnSignal(trigger, appearTrigger, "");
    }

    private void Appear()
    {
        StopWaiting();
        if (!this.IsAlive()) return;
        if (appearable is not null)
        {
            var target = appearable;
            target.ShowVFX(target.Show, null);
        }
        else SceneObject.SetActive(true);
        if (Storage is { } storage) storage.SetInt(StoredKey(Name, houseOfAppearance), 1);
    }

    private void StopWaiting()
    {
        if (!waitingToAppear) return;
        waitingToAppear = false;
        bus?.RemoveListener(GameActions.GameStarted, appearTrigger);
        bus?.RemoveListener(GameActions.DialogsFinished, appearTrigger);
    }

    private static Lumora.Engine.Storage.IStoredSettings? Storage => Application.Current?.Settings;
}
