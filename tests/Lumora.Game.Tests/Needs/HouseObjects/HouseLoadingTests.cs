/*
 * Checks how ImplementHouse loads a house through the bus, makes the entries due by level, and
 * brings in those with an appearance effect. The constructor clears shared state, builds a House1
 * template and publishes a loader and house index 1. A test lists entries with Entry, loads the
 * house with Load, and may replay it on the same live house with SoftReset. Copy and Copies look
 * at the live house's children, and the nested Appearing records the calls each one receives.
 */
using Lumora.Engine.Animation;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tests.Needs.HouseObjects;

public sealed class HouseLoadingTests : IDisposable
{
    /// <summary>
    /// Settings are kept in memory, so the AlreadyAppeared flags last through a soft reset but not
    /// into another test.
    /// </summary>
    private readonly HeadlessHost host = new(new ApplicationOptions { Settings = new MemoryStoredSettings() });
    private readonly DataBus bus = new();
    private readonly SceneObject template = new("House1");
    private readonly ImplementHouse implementer;
    private bool reported;

    public HouseLoadingTests()
    {
        // The level controller and the named events are static and outlive a test, so they are
        // cleared here as well as in Dispose.
        LevelController.Instance.Reset();
        LevelController.Instance.AllowSubscription();
        EventDelegate.Clear();
        var house = template.AddComponent<House>();
        // The sofa is a child of the template and not an entry in its objects list, so it comes
        // with the house at any level.
        var sofa = new SceneObject("Sofa");
        sofa.SetParent(template);
        sofa.AddComponent<HouseObject>();
        bus.AddDataProvider<IResourcesProvider>("ResourcesProvider", new DataBox("ResourcesProvider", new HouseLoader(template)));
        // The index becomes part of the path: 1 asks for House1/House.prefab, the one path
        // HouseLoader answers.
        bus.AddDataProvider<int>("CurrentHouseInd", new DataBox("CurrentHouseInd", 1));
        implementer = host.Scene.CreateObject("ImplementHouse").AddComponent<ImplementHouse>();
        House = house;
    }

    /// <summary>
    /// The template's component. Entries must be added to its list before Load, because Live is the
    /// loaded house and a separate object tree.
    /// </summary>
    private House House { get; }

    private House Live => implementer.house!;

    public void Dispose()
    {
        LevelController.Instance.Reset();
        EventDelegate.Clear();
        host.Dispose();
    }

    /// <summary>
    /// Adds a gated entry to the template's list without making it a child. The returned component
    /// belongs to that entry, so tests use Copy to see what happened in the live house.
    /// </summary>
    private Appearing Entry(string name, int from, bool handle = false, bool inGame = false, bool inMenu = false, bool debug = false)
    {
        var entry = new SceneObject(name);
        var gate = entry.AddComponent<HouseObject>();
        gate.useFromLevel = from;
        gate.handleAppearence = handle;
        gate.appearInGame = inGame;
        gate.appearInMenu = inMenu;
        gate.debug = debug;
        var look = entry.AddComponent<Appearing>();
        House.objects.Add(gate);
        return look;
    }

    private void Load(int level)
    {
        // Implement comes before Initialize, and the report arrives only after both. StepUntil is
        // bounded, so a load that never reports fails the test instead of hanging it.
        implementer.Implement(bus, ok => reported = ok);
        LevelController.Instance.Initialize(60, new Level { levelNumber = level }, 1, bus);
        Assert.True(host.StepUntil(() => reported, 30));
    }

    private void SoftReset(int level)
    {
        // Must be cleared first, or StepUntil would return at once on the flag left by the
        // previous load.
        reported = false;
        LevelController.Instance.Reset();
        implementer.Reset(ok => reported = ok);
        host.Step();
        LevelController.Instance.Initialize(60, new Level { levelNumber = level }, 1, bus);
        Assert.True(host.StepUntil(() => reported, 30));
    }

    /// <summary>
    /// Null when the level made no such entry. Only direct children of the live house are searched.
    /// </summary>
    private Appearing? Copy(string name) => Live.SceneObject.Children.FirstOrDefault(c => c.Name == name)?.GetComponent<Appearing>();

    private int Copies(string name) => Live.SceneObject.Children.Count(c => c.Name == name);

