namespace Lumora.Game.Economy.Wallets;

/// <summary>
/// The wallet of rewarded-ad views (currency <see cref="Wallet.CurrencyType.ads"/>), which also
/// stores when it was last saved (key + "LastExecuteTime", ISO-8601 UTC). An empty wallet refills
/// with <see cref="RESET_AMOUNT_VIEW_ADVERTISEMENT"/> views a day after that time
/// (<see cref="AllowsAd"/>). The game scene places it; a wallet made on demand is a plain one.
/// </summary>
public sealed class AdsWallet : Wallet
{
    /// <summary>The views one refill adds.</summary>
    public const int RESET_AMOUNT_VIEW_ADVERTISEMENT = 5;

    /// <summary>How long an empty wallet waits for its refill.</summary>
    public static readonly TimeSpan RefillPeriod = TimeSpan.FromHours(24);

    /// <summary>The last credit of this run, or after a load the time of the last save (UTC).</summary>
    public DateTime LastExecuteTime { get; set; }

    /// <summary>The stored-settings key of the stamp.</summary>
    public string StampKey => Key + "LastExecuteTime";

    private DateTime Now => (Application?.WallClock ?? TimeProvider.System).GetUtcNow().UtcDateTime;

    /// <summary>Credits like any wallet, then stamps the credit and saves again; 0 or less does nothing.</summary>
    public override void Add(int value)
    {
        if (value <= 0) return;
        base.Add(value);
        LastExecuteTime = Now;
        Save();
    }

    /// <summary>Saves the balance, then stamps the moment of saving (so spending a view moves the stamp too).</summary>
    public override void Save()
    {
        base.Save();
        if (RequireSettings() is { } settings) StoredStamp.Write(settings, StampKey, Now);
    }

    /// <summary>Loads the balance and the stamp; a missing or unreadable stamp counts as now and is stored so.</summary>
    public override void Load()
    {
        base.Load();
        var settings = RequireSettings();
        // A save stamped in the future would put the refill off past its day.
        if (settings is not null && StoredStamp.TryReadNoLaterThan(settings, StampKey, Now, out var stamp))
        {
            LastExecuteTime = stamp;
            return;
        }
        LastExecuteTime = Now;
        if (settings is not null) StoredStamp.Write(settings, StampKey, LastExecuteTime);
    }

    /// <summary>The refill: <see cref="RESET_AMOUNT_VIEW_ADVERTISEMENT"/> views, stamped now.</summary>
    public void Reset()
    {
        Add(RESET_AMOUNT_VIEW_ADVERTISEMENT);
        Save();
    }

    /// <summary>
    /// Whether a rewarded ad may be offered: yes while views are left; an empty wallet a day or more
    /// after its stamp is refilled first and then allows it; otherwise no. Each watched ad then
    /// spends one view.
    /// </summary>
    public bool AllowsAd()
    {
        Init();
        if (amount > 0) return true;
        if (Now - LastExecuteTime < RefillPeriod) return false;
        Reset();
        return true;
    }
}
