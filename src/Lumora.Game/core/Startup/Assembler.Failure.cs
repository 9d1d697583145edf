using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Modules;

namespace Lumora.Game.Core.Startup;

// When the game cannot start, the loading screen says so instead of leaving a bar that never fills.
public partial class Assembler
{
    /// <summary>The most of a document's error the loading screen shows; the log has all of it.</summary>
    public const int ShownErrorLength = 240;

    /// <summary>Shown in place of the bars and the percentage once the game cannot start: what failed, naming the broken document.</summary>
    public Text? loadingFailure;

    /// <summary>
    /// Shown over the game once it has started when documents could not be loaded (a broken level,
    /// dialogue or lesson): which, and why, while the game plays on without them.
    /// </summary>
    public Text? contentNotice;

    private bool startFailed;
    private int noticedFailures;

    /// <summary>True while the loading screen says that the game could not start (a soft reset tries again).</summary>
    public bool StartFailed => startFailed;

    /// <summary>
    /// The loading screen's message when the game cannot start: the first document the content
    /// loader could not load, with its first error, else the module still waiting and for what.
    /// </summary>
    public string DescribeStartFailure(ModuleBase? waiting)
    {
        var lines = new List<string> { "Lumora could not start." };
        if (resourcesProvider.FailedDocuments.Count > 0)
        {
            DescribeFailedDocuments(lines);
        }
        else if (waiting is null)
        {
            lines.Add("There is no module to start.");
        }
        else
        {
            lines.Add(waiting.IsAlive()
                ? $"The module \"{waiting.Name}\" is still waiting for {waiting.WaitingFor ?? "its set-up"}."
                : "A module was destroyed while loading.");
        }
        AddLogLine(lines);
        return string.Join("\n", lines);
    }

    /// <summary>The notice over the started game: the first document that could not be loaded, with its first error.</summary>
    public string DescribeMissingDocuments()
    {
        var lines = new List<string> { "Part of the game could not be loaded." };
        DescribeFailedDocuments(lines);
        AddLogLine(lines);
        return string.Join("\n", lines);
    }

    private void DescribeFailedDocuments(List<string> lines)
    {
        var failures = resourcesProvider.FailedDocuments;
        var first = failures[0];
        lines.Add($"The document \"{first.Path}\" is missing or broken:");
        lines.Add(first.Reason.Length <= ShownErrorLength ? first.Reason : first.Reason[..ShownErrorLength] + "…");
        if (failures.Count > 1) lines.Add(failures.Count == 2 ? "One more document could not be loaded either." : $"{failures.Count - 1} more documents could not be loaded either.");
    }

    private void AddLogLine(List<string> lines)
    {
        if (Application is { } app) lines.Add("The log \"" + Path.Combine(app.DataFolder, FileLogSink.FileName) + "\" tells more.");
    }

    /// <summary>Once the game has started, shows (and keeps up to date) the notice of documents that could not be loaded.</summary>
    private void NoticeMissingDocuments()
    {
        var count = resourcesProvider.FailedDocuments.Count;
        if (count == noticedFailures || startFailed) return;
        noticedFailures = count;
        var message = DescribeMissingDocuments();
        Log.Warning("[Assembler] The game says: " + message.Replace("\n", " ", StringComparison.Ordinal));
        if (!contentNotice.IsAlive()) return;
        contentNotice.Value = message;
        // The text sits on its band, which the notice's canvas holds.
        for (var shown = contentNotice.SceneObject; shown is not null; shown = shown.Parent) shown.SetActive(true);
    }

    /// <summary>Puts the failure on the loading screen (once per loading cycle) and logs it.</summary>
    private void ShowStartFailure(ModuleBase? waiting)
    {
        if (startFailed) return;
        startFailed = true;
        var message = DescribeStartFailure(waiting);
        // What went wrong is logged already, as an error, where it was found.
        Log.Warning("[Assembler] The loading screen says: " + message.Replace("\n", " ", StringComparison.Ordinal));
        if (loadingScreen.IsAlive()) loadingScreen.SetActive(true);
        ShowProgress(false);
        if (!loadingFailure.IsAlive())
        {
            Log.Warning("[Assembler] The loading screen has no text for the failure; it shows the bars only.");
            ShowProgress(true);
            return;
        }
        loadingFailure.Value = message;
        loadingFailure.SceneObject.SetActive(true);
    }

    /// <summary>Brings the bars back for a new loading cycle.</summary>
    private void ClearStartFailure()
    {
        if (!startFailed) return;
        startFailed = false;
        ShowProgress(true);
        if (loadingFailure.IsAlive()) loadingFailure.SceneObject.SetActive(false);
    }

    private void ShowProgress(bool shown)
    {
        if (loadingBar.IsAlive()) TrackOf(loadingBar.SceneObject).SetActive(shown);
        if (loadingBar2.IsAlive()) TrackOf(loadingBar2.SceneObject).SetActive(shown);
        if (loadingProgress.IsAlive()) loadingProgress.SceneObject.SetActive(shown);
    }

    // A bar's fill sits in its track, which goes with it; a fill placed straight on the screen goes alone.
    private SceneObject TrackOf(SceneObject fill) =>
        fill.Parent is { } track && !ReferenceEquals(track, loadingScreen) ? track : fill;
}
