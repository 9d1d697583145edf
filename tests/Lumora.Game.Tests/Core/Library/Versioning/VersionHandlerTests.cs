/*
 * Checks what happens at start-up when the running version is compared with the one kept in the
 * settings. VersionHandler turns both texts into numbers, runs the handlers whose comparer fits
 * the result and then stores the running version. A test calls UseHandlers first if it needs
 * handlers, then Start, which sets the versions and steps the host until the check is done.
 * RecordingHandler writes its label to a static list, which the test constructor clears because
 * xUnit builds the class anew for each test.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Game.Core.Library.SelfInstancing;
using Lumora.Game.Core.Library.Versioning;

namespace Lumora.Game.Tests.Core.Library.Versioning;

public sealed class RecordingHandler : DataAsset, IVersionChangeHandler
{
    public static readonly List<string> Ran = new();

    public string label = string.Empty;
    public VersionComparer comparer;
    public bool fails;

    public VersionComparer VersionComparer => comparer;

    public void Execute(VersionChangeInfo info)
    {
        // Recorded before the throw, so a failing handler still shows up in the list of those that
        // ran.
        Ran.Add(label);
        if (fails) throw new InvalidOperationException("handler failed");
    }
}

/// <summary>
/// A DataAsset without IVersionChangeHandler: it fits into the handler list but cannot be executed.
/// </summary>
public sealed class NotAHandler : DataAsset
{
}

public class VersionHandlerTests : LibraryState
{
    /// <summary>
    /// Must stay equal to the product name set in the constructor followed by "_VERSION", or Start
    /// would store the old version where the check does not look.
    /// </summary>
    private const string Key = "LumoraTest_VERSION";

    public VersionHandlerTests()
    {
        BuildInfo.ProductName = "LumoraTest";
        RecordingHandler.Ran.Clear();
    }

    /// <summary>
    /// Serves the settings from memory. The loader answers only to this one name and gives null for
    /// others, so it must be in place before the host steps.
    /// </summary>
    private static void UseHandlers(params DataAsset[] handlers)
    {
        var settings = new VersionHandlerSettings();
        settings.handlers.AddRange(handlers);
        ScriptableSingleton.ResourceLoader = (name, _) => name == "VersionHandlerSettings" ? settings : null;
    }

    private static RecordingHandler Handler(string label, VersionComparer comparer, bool fails = false) => new() { label = label, comparer = comparer, fails = fails };

    /// <summary>
    /// A null stored version leaves the key unset, which stands for a first run. The old version
    /// has to be written before the steps, since the check runs on the second frame.
    /// </summary>
    private static HeadlessHost Start(string running, string? stored)
    {
        BuildInfo.Version = running;
        var host = new HeadlessHost();
        if (stored is not null) host.App.Settings.SetString(Key, stored);
        host.Step(3);
        return host;
    }

    /// <summary>
    /// "1.0" becomes 1 * 10000 + 0 = 10000, and a missing stored version counts as 0.
    /// </summary>
    [Fact]
    public void AFirstRunIsAnUpgradeFromZeroAndStoresTheVersion()
    {
        using var host = Start("1.0", stored: null);

        Assert.Equal(new VersionChangeInfo(VersionComparisonResult.Upgrade, 10000, 0), VersionHandler.VersionChangeInfo);
        Assert.Equal("1.0", host.App.Settings.GetString(Key));
        Assert.Equal(Key, VersionHandler.VersionPrefsKey);
        Assert.Equal("1.0", VersionHandler.LastVersion);
    }

    /// <summary>
    /// The key is still absent after one step and present after two.
    /// </summary>
    [Fact]
    public void TheCheckWaitsForTheFrameAfterStartUp()
    {
        BuildInfo.Version = "1.0";
        using var host = new HeadlessHost();
        host.Step();
        Assert.False(host.App.Settings.HasKey(Key));
        host.Step();
        Assert.True(host.App.Settings.HasKey(Key));
    }

    /// <summary>
    /// Only the first two parts count, so "1.2.5" and "1.2" are both 10002 and the result is Same.
    /// In that case not even the Always handler runs, yet the stored text still changes to "1.2.5".
    /// </summary>
    [Theory]
    [InlineData("1.2.5", "1.2", VersionComparisonResult.Same, "")]
    [InlineData("1.9", "2.0", VersionComparisonResult.Downgrade, "not-equal less always")]
    [InlineData("2.1", "2.0", VersionComparisonResult.Upgrade, "not-equal greater always")]
    [InlineData("1.0", null, VersionComparisonResult.Upgrade, "not-equal greater always")]
    public void HandlersRunWhenTheirConditionHolds(string running, string? stored, VersionComparisonResult result, string expected)
    {
        UseHandlers(Handler("none", VersionComparer.None), Handler("not-equal", VersionComparer.NotEqual), Handler("greater", VersionComparer.Greater),
            Handler("less", VersionComparer.Less), Handler("always", VersionComparer.Always));
        using var log = new LogCapture();

        using var host = Start(running, stored);

        Assert.Equal(result, VersionHandler.VersionComparisonResult);
        Assert.Equal(expected, string.Join(" ", RecordingHandler.Ran));
        Assert.Equal(running, host.App.Settings.GetString(Key));
        // The None comparer is reported only while handlers are being gone through, so with equal
        // versions there is no error.
        var noneLogged = log.Messages(LogLevel.Error).Contains($"Game Version Processor <b>{typeof(RecordingHandler).FullName}</b> has <b>None</b> comparer!");
        Assert.Equal(result != VersionComparisonResult.Same, noneLogged);
    }

    /// <summary>
    /// The stored version stays at "1.0", so another start would again find a difference and try
    /// the handlers.
    /// </summary>
    [Fact]
    public void AFailingHandlerStopsTheRestAndTheVersionIsNotStored()
    {
        UseHandlers(Handler("first", VersionComparer.Always), Handler("broken", VersionComparer.Always, fails: true), Handler("last", VersionComparer.Always));
        using var log = new LogCapture();

        using var host = Start("1.1", stored: "1.0");

        Assert.Equal(new[] { "first", "broken" }, RecordingHandler.Ran);
        Assert.Equal("1.0", host.App.Settings.GetString(Key));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("handler failed", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEntryThatIsNotAHandlerIsSkippedWithAWarning()
    {
        UseHandlers(new NotAHandler(), Handler("after", VersionComparer.Always));
        using var log = new LogCapture();

        using var host = Start("1.1", stored: "1.0");

        Assert.Equal(new[] { "after" }, RecordingHandler.Ran);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("not a version-change handler", StringComparison.Ordinal));
    }

    /// <summary>
    /// The number is major * 10000 + minor: "1.12.7" gives 10012 and the third part is dropped. A
    /// part that does not parse counts as 0, and "99999999.0" would exceed the int range, so it is
    /// held at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("1.0", 10000)]
    [InlineData("1.12.7", 10012)]
    [InlineData("1.abc", 10000)]
    [InlineData("3", 30000)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("0.0.0", 0)]
    [InlineData("99999999.0", int.MaxValue)]
    public void VersionTextsBecomeNumbers(string? text, int expected)
    {
        Assert.Equal(expected, VersionHandler.AppVersionToInt(text));
    }

    /// <summary>
    /// The first run is an upgrade, so Greater holds, while None and a number outside the enum give
    /// false instead of throwing.
    /// </summary>
    [Fact]
    public void ComparersWithoutAConditionAnswerFalse()
    {
        using var host = Start("1.0", stored: null);

        Assert.True(VersionHandler.TryCompare(VersionComparer.Greater));
        Assert.False(VersionHandler.TryCompare(VersionComparer.None));
        Assert.False(VersionHandler.TryCompare((VersionComparer)99));
    }

    /// <summary>
    /// Setting null brings back a default: the product name is then not blank, and the version has
    /// no build suffix after a plus sign.
    /// </summary>
    [Fact]
    public void TheBuildInfoFallsBackWhenNotSet()
    {
        BuildInfo.ProductName = null;
        BuildInfo.Version = null;

        Assert.False(string.IsNullOrWhiteSpace(BuildInfo.ProductName));
        Assert.DoesNotContain('+', BuildInfo.Version);
    }
}
