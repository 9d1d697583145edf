using System.Collections;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// The lounge lesson of level 16: at every level start the husband walks to the lounge; once play
/// has started the lounge corner comes in with its transitions the first time on this device
/// ("SkipTutorial16"; later loads show it at once), a book need is placed on him and three hints
/// explain it while he is highlighted and the need's countdown stands still.
/// </summary>
public sealed class Tutorial16 : LessonTutorial
{
    protected override bool releasesHoldsOnReset => true;

    public const string SkipKey = "SkipTutorial16";

    /// <summary>The book need scheduled on the husband.</summary>
    public BookNeed? bookNeed;

    /// <summary>The lounge corner, found in the scene when needed.</summary>
    public LoungeZone? lounge { get; private set; }

    private static readonly Vector2 HintPlace = new(200f, -50f);

    private readonly Action<GameActions, IDataProvider?> onModulesInitialized;
    private readonly Action<GameActions, IDataProvider?> onStartingGame;
    private IDataBus? listened;

    public Tutorial16()
    {
        onModulesInitialized = (_, _) => ShowLoungeIfSeen();
        onStartingGame = (_, _) => SchedulePoint("Husband", "Launge1", 1f, 1);
    }

    public override bool waitForGameStart => false;

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        listened = bus;
        bus.OnSignal(GameActions.AllModulesInitialized, onModulesInitialized, string.Empty);
        bus.OnSignal(GameActions.StartingGame, onStartingGame, string.Empty);
        base.Implement(bus, onFinish);
    }

    protected override void PrepareSteps()
    {
        steps.Add(Step0);
        steps.Add(Done);
    }

    private LoungeZone? FindLounge()
    {
        lounge = Scene?.FindFirst<LoungeZone>();
        if (lounge is null) Log.Warning("[Tutorial] Tutorial16: the house has no lounge corner");
        return lounge;
    }

    private void ShowLoungeIfSeen()
    {
        if (Stored(SkipKey) != 1 || FindLounge() is not { } zone) return;
        // The corner as every level after its first shows it, with no transition.
        zone.OnInit(LoungeZone.OldChairUntilLevel + 1);
    }

    private IEnumerator Step0()
    {
        while (!gameStarted) yield return null;
        if (Stored(SkipKey) != 1)
        {
            FindLounge()?.FirstAppearance();
            Store(SkipKey, 1);
        }
        yield return WaitForNewNeed(bookNeed, "Husband");
        if (CharacterNamed("Husband") is { } husband)
            tutorialManager?.Highlight(husband.Transform, new Vector2(280f, 500f), new Vector2(0.25f, 2.5f), 0f);
        yield return HintUntilTapped("house1_level16_tutorial01", HintPlace, true);
        yield return HintUntilTapped("house1_level16_tutorial02", HintPlace, true);
        yield return HintUntilTapped("house1_level16_tutorial03", HintPlace, true);
        tutorialManager?.Unhighlight();
        currentNeed?.PauseCountdown(false);
    }

    protected override void OnDestroy()
    {
        listened?.RemoveListener(GameActions.AllModulesInitialized, onModulesInitialized);
        listened?.RemoveListener(GameActions.StartingGame, onStartingGame);
        base.OnDestroy();
    }
}
