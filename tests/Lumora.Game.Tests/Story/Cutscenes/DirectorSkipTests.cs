/*
 * Follows the skip button of the shipped director module from the start of a level to the end of
 * its story. The fixture starts a level with a two-line dialogue, the intro's hand-over event is
 * triggered by hand and a tap is injected where the button lies on the screen. The press must
 * close the dialogue at once, but DialogsFinished comes only after SkipEndDelay, and the skip is
 * stored for that house and level.
 */
using System.Numerics;
using Lumora.Engine.Input;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Story.Cutscenes;
using Lumora.Game.Story.Dialogues;
using static Lumora.Game.Tests.Story.Dialogues.GraphBuilder;

namespace Lumora.Game.Tests.Story.Cutscenes;

/// <summary>The shipped director's skip button: hidden at the level start, shown when an intro hands over, and a press on it skips.</summary>
public sealed class DirectorSkipTests : IDisposable
{
    private readonly DirectorFixture f = new(shipped: true);

    public void Dispose() => f.Dispose();

    [Fact]
    public void APressOnTheSkipButtonShownAtTheHandOverEndsTheStoryOneAndAHalfSecondsLater()
    {
        var skip = f.Director.btnSkip;
        Assert.NotNull(skip);
        Assert.NotNull(f.Director.narrativeCanvas);
        // The story canvas must stand as a root of the scene, not below the director it came with.
        Assert.Null(f.Director.narrativeCanvas!.Parent);

        f.StartLevel(new Level { levelNumber = 2, dialogue = Graph(Entry("start", "a1"), Line("a1", "a2"), Line("a2")) }, 1);
        Assert.False(skip!.SceneObject.ActiveSelf, "the level start leaves the skip button up");
        EventDelegate.GetEvent(IntroCutscene.StartDialogueEvent).Trigger();
        f.Host.Step(10);
        Assert.True(skip.SceneObject.ActiveInHierarchy, "the hand-over to the dialogue shows no skip button");

        var at = RectTransform.Of(skip.SceneObject).LocalToScreenPoint(Vector2.Zero);
        new InputInjector(f.Host).Tap(at);
        f.Host.Step();
        var pressed = f.Host.App.Time.Time;
        Assert.False(skip.SceneObject.ActiveSelf, "the skip button stays after the press");
        Assert.False(f.Panel.panel!.ActiveSelf, "the dialogue goes on after the press");
        Assert.True(f.Host.StepUntil(() => f.Count(GameActions.DialogsFinished) == 1, 200));
        // The wait is taken from the step after the tap, with 0.1 s of give below and 0.05 s
        // above.
        Assert.InRange(f.Host.App.Time.Time - pressed, CutscenesModule.SkipEndDelay - 0.1f, CutscenesModule.SkipEndDelay + 0.05f);
        // House 1 and level 2, as given to StartLevel, make up the key.
        Assert.Equal(1, f.Settings.GetInt(CutscenesModule.SkipDialogueKey(1, 2)));
    }
}
