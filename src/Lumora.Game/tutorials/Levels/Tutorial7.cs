using System.Collections;
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Needs;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// The booster lesson of level 6: the baby's pacifier wish turns red at once, and the music
/// booster saves it; the booster's charge is given back. A stored "SkipTutorial6" silences it; the
/// lesson only reads that flag, which the level's content stores once the music has been used. It
/// never waits on a booster the player has no charge of: an empty music booster gets one charge
/// first, so its button uses it instead of offering a purchase.
/// </summary>
public sealed class Tutorial7 : LessonTutorial
{
    public const string SkipKey = "SkipTutorial6";
    public const string BoosterElement = "Booster4";
    public const string WaitBoosterGroup = "WaitBooster";

    /// <summary>The booster type of the lesson (the music).</summary>
    public const int LessonBooster = (int)BoosterType.MusicBooster;

    // The tip inside the booster button's upper edge: the button stands on the screen's foot, so
    // the overlay turns the hand over above it, and its icon stays in view. The buttons are drawn at
    // 0.6 of their size in the garden strip, and the shift and the hole shrink with them.
    private static readonly Vector2 BoosterFinger = new(1.5f, 40f);

    /// <summary>The baby's pacifier wish the lesson places.</summary>
    public PacifierNeed? pacifierNeed;

    public override bool waitForGameStart => false;

    protected override void PrepareSteps() => steps.Add(Step1);

    /// <summary>The use the lesson waits for: its charge goes back (the stored count, 3 when never stored, plus one), once.</summary>
    public void OnBoosterUsed(GameActions action, IDataProvider? data)
    {
        waiting = false;
        var booster = 0;
        data?.Has("Booster", ref booster);
        if (Application.Current?.Settings is { } settings)
            settings.SetInt(BoosterCharges.CountKey(booster), BoosterCharges.Get(settings, booster) + 1);
        RefreshBoosterButtons();
        dataBus?.ClearGroup(WaitBoosterGroup);
    }

    protected override void EndLesson()
    {
        base.EndLesson();
        dataBus?.ClearGroup(WaitBoosterGroup);
    }

    private IEnumerator Step1()
    {
        var level = TasksModule.instance?.loadedLevel;
        if (Stored(SkipKey) == 1)
        {
            if (level is not null) level.tutorialNeedNum = 0;
            yield break;
        }
        // The lesson's wish counts among the level's wishes.
        if (level is not null) level.tutorialNeedNum = 1;
        while (!gameStarted) yield return null;
        Forbid("UseBooster");
        yield return null;

        GiveAChargeWhenEmpty();
        yield return WaitForNewNeed(pacifierNeed, "Baby");
        if (currentNeed is not { } need) yield break;
        need.RedTimer();

        waitForHintClose = true;
        Hint("house1_level06_tutorial01", new Vector2(-423, -155), true);
        if (CharactersManager.Instance.Get(need.Character) is { } baby && baby.IsAlive())
            tutorialManager?.Highlight(baby.SceneObject.Transform, new Vector2(280, 280), new Vector2(0, 1.3f), 0f);
        while (waitForHintClose) yield return null;
        tutorialManager?.Unhighlight();

        Hint("house1_level06_tutorial02", new Vector2(50, 177), sceneMode: false);
        if (Element(BoosterElement) is { } button) ShowFinger(button, BoosterFinger, 120f);
        Lift("UseBooster");
        waiting = true;
        dataBus?.OnSignal(GameActions.BoosterUsed, OnBoosterUsed, WaitBoosterGroup);
        while (waiting) yield return null;
        if (need.IsAlive()) need.PauseTimer();
        tutorialManager?.HideHint();
        HideFinger();
        yield return Pause(1.75f);

        yield return HintUntilTapped("house1_level06_tutorial03", new Vector2(-94, 127));
        if (need.IsAlive()) need.UnpauseTimer();
    }

    private void GiveAChargeWhenEmpty()
    {
        var settings = Application.Current?.Settings;
        if (settings is null || BoosterCharges.Get(settings, LessonBooster) > 0) return;
        Lumora.Engine.Diagnostics.Log.Info("[Tutorial] Tutorial7: the music booster has no charge; the lesson gives one");
        BoosterCharges.Add(settings, LessonBooster, 1);
        RefreshBoosterButtons();
    }

    private void RefreshBoosterButtons()
    {
        if (Scene is null) return;
        foreach (var button in Scene.FindAll<BoosterButton>()) button.Refresh();
    }
}
