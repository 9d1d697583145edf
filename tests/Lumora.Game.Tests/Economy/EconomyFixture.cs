using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Economy.Wallets;
using Microsoft.Extensions.Time.Testing;

namespace Lumora.Game.Tests.Economy;

/// <summary>
/// A headless game scene with a calendar clock the test moves, the stored settings of a real data
/// folder (re-openable from disk) and a bus; wallets are added as the scene would place them.
/// </summary>
internal sealed class EconomyFixture : IDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 12, 26, 12, 0, 0, TimeSpan.Zero);

    /// <param name="settings">Stored settings to play on instead of the data folder's.</param>
    public EconomyFixture(string? dataFolder = null, IStoredSettings? settings = null)
    {
        Permissions.Clear();
        // Infinite lives are process-wide; another test's would be extended by this one's grants.
        Lifes.ForgetInfiniteLives();
        Host = new HeadlessHost(new ApplicationOptions { WallClock = Clock, DataFolder = dataFolder, Settings = settings });
    }

    public FakeTimeProvider Clock { get; } = new(Start);

    public HeadlessHost Host { get; }

    public IStoredSettings Settings => Host.App.Settings;

    public DataBus Bus { get; } = new();

    public DateTime Now => Clock.GetUtcNow().UtcDateTime;

    public T AddWallet<T>(Wallet.CurrencyType currency, int startAmount = 0) where T : Wallet, new()
    {
        var wallet = Host.Scene.CreateObject("Wallet " + currency).AddComponent<T>();
        wallet.currency = currency;
        wallet.startAmount = startAmount;
        return wallet;
    }

    public Wallet AddWallet(Wallet.CurrencyType currency, int startAmount = 0) => AddWallet<Wallet>(currency, startAmount);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Permissions.Clear();
        Lifes.ForgetInfiniteLives();
        Host.Dispose();
    }
}
