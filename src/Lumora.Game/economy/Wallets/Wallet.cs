using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Diagnostics;
using EngineApplication = Lumora.Engine.Hosting.Application;

namespace Lumora.Game.Economy.Wallets;

/// <summary>
/// The stored balance of one currency. Every earning and payment goes through <see cref="Add"/>
/// and <see cref="Spend"/>, and each change is written to the stored settings at once
/// ("Wallet_" + currency + "_" + description, the balance as decimal text), so a balance survives
/// a crash right after the change. Callers never keep a wallet of their own: they ask
/// <see cref="GetWallet"/> by currency. Main thread only; <see cref="onValueChanged"/> runs inside
/// the change, and a listener may add or spend again from there.
/// </summary>
public class Wallet : Component
{
    /// <summary>The currencies; the lower-case names are part of the stored keys and must not change.</summary>
    public enum CurrencyType
    {
        happiness = 0,
        crystals = 1,
        lifes = 2,
        real = 3,
        ads = 4,
    }

    // Ordered by registration; it outlives a scene reload, and the look-up drops what went with the old scene.
    private static readonly List<Wallet> wallets = new();

    /// <summary>The second half of the wallet's identity; every caller in the game asks with an empty one.</summary>
    public string description = string.Empty;

    public CurrencyType currency = CurrencyType.happiness;

    /// <summary>The balance of a player with no stored balance yet.</summary>
    public int startAmount;

    /// <summary>A test switch: every spend first credits twice its amount.</summary>
    public bool developerMode;

    private bool warnedNoStorage;

    /// <summary>After every change of the balance and after a load, with this wallet.</summary>
    public event Action<Wallet>? onValueChanged;

    /// <summary>The balance; changed only by <see cref="Add"/>, <see cref="Spend"/> and <see cref="Load"/>.</summary>
    public int amount { get; protected set; }

    /// <summary>Whether <see cref="Init"/> has registered and loaded the wallet.</summary>
    public bool inited { get; private set; }

    /// <summary>The stored-settings key of the balance.</summary>
    public string Key => "Wallet_" + currency + "_" + description;

    /// <summary>The stored settings of the running application, or null outside one.</summary>
    protected IStoredSettings? Settings => Application?.Settings ?? EngineApplication.Current?.Settings;

    /// <summary>
    /// The wallet of <paramref name="currency"/>: among the registered wallets, then those found in
    /// the running scene, the first of that currency (with a non-empty <paramref name="description"/>,
    /// the first whose description is exactly it). With none, a new object "Wallet" + currency is
    /// made with a wallet that loads the stored balance of its key. Never null.
    /// </summary>
    /// <exception cref="InvalidOperationException">No application is running.</exception>
    public static Wallet GetWallet(CurrencyType currency, string? description = "")
    {
        description ??= string.Empty;
        var found = FindRegistered(currency, description);
        if (found is not null) return found;

        var app = EngineApplication.Current ?? throw new InvalidOperationException("Wallets need a running application.");
        foreach (var wallet in app.Scene.FindAll<Wallet>())
        {
            if (wallet.currency != currency || wallets.Contains(wallet)) continue;
            wallets.Add(wallet);
            wallet.Init();
        }
        found = FindRegistered(currency, description);
        if (found is not null) return found;

        var created = app.Scene.CreateObject("Wallet" + currency).AddComponent<Wallet>();
        created.currency = currency;
        created.description = description;
        created.Init();
        return created;
    }

    /// <summary>Registers the wallet and loads its balance, once.</summary>
    public void Init()
    {
        if (inited) return;
        // Set first: a listener fired by the load may already add or spend.
        inited = true;
        if (!wallets.Contains(this)) wallets.Add(this);
        Load();
    }

    /// <summary>Credits <paramref name="value"/>, saves and tells the listeners; 0 or less does nothing.</summary>
    public virtual void Add(int value)
    {
        if (value <= 0) return;
        Init();
        amount = (int)Math.Min((long)amount + value, int.MaxValue);
        Save();
        onValueChanged?.Invoke(this);
    }

    /// <summary>
    /// Pays <paramref name="value"/> when the balance holds it (a balance equal to it ends at 0):
    /// true when paid. A short balance changes nothing and tells no one. An amount of 0 or less is
    /// refused: a negative payment would credit the player.
    /// </summary>
    public bool Spend(int value)
    {
        if (value <= 0)
        {
            Log.Warning($"[Wallet] Refused to spend {value} {currency}: a payment must be above 0.");
            return false;
        }
        Init();
        if (developerMode) Add(2 * value);
        if (amount < value) return false;
        amount -= value;
        Save();
        onValueChanged?.Invoke(this);
        return true;
    }

    /// <summary>Writes the balance as decimal text.</summary>
    public virtual void Save()
    {
        CustomDebug.Log("Save " + currency + " " + description + " " + amount);
        if (RequireSettings() is { } settings) settings.SetString(Key, amount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Reads the stored balance (<see cref="startAmount"/> when there is none; 0 for text that is no whole number or a balance below 0, stored again) and tells the listeners.</summary>
    public virtual void Load()
    {
        var start = startAmount.ToString(CultureInfo.InvariantCulture);
        var text = RequireSettings()?.GetString(Key, start) ?? start;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var loaded))
        {
            Log.Warning($"[Wallet] The stored balance '{Key}' = \"{text}\" is not a whole number; it counts as 0.");
            loaded = 0;
        }
        else if (loaded < 0)
        {
            // No payment takes a balance below 0; only a damaged save holds one.
            Log.Warning($"[Wallet] The stored balance '{Key}' = {loaded.ToString(CultureInfo.InvariantCulture)} is below 0; it counts as 0.");
            loaded = 0;
            RequireSettings()?.SetString(Key, "0");
        }
        amount = loaded;
        onValueChanged?.Invoke(this);
    }

    protected override void Start() => Init();

    /// <summary>The stored settings, or null with one warning per wallet (the balance then lives for this run only).</summary>
    protected IStoredSettings? RequireSettings()
    {
        var settings = Settings;
        if (settings is null && !warnedNoStorage)
        {
            warnedNoStorage = true;
            Log.Warning($"[Wallet] No stored settings: the {currency} balance is kept for this run only.");
        }
        return settings;
    }

    private static Wallet? FindRegistered(CurrencyType currency, string description)
    {
        Wallet? first = null;
        for (var i = 0; i < wallets.Count; i++)
        {
            var wallet = wallets[i];
            if (!IsLive(wallet))
            {
                wallets.RemoveAt(i--);
                continue;
            }
            wallet.Init();
            if (wallet.currency != currency) continue;
            if (description.Length == 0 || wallet.description == description)
            {
                first ??= wallet;
            }
        }
        return first;
    }

    // A wallet of an unloaded scene, or of an application that is no longer the running one, is gone.
    private static bool IsLive(Wallet wallet) =>
        wallet.IsAlive() && wallet.SceneObject.IsAlive() && wallet.Scene is { } scene
        && ReferenceEquals(scene.Application, EngineApplication.Current) && ReferenceEquals(scene, scene.Application.Scene);
}