    /// <summary>
    /// An entry from level 5 is missing on level 4, made but hidden on level 5, and shown on level
    /// 6.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(4, false, false)]
    [InlineData(5, true, false)]
    [InlineData(6, true, true)]
    public void AnEntryFromLevelFiveIsMadeOnItsLevelHiddenAndShownFromTheNextOn(int level, bool made, bool shown)
    {
        Entry("Lamp", 5);
        Entry("Always", -1);

        Load(level);

        Assert.Equal(made, Copy("Lamp") is not null);
        if (made)
        {
            Assert.Equal(shown, Copy("Lamp")!.shown);
            // The live copy points back to the listed entry it was made from.
            Assert.Same(House.objects[0], Copy("Lamp")!.GetComponent<HouseObject>()!.prefab);
        }
        // An entry for every level is never made from the list; the house's own objects show on every level.
        Assert.Null(Copy("Always"));
        Assert.True(Live.SceneObject.Children.Single(c => c.Name == "Sofa").ActiveSelf);
    }

    [Fact]
    public void AnObjectThatAppearsInGameComesInWithItsEffectOncePerHouseAndAReplayShowsItAtOnce()
    {
        Entry("Swing", 5, handle: true, inGame: true);
        Load(5);
        var swing = Copy("Swing")!;
        Assert.False(swing.shown);
        // The key joins the object's name and the house index, so the same object in another house
        // would have its own flag.
        Assert.Equal(0, host.App.Settings.GetInt("AlreadyAppearedSwing_1"));

        bus.Signal(GameActions.DialogsFinished);
        Assert.False(swing.shown);
        bus.Signal(GameActions.GameStarted);

        // Loading hides the object, the dialogues' end changes nothing, and the start of play runs
        // the effect, which shows the object through its callbacks.
        Assert.Equal(new[] { "Hide", "ShowVFX", "Show" }, swing.calls);
        Assert.Equal(1, host.App.Settings.GetInt("AlreadyAppearedSwing_1"));
        bus.Signal(GameActions.GameStarted);
        Assert.Single(swing.calls, "ShowVFX");

        // Emptied so that only the replay's calls remain. The reset keeps the same live copy, so
        // the reference is still valid, and the stored flag makes it show without the effect.
        swing.calls.Clear();
        SoftReset(5);
        Assert.Equal(new[] { "Show" }, swing.calls);
        Assert.Equal(1, Copies("Swing"));
    }

    [Fact]
    public void InDebugTheObjectComesInWithItsEffectOnEveryReplay()
    {
        Entry("Swing", 5, handle: true, inGame: true, debug: true);
        Load(5);
        bus.Signal(GameActions.GameStarted);
        SoftReset(5);
        bus.Signal(GameActions.GameStarted);

        // One effect per start of play: the first run stores the flag, but debug ignores it after
        // the reset.
        Assert.Equal(2, Copy("Swing")!.calls.Count(c => c == "ShowVFX"));
    }

    /// <summary>
    /// inGame decides first, whatever inMenu says, and waits for GameStarted. With neither set the
    /// object waits for DialogsFinished, and inMenu alone shows it during loading.
    /// </summary>
    [Theory]
    [InlineData(true, true, "GameStarted")]
    [InlineData(true, false, "GameStarted")]
    [InlineData(false, false, "DialogsFinished")]
    [InlineData(false, true, "at once")]
    public void TheAppearanceWaitsForPlayForTheDialoguesOrNothing(bool inGame, bool inMenu, string trigger)
    {
        Entry("Swing", 3, handle: true, inGame: inGame, inMenu: inMenu);
        Load(3);
        var swing = Copy("Swing")!;

        Assert.Equal(trigger == "at once", swing.shown);
        Assert.Equal(trigger == "at once" ? 1 : 0, host.App.Settings.GetInt("AlreadyAppearedSwing_1"));
        // Sends the signal the row does not wait for first, to show that it has no effect; the
        // awaited one follows. In the "at once" row both signals leave the object shown.
        bus.Signal(trigger == "GameStarted" ? GameActions.DialogsFinished : GameActions.GameStarted);
        Assert.Equal(trigger == "at once", swing.shown);
        bus.Signal(trigger == "GameStarted" ? GameActions.GameStarted : GameActions.DialogsFinished);
        Assert.True(swing.shown);
    }

