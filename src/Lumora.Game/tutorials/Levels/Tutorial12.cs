using System.Collections;
using System.Numerics;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// Level 12's lesson: once the level has started it darkens the screen around the first extra
/// goal of the HUD and explains it in one hint closed by a tap; the level waits meanwhile (no
/// clicks, no drops, flow and timer held). It stores nothing, so it shows on every play.
/// </summary>
public sealed class Tutorial12 : LessonTutorial
{
    public const string ExtraGoalElement = "ExtraTarget1";

    protected override void PrepareSteps() => steps.Add(Step1);

    private IEnumerator Step1()
    {
        yield return null;
        if (Element(ExtraGoalElement) is { } goal) tutorialManager?.Highlight(goal, new Vector2(150f, 150f), Vector2.Zero, 1f);
        yield return HintUntilTapped("house1_level12_tutorial01", new Vector2(-512f, 42f), sceneMode: false);
        tutorialManager?.Unhighlight();
    }
}
