/*
 * Tests how lives recover over time, how a started level is charged, how infinite lives run and
 * what the counter shows. One life comes back per 900 seconds up to five, measured from a stored
 * stamp that is removed when lives are full. Most cases write stored values or set the wallet,
 * send AllModulesInitialized to settle what happened while the game was closed, and then compare
 * the count with the stored keys. The count and the infinite lives are static on Lifes, so they
 * are read without an instance.
 */
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Economy.Wallets;

namespace Lumora.Game.Tests.Economy.Lives;

public class LivesTests
{
    // lives, seconds since the stamp, lives after the start, seconds the new stamp lies back (-1: deleted)
    [Theory]
    [InlineData(2, 2000, 4, 200)]
    [InlineData(4, 5000, 5, -1)]
    [InlineData(3, 1800, 5, -1)]
    [InlineData(0, 899, 0, 899)]
    [InlineData(1, 900, 2, 0)]
    [InlineData(0, 100000, 5, -1)]
    public void PeriodsPassedWhileClosedAreCreditedInWholePeriods(int lives, int elapsed, int expected, int stampAgo)
    {
        // For 2 lives and 2000 s, two whole periods pass: lives become 4 and the stamp moves to
        // 200 s ago, so the rest still counts. Reaching five drops the rest and the stamp, as with
        // 4 lives and 5000 s. At 899 s nothing changes; at exactly 900 s one life comes and the
        // rest is 0.
        using var f = new LivesFixture(lives);
        f.WriteStamp(Lifes.LastRecoverStampKey, f.Now.AddSeconds(-elapsed));

        f.Signal(GameActions.AllModulesInitialized);
        f.Step();

        Assert.Equal(expected, Lifes.numLifes);
        if (stampAgo < 0)
        {
            Assert.Null(f.Lifes.recoverStamp);
            Assert.False(f.Economy.Settings.HasKey(Lifes.LastRecoverStampKey));
        }
        else
        {
            Assert.Equal(f.Now.AddSeconds(-stampAgo), f.Lifes.recoverStamp);
            Assert.Equal(f.Now.AddSeconds(-stampAgo), f.StoredStamp(Lifes.LastRecoverStampKey));
        }
    }

