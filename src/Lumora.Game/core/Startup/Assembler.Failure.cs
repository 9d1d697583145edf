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

    private bool startFailed;

    /// <summary>True while the loading screen says that the game could not start (a soft reset tries again).</summary>
    public bool StartFailed => startFailed;

    /// <summary>
    /// The loading screen's message when the game cannot start: the first document the content
    /// loader could not load, with its first error, else the module still waiting and for what.
    /// </summary>
    public string DescribeStartFailure(ModuleBase? waiting)
    {
        var lines = new List<string> { "Lumora could not start." };
        var failures = resourcesProvider.FailedDocuments;
        if (failures.Count > 0)
        {
            var first = failures[0];
            lines.Add($"The document \"{first.Path}\" is missing or broken:");
            lines.Add(first.Reason.Length <= ShownErrorLength ? first.Reason : first.Reason[..ShownErrorLength] + "…");
            if (failures.Count > 1) lines.Add(failures.Count == 2 ? "One more document could not be loaded either." : $"{failures.Count - 1} more documents could not be loaded either.");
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
        if (Application is { } app) lines.Add("The log \"" + Path.Combine(app.DataFolder, FileLogSink.FileName) + "\" tells more.");
        return string.Join("\n", lines);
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
