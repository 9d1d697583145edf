using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Economy.Lives;

// The owed life, the recovery of lives over time, the end of infinite lives and the timer label.
public sealed partial class Lifes
{
    private enum LabelMode
    {
        None,
        Full,
        Recovery,
        Infinite,
    }

    private LabelMode labelMode;
    private long labelSeconds = -1;
    private bool? showingInfinity;

    /// <summary>
    /// The clock text of a duration: rounded to the whole second, then hours, minutes and seconds of
    /// at least two digits each, joined by ":" (65.4 s is "00:01:05"; hours may have more digits).
    /// </summary>
    public static string SecToTime(double seconds)
    {
        var whole = double.IsFinite(seconds) && seconds > 0 ? (long)Math.Round(seconds, MidpointRounding.AwayFromZero) : 0L;
        var hours = whole / 3600;
        var minutes = whole / 60 % 60;
        var rest = whole % 60;
        return hours.ToString("00", CultureInfo.InvariantCulture) + ":" + minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + rest.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Adds one life, only while fewer than five are left.</summary>
    public void AddLife()
    {
        if (numLifes <= MAX_LIFE - 1) Lives.Add(1);
    }

    protected override void Update()
    {
        if (databus is null) return;
        var now = Now;
        if (infLifesExpStamp is { } expiry)
        {
            ShowInfinity(true);
            var left = (expiry - now).TotalSeconds;
            if (left > 0) ShowClock(LabelMode.Infinite, left);
            else EndInfiniteLives();
        }
        if (recoverStamp is { } start && (now - start).TotalSeconds >= recoverTime) RecoverWholePeriods(now);
        if (recoverStamp is { } running && !infinitLifes) ShowClock(LabelMode.Recovery, Math.Max(recoverTime - (now - running).TotalSeconds, 0));
    }

    private void OnStoryOver(GameActions action, IDataProvider? data) => ShowCounter(true);

    private void ShowCounter(bool shown)
    {
        if (lifeWalletDisplay.IsAlive()) lifeWalletDisplay.SceneObject.SetActive(shown);
    }

    private void OnAllModulesInitialized(GameActions action, IDataProvider? data)
    {
        CustomDebug.Log("[Lifes] AllModulesInitialized");
        // The level's intro and dialogue play over the whole house from here until they signal
        // their end; a counter on top of them would sit on the house front and the speakers.
        ShowCounter(false);
        var settings = Settings;
        var now = Now;
        if (settings is not null)
        {
            // The life and the debt go as one change: a kill between them charges it twice.
            settings.Transact(() =>
            {
                var owed = settings.GetInt(RemoveLifesKey, 0);
                if (owed > 0)
                {
                    // Fails silently at 0 lives: nothing to take, and the debt is cleared all the same.
                    if (!infinitLifes) Lives.Spend(owed);
                    if (!settings.HasKey(LastRecoverStampKey)) StoredStamp.Write(settings, LastRecoverStampKey, now);
                }
                settings.SetInt(RemoveLifesKey, 0);
            });
        }

        if (numLifes <= MAX_LIFE - 1)
        {
            recoverStamp = PeriodStart(now);
            RecoverWholePeriods(now);
        }

        if (tooltip.IsAlive()) tooltip.Enabled = numLifes > MAX_LIFE - 1;
        showingInfinity = null;
        ShowInfinity(infinitLifes);

        OnLifesAmountChanged(Lives);
        if (!listeningToLives)
        {
            Lives.onValueChanged += OnLifesAmountChanged;
            listeningToLives = true;
        }
    }

    // The stored stamp; else the last level start, copied over; else now, stored. A period starts no
    // later than now, so the next life is never more than one period away.
    private DateTime PeriodStart(DateTime now)
    {
        var settings = Settings;
        if (settings is null) return recoverStamp ?? now;
        if (StoredStamp.TryReadNoLaterThan(settings, LastRecoverStampKey, now, out var stamp)) return stamp;
        if (!StoredStamp.TryReadNoLaterThan(settings, LastRecoverStamp2Key, now, out stamp)) stamp = now;
        StoredStamp.Write(settings, LastRecoverStampKey, stamp);
        return stamp;
    }

    /// <summary>
    /// Credits every whole period served since <see cref="recoverStamp"/> (up to five lives) and
    /// moves the stamp on by exactly those periods, so the part of a period already served counts
    /// towards the next life, whether the game was closed or a frame came late.
    /// </summary>
    private void RecoverWholePeriods(DateTime now)
    {
        if (recoverStamp is not { } start) return;
        var elapsed = (now - start).TotalSeconds;
        if (elapsed < recoverTime) return;
        var periods = Math.Floor(elapsed / recoverTime);
        var next = start.AddSeconds(periods * recoverTime);
        var missing = MAX_LIFE - numLifes;
        var full = false;
        // The lives and the stamp they were counted from move as one change: a kill between them
        // would count the same periods again at the next start.
        StoredChange.Run(Settings, () =>
        {
            if (missing > 0) Lives.Add((int)Math.Min(periods, missing));
            full = numLifes > MAX_LIFE - 1;
            if (!full && Settings is { } settings) StoredStamp.Write(settings, LastRecoverStampKey, next);
        });
        if (full) return;
        recoverStamp = next;
        Log.Info("[Lifes] Set to " + StoredStamp.ToText(next));
    }

    private void OnLifesAmountChanged(Wallet wallet)
    {
        var lives = wallet.amount;
        if (lives > MAX_LIFE)
        {
            wallet.Spend(lives - MAX_LIFE);
            return;
        }
        if (lifeWalletDisplay.IsAlive()) lifeWalletDisplay.AdditionBtnSetActive(lives != MAX_LIFE && !infinitLifes);
        if (lives == MAX_LIFE)
        {
            recoverStamp = null;
            Settings?.DeleteKey(LastRecoverStampKey);
            if (!infinitLifes) ShowFull();
        }
    }

    private void EndInfiniteLives()
    {
        infinitLifes = false;
        infLifesExpStamp = null;
        ShowInfinity(false);
        Settings?.DeleteKey(InfLifesExpireKey);
        labelMode = LabelMode.None;
        OnLifesAmountChanged(Lives);
    }

    private void ShowInfinity(bool infinite)
    {
        if (showingInfinity == infinite) return;
        showingInfinity = infinite;
        if (icnInfLifes.IsAlive()) icnInfLifes.SetActive(infinite);
        if (lblLifesNum.IsAlive()) lblLifesNum.SetActive(!infinite);
    }

    // The label is rewritten only when what it shows changes: a clock costs one text a second.
    private void ShowClock(LabelMode mode, double seconds)
    {
        var whole = (long)Math.Round(Math.Max(seconds, 0), MidpointRounding.AwayFromZero);
        if (mode == labelMode && whole == labelSeconds) return;
        labelMode = mode;
        labelSeconds = whole;
        if (recoveryTimerText.IsAlive()) recoveryTimerText.Value = SecToTime(seconds);
    }

    private void ShowFull()
    {
        labelMode = LabelMode.Full;
        labelSeconds = -1;
        if (recoveryTimerText.IsAlive()) recoveryTimerText.Value = Localizer.GetString(FullHealthKey, string.Empty) ?? string.Empty;
    }
}
