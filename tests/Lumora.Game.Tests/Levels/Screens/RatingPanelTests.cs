/*
 * Runs the rating card alone on a headless host, without the rest of the game's scene. The
 * constructor attaches the repository's content, instantiates the prefab and steps once; tests
 * then call the panel directly and step time for its animations. Stars are judged by sprite name
 * and scale, and the vote by the line that confirming writes to the log.
 */
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Levels.Screens;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>The shipped rating card: the stars up to the chosen one fill and pulse, the confirmation logs the choice, the card pops in and out.</summary>
public sealed class RatingPanelTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();
    private readonly LikePanelControl panel;

    public RatingPanelTests()
    {
        var content = ContentServices.Attach(host.App, ContentRoot.FindInRepository()!);
        content.Database.BeginSceneLoad();
        panel = host.Scene.Instantiate(content.Database.Load<SceneObject>("Screens/RatingPanel.prefab")).GetComponent<LikePanelControl>()!;
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    private string[] Stars() => panel.starsButtonImages.Select(i => i!.Sprite!.Name).ToArray();

    private float ScaleOf(int star) => panel.starsButtonImages[star]!.Transform.LocalScale.X;

    /// <summary>
    /// Takes the latest vote line, or null when nothing has been confirmed.
    /// </summary>
    private string? Vote() => log.Messages(LogLevel.Log).LastOrDefault(m => m.StartsWith("Я ГОЛОСУЮ ", StringComparison.Ordinal));

    [Fact]
    public void TheThirdStarFillsThreePulsesBackToOneAndIsConfirmedAsThree()
    {
        panel.OpenPanel();
        host.StepSeconds(0.4f);
        Assert.Equal(1f, panel.likePanel!.Transform.LocalScale.X);

        // Indexes start at 0, so button 2 is the third star: stars 0 to 2 fill and start pulsing
        // while 3 and 4 stay empty at scale 1.
        panel.starsButtons[2]!.OnClick.Invoke();

        Assert.Equal(new[] { "Screens/Star", "Screens/Star", "Screens/Star", "Screens/StarEmpty", "Screens/StarEmpty" }, Stars());
        Assert.Equal(LikePanelControl.StarsStartScale, ScaleOf(0));
        Assert.Equal(1f, ScaleOf(4));
        host.StepSeconds(0.2f);
        // Choosing again 0.2 seconds into the pulse restarts it from the start scale; 0.45 seconds
        // later the star is back at exactly 1. The confirmed vote is index 2 plus one.
        panel.SetStarsButtonClick(2);
        Assert.Equal(LikePanelControl.StarsStartScale, ScaleOf(2));
        host.StepSeconds(0.45f);
        Assert.Equal(1f, ScaleOf(2));

        panel.ConfirmButtonClick();
        Assert.Equal("Я ГОЛОСУЮ 3 КОЛ-ВОМ ЗВЕЗД!", Vote());
    }

    [Fact]
    public void ConfirmingBeforeAnyStarCountsOneAndClosingHidesTheCard()
    {
        panel.OpenPanel();
        // With no star chosen the vote counts as 1, not 0.
        panel.ConfirmButtonClick();
        Assert.Equal("Я ГОЛОСУЮ 1 КОЛ-ВОМ ЗВЕЗД!", Vote());

        panel.ClosePanel();
        host.StepSeconds(0.4f);
        Assert.False(panel.likePanel!.ActiveSelf);
    }
}
