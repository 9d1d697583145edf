using System.Collections;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Modules;
using Lumora.Game.Levels.Screens;
using EngineApplication = Lumora.Engine.Hosting.Application;

namespace Lumora.Game.Story.Cutscenes;

/// <summary>
/// Asks for the mother's first name once, at the end of the first level's intro: on "AskMotherName"
/// it opens the name entry panel a second later when no name is stored, and hands the story on with
/// "StartDialogue" when the name is settled (at once when one is stored). One of the level's scripts.
/// </summary>
public sealed class FirstInputNameForMather : ImplementerBase
{
    public const string AskEvent = "AskMotherName";
    public const string StartEvent = "StartDialogue";
    public const string WatchedKey = "Level1CutsceneWatched";

    /// <summary>Seconds from the ask to the panel.</summary>
    public const float OpenDelay = 1f;

    [NonSerialized] public FirstInputNameCanvas? inputNameCanvas;

    /// <summary>Whether the intro had been watched when the level was set up.</summary>
    [NonSerialized] public bool skip;

    private bool handedOver;

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        skip = EngineApplication.Current?.Settings?.GetInt(WatchedKey, 0) == 1;
        bus.Resolve<FirstInputNameCanvas>(canvas =>
        {
            if (inputNameCanvas is not null || !this.IsAlive()) return;
            Log.Info("Ask mother name");
            inputNameCanvas = canvas;
            canvas.ClosingPanel += OnClosing;
            EventDelegate.GetEvent(AskEvent).AddListener(OnAsk);
            onFinish?.Invoke(true);
        });
    }

    protected override void OnDestroy()
    {
        EventDelegate.GetEvent(AskEvent).RemoveListener(OnAsk);
        if (inputNameCanvas is not null) inputNameCanvas.ClosingPanel -= OnClosing;
    }

    private void OnAsk(string name, IDataProvider? data)
    {
        if (handedOver) return;
        if (string.IsNullOrEmpty(MotherName.Stored)) StartRoutine(OpenLater());
        else HandOver();
    }

    private IEnumerator OpenLater()
    {
        yield return new WaitSeconds(OpenDelay);
        if (!handedOver && inputNameCanvas.IsAlive()) inputNameCanvas!.OpenPanel();
    }

    private void OnClosing()
    {
        if (inputNameCanvas is not null) inputNameCanvas.ClosingPanel -= OnClosing;
        HandOver();
    }

    private void HandOver()
    {
        if (handedOver) return;
        handedOver = true;
        EventDelegate.GetEvent(AskEvent).RemoveListener(OnAsk);
        EventDelegate.GetEvent(StartEvent).Trigger(new DataBox());
        if (!skip && Scene?.FindFirst<CutscenesModule>()?.btnSkip is { } button && button.IsAlive()) button.SceneObject.SetActive(false);
        Dispose();
    }
}
