using System.Collections;
using System.Numerics;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// The extra-goal lesson of level 20: once play has started the first extra goal of the level's
/// screen ("ExtraTarget1") is held in a hole while two hints explain it; the level stands still
/// until both are tapped away. It runs on every load of the level and stores nothing.
/// </summary>
public sealed class Tutorial20 : LessonTutorial
{
    protected override bool releasesHoldsOnReset => true;

    private static readonly Vector2 HintPlace = new(-600f, 29f);

    protected override void PrepareSteps()
    {
        steps.Add(Step1);
        steps.Add(Done);
    }

    private IEnumerator Step1()
    {
        yield return null;
        if (Element("ExtraTarget1") is { } goal) tutorialManager?.Highlight(goal, new Vector2(150f, 150f), Vector2.Zero, 0f);
        yield return HintUntilTapped("house1_level20_tutorial01", HintPlace, false);
        yield return HintUntilTapped("house1_level20_tutorial02", HintPlace, false);
        tutorialManager?.Unhighlight();
    }
}
