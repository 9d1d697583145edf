using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Shop;
using Lumora.Game.Economy.Wallets;

namespace Lumora.Game.Tests.Economy.Shop;

/// <summary>
/// The shipped shop and crystal shortage panel on a headless scene with the wallets, the store
/// given (none: a normal build's shop) and every bus signal recorded.
/// </summary>
internal sealed class ShopFixture : IDisposable
{
    public ShopFixture(IStore? store, int crystals = 0, IStoredSettings? settings = null)
    {
        Economy = new EconomyFixture(settings: settings);
        Crystals = Economy.AddWallet(Wallet.CurrencyType.crystals, crystals);
        Happiness = Economy.AddWallet(Wallet.CurrencyType.happiness);
        Economy.AddWallet(Wallet.CurrencyType.lifes, 5);
        var content = ContentServices.Attach(Economy.Host.App, ContentRoot.FindInRepository()!);
        content.Database.BeginSceneLoad();
        Shop = Economy.Host.Scene.Instantiate(content.Database.Load<SceneObject>("Menus/Shop.prefab")).GetComponent<ShopPanel>()!;
        Shortage = Economy.Host.Scene.Instantiate(content.Database.Load<SceneObject>("Menus/NotEnoughCrystals.prefab")).GetComponent<NotEnoughCrystals>()!;
        Shop.Store = store;
        // Heard from the start: a purchase left ungranted is granted as the shop starts.
        Bus.OnSignal<GameActions>((action, data) => Signals.Add((action, data)));
        Shop.Init(Bus);
        Shortage.Init(Bus);
        Economy.Step();
    }

    public EconomyFixture Economy { get; }

    public DataBus Bus => Economy.Bus;

    public ShopPanel Shop { get; }

    public NotEnoughCrystals Shortage { get; }

    public Wallet Crystals { get; }

    public Wallet Happiness { get; }

    public List<(GameActions action, IDataProvider? data)> Signals { get; } = new();

    public int Count(GameActions action) => Signals.Count(s => s.action == action);

    public IDataProvider? Last(GameActions action) => Signals.Last(s => s.action == action).data;

    public void Press(IDataProvider? payload = null) => Bus.Signal(GameActions.BtnShopPressed, payload);

    /// <summary>The cards whose objects are on, in order: big, small, then the expand button.</summary>
    public List<BigKit> ShownCards()
    {
        var all = Shop.BigKits.Concat(Shop.SmallKits).Append(Shop.ExpandButton!).Cast<BigKit>();
        return all.Where(k => k.SceneObject.ActiveSelf).ToList();
    }

    public void StepSeconds(float seconds) => Economy.Host.StepSeconds(seconds);

    public void Dispose() => Economy.Dispose();
}
