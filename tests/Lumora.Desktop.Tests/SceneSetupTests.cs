/*
 * Checks how SceneSetup.CanLoad judges a missing, a broken and a good scene document, and what it
 * logs for each. Each case gets a content folder of its own in the temporary directory, which is
 * deleted afterwards.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;

namespace Lumora.Desktop.Tests;

public sealed class SceneSetupTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "lumora-scene-setup-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The Scenes folder exists even in the case without a document, so only the file itself is
    /// missing.
    /// </summary>
    public SceneSetupTests() => Directory.CreateDirectory(Path.Combine(root, "Scenes"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData(null, false, LogLevel.Log, "There is no scene document 'Scenes/Main' yet")]
    [InlineData("{ \"objects\": [ { \"name\": \"Root\" ", false, LogLevel.Error, "The scene document 'Scenes/Main' is broken")]
    [InlineData("{ \"objects\": [ { \"name\": \"Root\" } ] }", true, null, null)]
    public void TheDemoSceneIsShownOnlyForAMissingOrUnreadableSceneAndSaysWhich(string? document, bool loads, LogLevel? level, string? said)
    {
        if (document is not null) File.WriteAllText(Path.Combine(root, "Scenes", "Main.json"), document);
        using var capture = new LogCapture();

        Assert.Equal(loads, SceneSetup.CanLoad(new ContentDatabase(root), "Scenes/Main"));

        // Other parts may log during the load; only the lines marked as the desktop's count here.
        var desktop = capture.AllMessages.Where(m => m.StartsWith("[Desktop]", StringComparison.Ordinal)).ToList();
        if (said is null)
        {
            // A scene that loads must not cause any desktop message.
            Assert.Empty(desktop);
            return;
        }
        // Looking only at the expected level makes a missing scene reported as an error fail, just
        // like a broken one reported as a plain log line.
        var line = Assert.Single(capture.Messages(level!.Value), m => m.StartsWith("[Desktop]", StringComparison.Ordinal));
        Assert.Contains(said, line);
        // A broken document's own error comes along, with its file and line.
        if (level == LogLevel.Error) Assert.Contains("Scenes/Main.json:1", line);
    }
}