    [Theory]
    [InlineData("26.12.2026 11:26:40", true)]
    [InlineData("garbage", false)]
    public void AnOlderOrUnreadableStampFallsBackWithoutLosingLives(string stored, bool readable)
    {
        // The stored text is in the day-first form of this culture, so the culture is set for the
        // test and put back in the finally block, or later tests on the thread would inherit it.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ru-RU");
        try
        {
            using var f = new LivesFixture(2);
            // 12:00 is the fixture's start: the older text lies 2000 s back.
            f.Economy.Settings.SetString(Lifes.LastRecoverStampKey, stored);
            // The second key is the fallback. A readable first stamp gives two lives and leaves
            // 200 s; an unreadable one gives way to this stamp, 1000 s back, for one life and 100
            // s. In both cases the first key is rewritten in readable form.
            f.WriteStamp(Lifes.LastRecoverStamp2Key, f.Now.AddSeconds(-1000));

            f.Signal(GameActions.AllModulesInitialized);

            Assert.Equal(readable ? 4 : 3, Lifes.numLifes);
            Assert.Equal(f.Now.AddSeconds(readable ? -200 : -100), f.StoredStamp(Lifes.LastRecoverStampKey));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Without a stamp there is no past time to credit, so the count stays at 3 and the first
    /// period begins at the current time.
    /// </summary>
    [Fact]
    public void WithNoStampAtAllThePeriodStartsNow()
    {
        using var f = new LivesFixture(3);
        f.Signal(GameActions.AllModulesInitialized);
        Assert.Equal(3, Lifes.numLifes);
        Assert.Equal(f.Now, f.StoredStamp(Lifes.LastRecoverStampKey));
    }

    [Fact]
    public void WhileRunningTheTimeOverAPeriodCountsTowardsTheNextLife()
    {
        using var f = new LivesFixture(2);
        var start = f.Now;
        f.WriteStamp(Lifes.LastRecoverStampKey, start);
        f.Signal(GameActions.AllModulesInitialized);
        f.Step();

        f.Advance(950);
        f.Step();
        Assert.Equal(3, Lifes.numLifes);
        // The stamp moves by a whole period and not to the current time, so the 50 s over are
        // kept: 900 - 50 leaves 850 s, shown as 14:10.
        Assert.Equal(start.AddSeconds(900), f.Lifes.recoverStamp);
        Assert.Equal("00:14:10", f.Timer.Value);

        // The computer slept through two more periods: both lives come on the next frame.
        f.Advance(1800);
        f.Step();
        Assert.Equal(5, Lifes.numLifes);
        Assert.Null(f.Lifes.recoverStamp);
    }

    [Fact]
    public void ALevelStartedAndNeverFinishedIsChargedOnceAtTheNextStartOfTheGame()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lumora-lives-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The first run starts a level and is killed: no finish, no win, no shutdown.
            var killed = new LivesFixture(5, dataFolder: folder);
            killed.Signal(GameActions.AllModulesInitialized);
            killed.Signal(GameActions.StartGame);

            using var next = new LivesFixture(5, dataFolder: folder);
            // Init alone charges nothing; the owed life is taken when AllModulesInitialized
            // arrives.
            Assert.Equal(5, Lifes.numLifes);
            next.Signal(GameActions.AllModulesInitialized);
            Assert.Equal(4, Lifes.numLifes);
            // The debt is stored as 0 once paid, which is why a second AllModulesInitialized
            // leaves the count at 4. The default of -1 would show a missing key.
            Assert.Equal(0, next.Economy.Settings.GetInt(Lifes.RemoveLifesKey, -1));
            // Dropping below five starts a recovery period at the moment of the charge.
            Assert.Equal(next.Now, next.StoredStamp(Lifes.LastRecoverStampKey));

            next.Signal(GameActions.AllModulesInitialized);
            Assert.Equal(4, Lifes.numLifes);
            // Keeps the first run reachable up to here, so the garbage collector cannot clean it
            // up while the second run is being checked.
            GC.KeepAlive(killed);
        }
        finally
        {
            // A temporary folder that cannot be deleted must not fail the test.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    // lives, infinite, won, lives after the next start of the modules
    [Theory]
    [InlineData(5, false, false, 4)]
    [InlineData(5, false, true, 5)]
    [InlineData(5, true, false, 5)]
    [InlineData(0, false, false, 0)]
    public void AStartedLevelIsChargedUnlessWonOrUnderInfiniteLives(int lives, bool infinite, bool won, int expected)
    {
        using var f = new LivesFixture(lives);
        f.Signal(GameActions.AllModulesInitialized);
        if (infinite) Lifes.AddInfLifes(3600);

        f.Signal(GameActions.StartGame);
        if (won) f.Signal(GameActions.Win);
        // The second signal stands for the next start of the game, where an unfinished level is
        // charged. A win or infinite lives leave nothing to pay, and at 0 lives the count does not
        // go negative.
        f.Signal(GameActions.AllModulesInitialized);

        Assert.Equal(expected, Lifes.numLifes);
        Assert.Equal(0, f.Economy.Settings.GetInt(Lifes.RemoveLifesKey, -1));
    }

    /// <summary>
    /// Starting and restarting must agree, so the property and the permission for the restart
    /// action are compared with the same expected value.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(0, true, true)]
    [InlineData(1, false, true)]
    public void ALevelStartsAndRestartsWithALifeLeftOrUnderInfiniteLives(int lives, bool infinite, bool allowed)
    {
        using var f = new LivesFixture(lives);
        if (infinite) Lifes.AddInfLifes(60);
        Assert.Equal(allowed, Lifes.CanStartLevel);
        Assert.Equal(allowed, Permissions.IsActionAllowed(Lifes.RestartAction));
    }

    [Fact]
    public void InfiniteLivesAddUpFromTheirExpiryAndAreStored()
    {
        using var f = new LivesFixture(3);
        var first = f.Now;
        Lifes.AddInfLifes(3600);
        f.Advance(600);
        Lifes.AddInfLifes(3600);

        // The second hour is added to the running expiry, not to the current time: two hours after
        // the first grant, where counting from now would give 1 h 10 min.
        Assert.Equal(first.AddHours(2), Lifes.infLifesExpStamp);
        Assert.Equal(first.AddHours(2), f.StoredStamp(Lifes.InfLifesExpireKey));
    }

    // Tests run many games in one process, in an order that changes from run to run: the infinite
    // lives an earlier test granted once made a pack bought later last longer than its 24 hours.
    [Fact]
    public void AFixtureStartsWithoutTheInfiniteLivesAnEarlierTestGranted()
    {
        // The grant is static and outlives the disposed fixture; building the next EconomyFixture
        // is what clears it.
        using (new EconomyFixture()) Lifes.AddInfLifes(5400);
        using var economy = new EconomyFixture();

        Assert.False(Lifes.infinitLifes);
        Lifes.AddInfLifes(3600);

        Assert.Equal(economy.Now.AddHours(1), Lifes.infLifesExpStamp);
    }

    /// <summary>
    /// A zero or negative length must neither start infinite lives nor shorten them by storing an
    /// expiry.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3600)]
    public void InfiniteLivesOfNoLengthAreIgnored(int seconds)
    {
        using var f = new LivesFixture(3);
        Lifes.AddInfLifes(seconds);
        Assert.False(Lifes.infinitLifes);
        Assert.False(f.Economy.Settings.HasKey(Lifes.InfLifesExpireKey));
    }

    [Fact]
    public void InfiniteLivesRunningOutShowTheNumberAndTheAddButtonAgain()
    {
        using var f = new LivesFixture(3);
        f.Signal(GameActions.AllModulesInitialized);
        Lifes.AddInfLifes(10);
        f.Step();
        Assert.True(f.Infinity.ActiveSelf);
        Assert.False(f.Number.ActiveSelf);
        Assert.Equal("00:00:10", f.Timer.Value);

        // One second past the expiry; the switch back to the number happens in the frame run by
        // Step, which also deletes the stored key.
        f.Advance(11);
        f.Step();

        Assert.False(Lifes.infinitLifes);
        Assert.False(f.Infinity.ActiveSelf);
        Assert.True(f.Number.ActiveSelf);
        Assert.True(f.AddButton.ActiveSelf);
        Assert.False(f.Economy.Settings.HasKey(Lifes.InfLifesExpireKey));
    }

    [Theory]
    [InlineData(-5, false)]
    [InlineData(5, true)]
    public void AStoredExpiryIsReadAtInitAndAPassedOneIsDropped(int secondsLeft, bool infinite)
    {
        using var f = new LivesFixture(3, init: false);
        // Written before Init, which reads the key: an expiry 5 s ahead is kept, one 5 s past is
        // deleted.
        f.WriteStamp(Lifes.InfLifesExpireKey, f.Now.AddSeconds(secondsLeft));
        f.Lifes.Init(f.Bus);
        Assert.Equal(infinite, Lifes.infinitLifes);
        Assert.Equal(infinite, f.Economy.Settings.HasKey(Lifes.InfLifesExpireKey));
    }

    /// <summary>
    /// Text that cannot be read as a time counts as no infinite lives, and the key is removed so
    /// that it is not met again at the next start.
    /// </summary>
    [Fact]
    public void AnUnreadableExpiryIsDeleted()
    {
        using var f = new LivesFixture(3, init: false);
        f.Economy.Settings.SetString(Lifes.InfLifesExpireKey, "tomorrow");
        f.Lifes.Init(f.Bus);
        Assert.False(Lifes.infinitLifes);
        Assert.False(f.Economy.Settings.HasKey(Lifes.InfLifesExpireKey));
    }

    [Fact]
    public void FullLivesShowTheFullTextAndNoAddButton()
    {
        using var f = new LivesFixture(4);
        f.Signal(GameActions.AllModulesInitialized);
        Assert.True(f.AddButton.ActiveSelf);
        // The counter is resized along with the add button, so the size is checked both with and
        // without it.
        Assert.Equal(LifeWalletDisplay.SizeWithButton, f.Counter.SizeDelta);

        f.Lifes.AddLife();

        Assert.False(f.AddButton.ActiveSelf);
        Assert.Equal(LifeWalletDisplay.SizeWithoutButton, f.Counter.SizeDelta);
        Assert.Equal(Lumora.Game.Presentation.Localization.Localizer.GetString(Lifes.FullHealthKey, string.Empty), f.Timer.Value);
        // At five lives a further AddLife has no effect.
        f.Lifes.AddLife();
        Assert.Equal(5, Lifes.numLifes);
    }

    [Fact]
    public void ASurplusOverFiveLivesIsTakenBack()
    {
        using var f = new LivesFixture(5);
        f.Signal(GameActions.AllModulesInitialized);
        // Adding straight to the wallet bypasses AddLife and its cap; the surplus is taken back
        // without a frame being run.
        f.LifeWallet.Add(3);
        Assert.Equal(5, Lifes.numLifes);
    }

    /// <summary>
    /// Halves round up, so 0.5 s shows as 1, and rounding carries over: 59.6 s becomes a full
    /// minute. Hours are not cut at two digits, as 360001 s is 100 hours and 1 second. Negative and
    /// NaN input show zero.
    /// </summary>
    [Theory]
    [InlineData(59.6, "00:01:00")]
    [InlineData(9.4, "00:00:09")]
    [InlineData(65.4, "00:01:05")]
    [InlineData(0.5, "00:00:01")]
    [InlineData(360001, "100:00:01")]
    [InlineData(-3, "00:00:00")]
    [InlineData(double.NaN, "00:00:00")]
    public void TheClockTextRoundsToTheWholeSecond(double seconds, string expected) =>
        Assert.Equal(expected, Lifes.SecToTime(seconds));
}
