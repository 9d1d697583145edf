using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Economy.Gifts;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Presentation.Rewards;

namespace Lumora.Game.Tests.Economy.Gifts;

/// <summary>
/// A main menu's gift bar on a 1920 × 1080 canvas: a 600-wide fill whose left edge is at x −300,
/// six reward cards with their start and target places, the three counters the icons fly to, the
/// house carrying the milestones, the wallets, and every bus signal recorded. Levels are reported
/// to the level controller as the level flow does.
/// </summary>
internal sealed class GiftsFixture : IDisposable
{
    public const float FillWidth = 600f;

    /// <param name="dataFolder">A data folder whose stored settings outlive the fixture; none keeps them for the fixture only.</param>
    public GiftsFixture(string? dataFolder = null)
    {
        Economy = new EconomyFixture(dataFolder);
        LevelController.Instance.Reset();
        LevelController.Instance.AllowSubscription();
        var scene = Economy.Host.Scene;
        Crystals = Economy.AddWallet(Wallet.CurrencyType.crystals);
        Happiness = Economy.AddWallet(Wallet.CurrencyType.happiness);
        Canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        var root = scene.CreateObject("GiftBar", Canvas.SceneObject);
        RectTransform.Of(root);
        Bar = root.AddComponent<GiftProgress>();
        var bar = Create("Bar", root);
        Bar.bar = bar;
        Bar.battlePassRect = RectTransform.Of(Create("Rect", bar));
        Bar.battlePassRect.SizeDelta = new Vector2(FillWidth, 40);
        var fill = Create("Fill", Bar.battlePassRect.SceneObject);
        Bar.battlePassFill = RectTransform.Of(fill);
        Bar.battlePassFill.Pivot = new Vector2(0f, 0.5f);
        Bar.battlePassFill.AnchoredPosition = new Vector2(-FillWidth / 2, 0);
        Bar.battlePassFill.SizeDelta = new Vector2(FillWidth, 40);
        Bar.progressBar = fill.AddComponent<Image>();
        Bar.lblMilestone = Create("Number", bar).AddComponent<Text>();
        Bar.regularGift = Create("Regular", bar);
        Bar.superGift = Create("Super", bar);
        var marker = new SceneObject("Marker");
        RectTransform.Of(marker);
        marker.AddComponent<GiftFromGiftProgress>();
        Bar.markerTemplate = marker;

        var panel = Create("GiftPanel", root);
        Bar.giftPanelAnimator = panel.AddComponent<Lumora.Engine.Animation.Animator>();
        panel.SetActive(false);
        for (var i = 0; i < 6; i++)
        {
            Bar.startPositions.Add(Create("Start" + i, panel));
            Bar.endPositions.Add(Create("End" + i, panel));
        }
        for (var i = 0; i < 3; i++)
        {
            var card = Create("Card" + i, panel);
            Create("Icon", card).AddComponent<Image>();
            Create("SubIcon", card).AddComponent<Image>();
            Create("Clock", card);
            Create("Text", card).AddComponent<Text>();
            card.AddComponent<Lumora.Game.Presentation.Effects.LerpPosition>();
            Bar.giftsIcons.Add(card);
        }
        Bar.crystalsWallet = Target("CrystalsCounter", new Vector2(-800, 480));
        Bar.happinessWallet = Target("HappinessCounter", new Vector2(-500, 480));
        Bar.boostersFlyTarget = Target("BoostersButton", new Vector2(800, -400));

        var icon = Create("Icon", Canvas.SceneObject);
        Icon = icon.AddComponent<FlyingCoin>();
        icon.AddComponent<Image>();
        icon.SetActive(false);

        House = scene.CreateObject("House").AddComponent<House>();
        House.gifts = Gifts;
        House.Init();
        Bus.OnSignal<GameActions>((action, data) => Signals.Add((action, data)));
    }

    public EconomyFixture Economy { get; }

    public DataBus Bus => Economy.Bus;

    public Canvas Canvas { get; }

    public GiftProgress Bar { get; }

    public House House { get; }

    public HouseGifts Gifts { get; } = new();

    public Wallet Crystals { get; }

    public Wallet Happiness { get; }

    /// <summary>An inactive flying-icon template.</summary>
    public FlyingCoin Icon { get; }

    public List<(GameActions action, IDataProvider? data)> Signals { get; } = new();

    public int Count(GameActions action) => Signals.Count(s => s.action == action);

    /// <summary>Milestones at <paramref name="levels"/>, each with one reward (none: an empty list).</summary>
    public void Milestones(int inGroup, int min, params int[] levels)
    {
        Gifts.numInGroup = inGroup;
        Gifts.minInGroup = min;
        foreach (var level in levels) Gifts.gifts.Add(new HouseGifts.Settings { level = level });
    }

    /// <summary>A live gift of kind T with the fixture's flying icon.</summary>
    public T AddGift<T>() where T : Gift, new()
    {
        var gift = Economy.Host.Scene.CreateObject(typeof(T).Name).AddComponent<T>();
        switch (gift)
        {
            case CrystalsGift c: c.flyingIcon = Icon; break;
            case HappinessGift h: h.flyingIcon = Icon; break;
            case BoosterGift b: b.flyingIcon = Icon; break;
        }
        return gift;
    }

    public void Init() => Bar.Init(Bus, null);

    /// <summary>Shows the gift panel with its cards, as the claim sequence does before the payout.</summary>
    public void ShowPanel() => Bar.giftPanelAnimator!.SceneObject.SetActive(true);

    public void ReportLevel(int level, int house = 1) =>
        LevelController.Instance.Initialize(60f, new Level { Name = "Level" + level, levelNumber = level }, house, Bus);

    public void DialogsFinished() => Bus.Signal(GameActions.DialogsFinished, new DataBox());

    /// <summary>The live flying icons.</summary>
    public int FlyingIcons() => Economy.Host.Scene.FindAll<FlyingCoin>().Count(c => c.IsActiveAndEnabled);

    public void Step(int frames = 1) => Economy.Step(frames);

    public void StepSeconds(float seconds) => Economy.Host.StepSeconds(seconds);

    public bool StepUntil(Func<bool> done, int frames = 600) => Economy.Host.StepUntil(done, frames);

    public void Dispose()
    {
        Economy.Dispose();
        LevelController.Instance.Reset();
        LevelController.Instance.AllowSubscription();
    }

    private SceneObject Create(string name, SceneObject parent)
    {
        var o = Economy.Host.Scene.CreateObject(name, parent);
        RectTransform.Of(o);
        return o;
    }

    private SceneObject Target(string name, Vector2 at)
    {
        var o = Create(name, Canvas.SceneObject);
        RectTransform.Of(o).AnchoredPosition = at;
        return o;
    }
}
