using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Lumora.Game.Core.Data;
using Lumora.Game.Tests.Core.Startup;

namespace Lumora.Game.Tests.Core.Data;

/// <summary>The shipped scene over stored settings whose disk fills and gets room again.</summary>
public sealed class SavingNoticeTests : IDisposable
{
    private readonly LogCapture log = new();

    public SavingNoticeTests() => AssemblerFixture.ResetProcessState();

    public void Dispose()
    {
        log.Dispose();
        AssemblerFixture.ResetProcessState();
    }

    [Theory]
    [InlineData("English", "The disk is full: your progress is not being saved until there is space again.")]
    [InlineData("Russian", "Диск заполнен: прогресс не сохраняется, пока не освободится место.")]
    public void TheNoticeShowsOverTheGameWhileWritesFailAndGoesOnceTheDiskTakesThemAgain(string language, string words)
    {
        // Full from the start: the game's first write already fails.
        var disk = new FillingDisk { Full = true };
        disk.SetString("SelectedLanguage", language);
        using var host = new HeadlessHost(new ApplicationOptions { Settings = disk });
        host.App.Scenes.DocumentSource = new ContentDatabase(ContentRoot.FindInRepository()!);
        host.App.Scenes.LoadNow("Scenes/Main");
        var notice = host.Scene.FindFirst<SavingNotice>()!;
        var band = notice.band!;
        host.Step();
        Assert.True(band.ActiveInHierarchy);
        // Drawn over every other canvas of the game, the loading screen's included.
        var canvas = notice.SceneObject.GetComponent<Canvas>()!;
        Assert.All(host.Scene.FindAll<Canvas>(), c => Assert.True(ReferenceEquals(c, canvas) || c.SortingOrder < canvas.SortingOrder, c.SceneObject.Name));

        // In the player's language once the game has loaded, though it showed before the language was chosen.
        host.StepSeconds(4);
        Assert.True(band.ActiveInHierarchy);
        Assert.Equal(words, band.GetComponentInChildren<Text>()!.Value);

        // While the disk stays full, the notice stays, whatever the game writes or saves meanwhile.
        host.StepSeconds(3 * notice.retrySeconds + 0.5f);
        Assert.True(band.ActiveInHierarchy);

        // Room again: the next write or try stores what was refused, and the notice goes.
        disk.Full = false;
        Assert.True(host.StepUntil(() => !band.ActiveInHierarchy, (int)((notice.retrySeconds + 1) * 30)), "the notice stayed with room on the disk");
        host.StepSeconds(notice.retrySeconds * 2);
        Assert.False(band.ActiveInHierarchy);

        // Full again: it comes back.
        disk.Full = true;
        disk.SetString("Wallet_happiness_", "900");
        host.Step();
        Assert.True(band.ActiveInHierarchy);
        Assert.Equal(words, band.GetComponentInChildren<Text>()!.Value);
        Assert.Contains("[Settings] The game says that the disk is full and progress is not being saved.", log.Messages(LogLevel.Warning));
    }

    /// <summary>Stored settings in memory on a disk that can be full: a write then fails, and the next one (or a save) with room stores it.</summary>
    private sealed class FillingDisk : IStoredSettings
    {
        private readonly MemoryStoredSettings inner = new();
        private bool behind;

        public bool Full { get; set; }

        public bool WritesFailing => behind;

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public bool HasKey(string key) => inner.HasKey(key);

        public void SetInt(string key, int value) => Write(() => inner.SetInt(key, value));

        public void SetFloat(string key, float value) => Write(() => inner.SetFloat(key, value));

        public void SetString(string key, string value) => Write(() => inner.SetString(key, value));

        public void DeleteKey(string key) => Write(() => inner.DeleteKey(key));

        public void DeleteAll() => Write(inner.DeleteAll);

        public void Transact(Action changes) => Write(() => inner.Transact(changes));

        public void Save()
        {
            behind &= Full;
        }

        private void Write(Action write)
        {
            write();
            behind = Full;
        }
    }
}
