/*
 * Opens the developer panel's Common and Logs pages in a headless run and drives them through
 * their widgets. The clearing tests first seed stored state, click the page's one button, then
 * look into the stores themselves. The log test writes lines from two threads and runs a frame
 * before it reads the console.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;
using Lumora.Game.Services.Backend;
using Lumora.Game.Tests.Services;
using Lumora.Game.Devtools.Metrics;
using Lumora.Game.Devtools.Pages;
using Lumora.Game.Devtools.Widgets;

namespace Lumora.Game.Tests.Devtools.Pages;

public sealed class CommonAndLogPagesTests
{
    [Fact]
    public void TheClearButtonDeletesEveryStoredKeyAndTheOverlayRecordComesBackWithItsDefaults()
    {
        using var run = new PanelFixture();
        var settings = run.Host.App.Settings;
        settings.SetInt("CurrentHouseInd", 2);
        settings.SetString("CheatPanelLevel", "Level4");
        // The instance is dropped at once, so the size survives only through what the setter
        // stores; the last assertion reads it back through a new instance.
        new SystemMetricSaveData().SizeFactor = 2;
        var menu = run.OpenOn("Common");
        var button = menu.Sections.Single(s => s.Name == "Common").Widgets.OfType<ButtonWidget>().Single();
        Assert.Equal(CommonBehaviour.ClearCaption, button.Caption);
        button.Click();
        Assert.False(settings.HasKey("CurrentHouseInd"));
        Assert.False(settings.HasKey("CheatPanelLevel"));
        Assert.False(settings.HasKey("SystemMetricWidget"));
        Assert.Equal(SystemMetricSaveData.DEFAULT_SIZE_FACTOR, new SystemMetricSaveData().SizeFactor);
    }

    [Fact]
    public async Task TheClearButtonDeletesTheBackEndTokenFromTheCredentialStoreToo()
    {
        using var run = new PanelFixture();
        var file = Path.Combine(run.Host.App.DataFolder, FileCredentialStore.FileName);
        Assert.True(new FileCredentialStore(file).Set(SettingsStorage.TokenKey, "tok-7"));
        var menu = run.OpenOn("Common");

        menu.Sections.Single(s => s.Name == "Common").Widgets.OfType<ButtonWidget>().Single().Click();

        // Polls because the deletion need not be finished when the click returns. Each poll builds
        // a new store on the same file, so the answer does not come from the state of an older
        // instance.
        await RealTime.WaitUntil(() => new FileCredentialStore(file).Get(SettingsStorage.TokenKey) is null);
    }

    [Fact]
    public void TheLogPageHoldsOneUnlabelledConsoleThatShowsLinesFromAnyThread()
    {
        using var run = new PanelFixture();
        var menu = run.OpenOn("Logs");
        var logs = menu.Sections.Single(s => s.Name == "Logs").Widgets;
        var console = Assert.IsType<LogsWidget>(Assert.Single(logs));
        Assert.Equal(string.Empty, console.Label);
        // With the worker's line this makes six more than the console keeps, so the count below
        // proves that the oldest lines are dropped.
        for (var i = 0; i < LogsWidget.MaxLines + 5; i++) Log.Info("[Test] line " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var worker = new Thread(() => Log.Warning("[Test] from a worker <b>bold</b>"));
        worker.Start();
        // The join puts the worker's line in the log before the frame runs, which makes it certain
        // to be the last one.
        worker.Join();
        run.Host.Step();
        Assert.Equal(LogsWidget.MaxLines, console.Lines.Count);
        Assert.Equal("[Test] from a worker <b>bold</b>", console.Lines[^1]);
        // The line's own markup is shown, not obeyed.
        Assert.EndsWith("<color=#FFE082>[Test] from a worker ‹b>bold‹/b></color>\n", console.console!.Value, StringComparison.Ordinal);
    }
}
