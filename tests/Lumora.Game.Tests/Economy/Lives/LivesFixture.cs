/*
 * Builds the scene objects, wallets and Lifes component that the lives tests drive, on top of an
 * EconomyFixture that owns the host, settings, bus and clock. The constructor wires the parts
 * first, then starts recording signals, and calls Init last. Time moves only in two steps: Advance
 * shifts the clock, and Step runs the frames in which Lifes notices it.
 */
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Economy.Wallets;

namespace Lumora.Game.Tests.Economy.Lives;

/// <summary>The lives of a main menu: the wallets, the counter's parts and the offer panel, with every bus signal recorded.</summary>
internal sealed class LivesFixture : IDisposable
{
    /// <summary>
    /// Pass init as false to write stored values before Init reads them, then call Lifes.Init
    /// yourself. A shared dataFolder lets a second fixture find what the first one stored.
    /// </summary>
    public LivesFixture(int lives = 5, int crystals = 0, string? dataFolder = null, bool init = true)
    {
        Economy = new EconomyFixture(dataFolder);
        var scene = Economy.Host.Scene;
        LifeWallet = Economy.AddWallet(Wallet.CurrencyType.lifes, lives);
        Crystals = Economy.AddWallet(Wallet.CurrencyType.crystals, crystals);
        // As the shipped HUD has it: the lives logic on the root, the counter it hides and shows a child.
        var root = scene.CreateObject("Lives");
        var counter = scene.CreateObject("Counter", root);
        Counter = counter.AddComponent<RectTransform>();
        Timer = scene.CreateObject("Timer", counter).AddComponent<Text>();
        Number = scene.CreateObject("Number", counter);
        Infinity = scene.CreateObject("Infinity", counter);
        AddButton = scene.CreateObject("Add", counter);
        Panel = scene.CreateObject("LifeForAd", root);
        Display = counter.AddComponent<LifeWalletDisplay>();
        Display.addBtn = AddButton;
        Lifes = root.AddComponent<Lifes>();
        Lifes.recoveryTimerText = Timer;
        Lifes.lblLifesNum = Number;
        Lifes.icnInfLifes = Infinity;
        Lifes.lifeWalletDisplay = Display;
        Lifes.lifeForAdPanel = Panel.AddComponent<Lumora.Engine.Animation.Animator>();
        // The panel starts hidden, so a test that finds it active knows that Lifes opened it.
        Panel.SetActive(false);
        // Recording begins before Init, so signals sent during Init are kept too.
        Economy.Bus.OnSignal<GameActions>((action, data) => Signals.Add((action, data)));
        Economy.Bus.OnSignal((name, data) => TextSignals.Add((name, data)));
        if (init) Lifes.Init(Bus);
    }

    public EconomyFixture Economy { get; }

    public DataBus Bus => Economy.Bus;

    public Wallet LifeWallet { get; }

    public Wallet Crystals { get; }

    public Lifes Lifes { get; }

    public Text Timer { get; }

    public SceneObject Number { get; }

    public SceneObject Infinity { get; }

    public SceneObject AddButton { get; }

    public SceneObject Panel { get; }

    public LifeWalletDisplay Display { get; }

    public RectTransform Counter { get; }

    public List<(GameActions action, IDataProvider? data)> Signals { get; } = new();

    /// <summary>
    /// Signals named by text instead of by GameActions, such as AdWatched, are kept apart here.
    /// </summary>
    public List<(string name, IDataProvider? data)> TextSignals { get; } = new();

    public DateTime Now => Economy.Now;

    /// <summary>
    /// Null stands for a stamp that is missing or unreadable. The type is written with its full
    /// name because this method's name hides it.
    /// </summary>
    public DateTime? StoredStamp(string key) =>
        Lumora.Game.Economy.StoredStamp.TryRead(Economy.Settings, key, out var t) ? t : null;

    public void WriteStamp(string key, DateTime time) => Lumora.Game.Economy.StoredStamp.Write(Economy.Settings, key, time);

    public void Signal(GameActions action) => Bus.Signal(action, new DataBox());

    /// <summary>
    /// Changes the clock only; call Step afterwards for the counter and the recovered lives to
    /// follow.
    /// </summary>
    public void Advance(double seconds) => Economy.Clock.Advance(TimeSpan.FromSeconds(seconds));

    public void Step(int frames = 1) => Economy.Step(frames);

    public void Dispose() => Economy.Dispose();
}
