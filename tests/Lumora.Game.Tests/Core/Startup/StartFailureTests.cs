/*
 * Damages one document in a private copy of the shipped content and checks what the player is
 * told. The constructor makes the copy, each test breaks a file in it before starting a headless
 * host on it, and Dispose deletes it. Damage to an essential document must stop the start and
 * replace the loading bars with a message; damage to a later document must leave the game running
 * under a notice. In both cases the text has to name the document, and a warning in the log has to
 * repeat it.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Startup;

namespace Lumora.Game.Tests.Core.Startup;

/// <summary>The shipped scene over a copy of the content with one essential document broken: the loading screen says the game could not start.</summary>
public sealed class StartFailureTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test instance its own directory, so damage done for one case
    /// cannot reach another or the shipped files.
    /// </summary>
    private readonly string content = Path.Combine(Path.GetTempPath(), "lumora-broken-content-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = new();

    public StartFailureTests()
    {
        AssemblerFixture.ResetProcessState();
        var shipped = ContentRoot.FindInRepository()!;
        // Relative paths are kept, because documents are found by their path below the content
        // root. Creating a directory that already exists does nothing, so it can be repeated for
        // each file.
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose()
    {
        log.Dispose();
        AssemblerFixture.ResetProcessState();
        // The tests hold their hosts in using declarations, so each host is disposed before its
        // content directory is deleted here.
        Directory.Delete(content, recursive: true);
    }

    [Theory]
    [InlineData("House1/House.prefab", "cut")]
    [InlineData("House1/House.prefab", "unknown component")]
    [InlineData("Settings/ApplicationSettings", "cut")]
    [InlineData("Settings/ApplicationSettings", "unknown component")]
    public void ABrokenEssentialDocumentIsNamedOnTheLoadingScreenInPlaceOfTheBars(string document, string damage)
    {
        var file = Path.Combine(content, document + ".json");
        var text = File.ReadAllText(file);
        // The two kinds of damage fail at different stages: half of the text is no longer complete
        // JSON, while a replaced type name leaves the JSON readable but names a component that
        // does not exist.
        File.WriteAllText(file, damage == "cut" ? text[..(text.Length / 2)] : ReplaceFirstType(text));
        using var host = new HeadlessHost(new ApplicationOptions { Settings = new MemoryStoredSettings() });
        host.App.Scenes.DocumentSource = new ContentDatabase(content);
        host.App.Scenes.LoadNow("Scenes/Main");
        var assembler = host.Scene.FindFirst<Assembler>()!;

        // A player waits no longer than the module time-out (and a little) to be told.
        Assert.True(host.StepUntil(() => assembler.StartFailed, (int)((Assembler.ReportNotReadyAfter + 2) * 30)), "the loading screen never said that the game could not start");

        var message = assembler.loadingFailure!;
        Assert.True(message.SceneObject.ActiveInHierarchy);
        Assert.StartsWith("Lumora could not start.", message.Value);
        Assert.Contains($"\"{document}\"", message.Value);
        Assert.Contains(document + ".json", message.Value);
        // The loading screen itself stays up and carries the message; the bar and the percentage
        // on it are hidden.
        Assert.True(assembler.loadingScreen!.ActiveSelf);
        Assert.False(assembler.loadingBar!.SceneObject.ActiveInHierarchy);
        Assert.False(assembler.loadingProgress!.SceneObject.ActiveInHierarchy);
        Assert.Contains(log.Messages(LogLevel.Warning), l => l.StartsWith("[Assembler] The loading screen says: Lumora could not start.", StringComparison.Ordinal));

        // It stays said: nothing brings the bars back while nothing changes.
        host.StepSeconds(5);
        Assert.True(message.SceneObject.ActiveInHierarchy);
        Assert.False(assembler.Initialized);
    }

    /// <summary>
    /// Each of these documents is cut in half, yet the start still succeeds, in contrast to the
    /// essential documents above.
    /// </summary>
    [Theory]
    [InlineData("House1/Levels/Level1.asset", "House1/Levels/Level1.asset")]
    [InlineData("Story/Dialogues/House1Level1.asset", "Story/Dialogues/House1Level1.asset")]
    [InlineData("House1/Levels/Level1Tutorial.prefab", "House1/Levels/Level1Tutorial.prefab")]
    public void ADocumentBrokenPastTheStartIsNamedOverTheStartedGame(string document, string named)
    {
        var file = Path.Combine(content, document + ".json");
        var text = File.ReadAllText(file);
        File.WriteAllText(file, text[..(text.Length / 2)]);
        using var host = new HeadlessHost(new ApplicationOptions { Settings = new MemoryStoredSettings() });
        host.App.Scenes.DocumentSource = new ContentDatabase(content);
        host.App.Scenes.LoadNow("Scenes/Main");
        var assembler = host.Scene.FindFirst<Assembler>()!;
        var notice = assembler.contentNotice!;

        // Allows up to 900 steps for the notice to appear, because these documents may be read
        // some time after the start.
        Assert.True(host.StepUntil(() => notice.SceneObject.ActiveInHierarchy, 30 * 30), "nothing on the screen says what is broken");

        Assert.False(assembler.StartFailed);
        // The loading screen has gone and no failure is recorded, so the notice lies over a
        // started game.
        Assert.False(assembler.loadingScreen!.ActiveSelf);
        Assert.StartsWith("Part of the game could not be loaded.", notice.Value);
        Assert.Contains(named + ".json:", notice.Value);
        Assert.Contains(log.Messages(LogLevel.Warning), l => l.StartsWith("[Assembler] The game says: Part of the game", StringComparison.Ordinal));
    }

    private static string ReplaceFirstType(string text)
    {
        // Matches the key together with the opening quote of its value, so the position after it
        // is the first letter of the type name. For {"type": "Text"} the text up to that letter is
        // kept, Text is swapped for NoSuchComponent, and the rest continues from the closing
        // quote. The document must contain the key in exactly this spelling, with one space after
        // the colon.
        const string key = "\"type\": \"";
        var at = text.IndexOf(key, StringComparison.Ordinal) + key.Length;
        return text[..at] + "NoSuchComponent" + text[text.IndexOf('"', at)..];
    }
}