    [Fact]
    public void ASoftResetFromLevelFourToFiveMakesTheEntriesDueAtFiveAndInitialisesTheOthersAgain()
    {
        Entry("Rug", 2);
        Entry("Lamp", 5);
        var levels = new List<int>();
        Load(4);
        // Added after the first load, so the list misses level 4 and records only the later
        // initialisation at level 5.
        Copy("Rug")!.GetComponent<HouseObject>()!.onInit.AddListener(levels.Add);
        Assert.Null(Copy("Lamp"));

        SoftReset(5);

        Assert.Equal(1, Copies("Rug"));
        Assert.Equal(1, Copies("Lamp"));
        Assert.Equal(new[] { 5 }, levels);
        Assert.True(Copy("Rug")!.shown);
        Assert.False(Copy("Lamp")!.shown);
        // Lamp was made at level 5, so level 6 shows that same copy and must not make a second.
        SoftReset(6);
        Assert.True(Copy("Lamp")!.shown);
        Assert.Equal(1, Copies("Lamp"));
    }

    [Fact]
    public void TheHouseIsPublishedAndPlayStartsAreForwardedToTheNamedEvent()
    {
        Load(1);
        var started = 0;
        EventDelegate.GetEvent("GameStarted").AddListener((_, _) => started++);
        bus.Signal(GameActions.GameStarted);

        House? published = null;
        // The provider is already registered, so the callback must run before the next line reads
        // published.
        bus.GetProviderAsync<House>("House", p => published = p.Get<House>("House"));
        Assert.Same(Live, published);
        Assert.Equal(1, started);
    }

    [Fact]
    public void AMissingHouseTemplateIsLoggedAsAnErrorWithItsPathAndLoadingWaits()
    {
        using var log = new Lumora.Engine.Diagnostics.LogCapture();
        var missing = new DataBus();
        missing.AddDataProvider<IResourcesProvider>("ResourcesProvider", new DataBox("ResourcesProvider", new HouseLoader(new SceneObject("Elsewhere"))));
        // Index 2 leads to a path that HouseLoader answers with null, whatever template it holds.
        missing.AddDataProvider<int>("CurrentHouseInd", new DataBox("CurrentHouseInd", 2));

        implementer.Implement(missing, ok => reported = ok);
        host.Step(10);

        // Ten frames pass with no report, because the callback is not called while the house is
        // missing.
        Assert.False(reported);
        Assert.Contains(log.Messages(Lumora.Engine.Diagnostics.LogLevel.Error), m => m.Contains("House2/House.prefab", StringComparison.Ordinal));
    }

    /// <summary>Records how the house object shows and hides it.</summary>
    private sealed class Appearing : Component, IAppearable
    {
        public readonly List<string> calls = new();

        public bool shown;

        public void Show()
        {
            calls.Add("Show");
            shown = true;
        }

        public void Hide()
        {
            calls.Add("Hide");
            shown = false;
        }

        /// <summary>
        /// Runs both callbacks at once, so a test needs no frames for the effect. The call is
        /// recorded before them, which puts ShowVFX ahead of the Show that follows from it.
        /// </summary>
        public void ShowVFX(Action? onMiddle, Action? onFinish)
        {
            calls.Add("ShowVFX");
            onMiddle?.Invoke();
            onFinish?.Invoke();
        }
    }

    /// <summary>
    /// Answers inside the call, so loading adds no wait. Only the generic LoadAsync can return the
    /// house; the other loads give null or an empty list.
    /// </summary>
    private sealed class HouseLoader(SceneObject house) : IResourcesProvider
    {
        public bool Inited => true;

        public float Progress => 1;

        public void Init(IDataProvider data) { }

        public void Unload(object asset) { }

        public void LoadAsync(string path, Action<object?> onFinish) => onFinish(null);

        public void LoadAsync(string path, Type type, Action<object?> onFinish) => onFinish(null);

        public void LoadAsync<T>(string path, Action<T?> onFinish) where T : class =>
            onFinish(path == "House1/House.prefab" ? house.GetComponent<T>() : null);

        public void LoadAllAsync<T>(string path, Action<List<T?>> onFinish) where T : class => onFinish(new List<T?>());

        public void Release() { }
    }
}
