using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Levels;
using Lumora.Game.Levels.Goals;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Presentation.Localization;
using Lumora.Game.Presentation.Tooltips;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tutorials;
using Lumora.Game.Tutorials.Levels;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>
/// Level 12 teaches its extra goal in the shipped game: the lesson's hint over the goal says what
/// the goal asks, and afterwards a tap on a goal's icon of the level's screen opens a box that
/// says it too, readable inside the window, which the next tap elsewhere folds away.
/// </summary>
public sealed class ExtraGoalLessonTests
{
    private static string Text(string key) => Localizer.GetString(key, key) ?? key;

    private static (Vector2 Min, Vector2 Max) OnScreen(RectTransform rect)
    {
        var camera = rect.SceneObject.GetComponentInParent<Canvas>(includeInactive: true)?.EffectiveCamera;
        var a = rect.LocalToScreenPoint(rect.Rect.Min, camera);
        var b = rect.LocalToScreenPoint(rect.Rect.Max, camera);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    // What its canvas draws over the box: the graphics after it in drawing order whose drawn
    // rectangle overlaps it (its own text excepted).
    private static List<string> DrawnOver(RectTransform box)
    {
        var order = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            order.Add(o);
            foreach (var child in o.Children) Walk(child);
        }
        Walk(box.SceneObject.GetComponentInParent<Canvas>(includeInactive: true)!.SceneObject);
        var area = OnScreen(box);
        var over = new List<string>();
        var after = false;
        foreach (var o in order)
        {
            if (ReferenceEquals(o, box.SceneObject)) after = true;
            if (!after || !o.ActiveInHierarchy || o.Path.StartsWith(box.SceneObject.Path, StringComparison.Ordinal)) continue;
            foreach (var graphic in o.GetComponents<Graphic>())
            {
                if (!graphic.Enabled || graphic.Color.A <= 0f || graphic is Text { Value.Length: 0 }) continue;
                var drawn = OnScreen(graphic.RectTransform);
                if (drawn.Min.X < area.Max.X && drawn.Max.X > area.Min.X && drawn.Min.Y < area.Max.Y && drawn.Max.Y > area.Min.Y) over.Add(o.Path);
            }
        }
        return over;
    }

    [Fact]
    public void TheLessonsHintOverTheExtraGoalSaysWhatTheGoalAsks()
    {
        using var game = new LessonFixture(12);
        var lesson = game.Lesson<Tutorial12>();
        string? shown = null;
        Assert.True(game.PlayUntil(() =>
        {
            if (game.Overlay.IsHintShown && game.Overlay.IsHighlighting) shown ??= game.Overlay.hintText?.Value;
            return lesson.tutorialFinished;
        }), "the lesson did not end; taps: " + game.Journal);

        var goal = LevelController.Instance.loadedLevel!.additionalTargets.Single()!;
        Assert.IsType<NoDropTarget>(goal);
        Assert.NotNull(shown);
        Assert.Contains(Text(goal.tooltip), shown!, StringComparison.OrdinalIgnoreCase);
    }

    // The main goal's icon and the extra goal's, each tapped where it is drawn: on the level's
    // screen after the lesson, and on the start panel before the level.
    [Theory]
    [InlineData(false, -1)]
    [InlineData(false, 0)]
    [InlineData(true, -1)]
    [InlineData(true, 0)]
    public void ATapOnAGoalsIconOpensABoxThatSaysWhatTheGoalAsks(bool startPanel, int extra)
    {
        using var game = new LessonFixture(12);
        var level = LevelController.Instance.loadedLevel!;
        var goal = extra < 0 ? level.mainTarget! : level.additionalTargets[extra]!;
        Image icon;
        if (startPanel)
        {
            var panel = game.Find<StartGamePanelControl>();
            var menu = game.Find<MainMenu>();
            icon = extra < 0 ? panel.mainTargetIcon! : panel.addTargetIcons[extra]!;
            Assert.True(game.Host.StepUntil(() =>
            {
                if (!panel.IsOpen && menu.IsShown) AutoplayScreens.Press(game.Scene, menu, nameof(MainMenu.Play), game.Tap);
                return panel.IsOpen && icon.SceneObject.ActiveInHierarchy;
            }, 600), "the start panel did not show the goal");
        }
        else
        {
            var lesson = game.Lesson<Tutorial12>();
            Assert.True(game.PlayUntil(() => lesson.tutorialFinished), "the lesson did not end; taps: " + game.Journal);
            var hud = game.Find<GameplayPanelControl>();
            icon = extra < 0 ? hud.mainTargetIcon! : hud.extraTargets[extra]!;
            Assert.True(game.Host.StepUntil(() => icon.SceneObject.ActiveInHierarchy && icon.Enabled, 120), "the goal's icon is not on the screen");
        }
        var holder = icon.SceneObject.Parent!;
        var tooltip = holder.GetComponent<Tooltip>()!;
        // The player looks a moment: the panel stands, the lesson's darkening has faded away.
        game.Host.StepSeconds(1f);

        Assert.Null(ScreenTaps.Covered(game.Scene, holder.GetComponent<RectTransform>()!));
        Assert.True(ScreenTaps.Tap(game.Scene, holder.GetComponent<RectTransform>()!, game.Tap));
        game.Host.StepSeconds(0.5f);

        Assert.True(tooltip.shown, "the tap did not open the goal's box");
        Assert.True(tooltip.anim is not null, "the goal's icon has no box to open");
        var box = tooltip.anim!.SceneObject.GetComponent<RectTransform>()!;
        Assert.True(box.SceneObject.ActiveInHierarchy, "the goal's box is not drawn");
        Assert.Equal(Text(goal.tooltip), box.SceneObject.GetComponentInChildren<Text>()!.Value);
        Assert.InRange(box.SceneObject.Transform.LossyScale.X, 0.5f, 2f);
        var (width, height) = LessonFixture.WindowScreen;
        var drawn = OnScreen(box);
        Assert.True(drawn.Min.X >= 0 && drawn.Min.Y >= 0 && drawn.Max.X <= width && drawn.Max.Y <= height, "the box runs off the window: " + drawn);
        Assert.Empty(DrawnOver(box));

        // A tap on an empty stretch of the screen (the floor below the house) folds it away.
        game.Tap(new Vector3(game.Scene.MainCamera!.ScreenToWorldPoint(new Vector2(width * 0.1f, height * 0.97f)), 0f));
        game.Host.StepSeconds(0.5f);
        Assert.False(tooltip.shown, "a tap elsewhere left the goal's box open");
        Assert.True(box.SceneObject.Transform.LossyScale.X < 0.05f, "the closed box is still drawn");
        Assert.Empty(game.Log.Messages(Lumora.Engine.Diagnostics.LogLevel.Error));
    }
}
