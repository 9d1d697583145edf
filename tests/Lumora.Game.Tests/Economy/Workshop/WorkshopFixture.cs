using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Economy.Workshop;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Core.Startup;
using Lumora.Game.Tests.Services;
using Microsoft.Extensions.Time.Testing;
using Lumora.Game.Testing.Story;

namespace Lumora.Game.Tests.Economy.Workshop;

/// <summary>
/// The shipped scene headless, with a calendar the test moves and stored settings that outlive the
/// fixture (so a second fixture on them is the game started again), played on the sample level as
/// level 5 of house 1 so that the main menu, the journal and its items are all there. Every bus
/// signal is written down with the engine time it came at.
/// </summary>
public sealed class WorkshopFixture : IDisposable
{
    public static readonly DateTimeOffset Noon = new(2026, 12, 26, 12, 0, 0, TimeSpan.Zero);

    public WorkshopFixture(IStoredSettings? stored = null, FakeTimeProvider? calendar = null, int levelNumber = 5)
    {
        AssemblerFixture.ResetProcessState();
        Stored = stored ?? WatchedStory.Seen<IStoredSettings>(new MemoryStoredSettings());
        Calendar = calendar ?? new FakeTimeProvider(Noon);
        Host = new HeadlessHost(new ApplicationOptions { Settings = Stored, WallClock = Calendar });
        ContentServices.Attach(Host.App, ContentRoot.FindInRepository()!);
        Host.App.Scenes.LoadNow("Scenes/Main");
        Bus = Host.Scene.FindFirst<Assembler>()!.dataBus;
        foreach (var action in Enum.GetValues<GameActions>())
            Bus.OnSignal(action, (a, data) => Signals.Add((a, data, Host.App.Time.Time)));
        Bus.OnSignal((name, data) => TextSignals.Add((name, data)));
        var level = AutoplayLevels.Load(Host.App);
        level.levelNumber = levelNumber;
        AutoplayLevels.PlayNext(Bus, level);
        Assert.True(Host.StepUntil(() => Journal is { inited: true } && Count(GameActions.DialogsFinished) > 0, 900), "the journal never started");
        Host.Step(2);
    }

    public LogCapture Log { get; } = new();

    public IStoredSettings Stored { get; }

    public FakeTimeProvider Calendar { get; }

    public HeadlessHost Host { get; }

    public IDataBus Bus { get; }

    public List<(GameActions action, IDataProvider? data, float at)> Signals { get; } = new();

    public List<(string name, IDataProvider? data)> TextSignals { get; } = new();

    public JournalPanelControl Journal => Host.Scene.FindFirst<JournalPanelControl>()!;

    public DeliveryPanel Popup => Host.Scene.FindFirst<DeliveryPanel>()!;

    public DeliveryBox Column => Host.Scene.FindFirst<DeliveryBox>()!;

    public ConversionCurrency Conversion => Host.Scene.FindFirst<ConversionCurrency>()!;

    public MainMenu Menu => Host.Scene.FindFirst<MainMenu>()!;

    public Wallet Happiness => Wallet.GetWallet(Wallet.CurrencyType.happiness, string.Empty);

    public Wallet Crystals => Wallet.GetWallet(Wallet.CurrencyType.crystals, string.Empty);

    public DateTime Now => Calendar.GetUtcNow().UtcDateTime;

    public int Count(GameActions action) => Signals.Count(s => s.action == action);

    public IEnumerable<IDataProvider?> Payloads(GameActions action) => Signals.Where(s => s.action == action).Select(s => s.data);

    /// <summary>Sets a balance to exactly <paramref name="amount"/>.</summary>
    public static void SetBalance(Wallet wallet, int amount)
    {
        if (wallet.amount > amount) wallet.Spend(wallet.amount - amount);
        if (wallet.amount < amount) wallet.Add(amount - wallet.amount);
    }

    /// <summary>Buys the next level of item <paramref name="index"/> with exactly its price in hand.</summary>
    public void Buy(int index)
    {
        var item = Journal.items[index];
        var next = item.upgrades[Journal.LoadItemLevel(index) + 1];
        SetBalance(Happiness, next.MoneyCost);
        SetBalance(Crystals, next.CrystalCost);
        Journal.OpenItemInfo(index);
        Journal.UpgradeItemButtonClick();
    }

    /// <summary>The facade's only ads provider, whose answers the test gives.</summary>
    public RecordingAdsProvider Ads() => RecordingAdsProvider.Alone();

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        AssemblerFixture.ResetProcessState();
    }
}
