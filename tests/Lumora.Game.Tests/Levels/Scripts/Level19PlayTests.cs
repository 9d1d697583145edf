using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Characters;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Levels.Scripts;
using Lumora.Game.Story.Dialogues;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Tests.Tutorials.Levels;
using Lumora.Game.Tutorials.Levels;

namespace Lumora.Game.Tests.Levels.Scripts;

/// <summary>
/// Level 19 of house 1 in the shipped game, played through the pointer with its dialogue: the baby
/// cries from the dialogue on, the daughter asks for reminders, and the lamp worked on the daughter
/// lights the wishes, ends the crying happily and serves the daughter, whose like pops a heart.
/// </summary>
public sealed class Level19PlayTests
{
    // A reader taps a line a moment after it is typed out.
    private const int FramesPerLine = 20;

    private static LessonFixture WithDialogue() => new(19, stored => stored.SetInt("SkipDialogue_1_19", 0));

    /// <summary>One frame of a player who reads the dialogue, answers the reminders offer with <paramref name="answer"/> and follows the lesson.</summary>
    private static void Frame(LessonFixture game, ref int reading, string answer)
    {
        var dialogue = game.Find<DialogueController>();
        var offer = game.Find<NotificationOffer>();
        if (offer.IsOpen && ScreenTaps.Wired(game.Scene, offer, answer) is { } button)
        {
            ScreenTaps.Tap(game.Scene, button, game.Tap);
            game.Host.Step();
            return;
        }
        if (dialogue.IsAlive() && ScreenTaps.Wired(game.Scene, dialogue, nameof(DialogueController.Next)) is { } next && !dialogue.IsTyping)
        {
            if (++reading < FramesPerLine)
            {
                game.Host.Step();
                return;
            }
            reading = 0;
            ScreenTaps.Tap(game.Scene, next, game.Tap);
            game.Host.Step();
            return;
        }
        game.PlayerFrame();
    }

    [Fact]
    public void TheDialoguesCryEndsHappilyOnceTheLampIsWorkedOnTheDaughterWhoseWishTheLampLitAndServed()
    {
        using var game = WithDialogue();
        var script = game.Find<Level19>();
        var baby = CharactersManager.Instance.Get("Baby")!;
        var daughter = CharactersManager.Instance.Get("Daughter")!;
        var lamps = new List<float>();
        EventDelegate.GetEvent(Level19.UseLampEvent).AddListener((_, _) => lamps.Add(game.Host.App.Time.Time));
        var lesson = game.Lesson<Tutorial19>();
        var lit = false;
        var heartRose = false;
        var heart = daughter.SceneObject.GetComponentInChildren<Lumora.Game.Levels.Goals.Like>(includeInactive: true);
        var crying = false;
        var reading = 0;

        var ended = false;
        for (var i = 0; i < 30 * 240 && !ended; i++)
        {
            Frame(game, ref reading, nameof(NotificationOffer.Close));
            crying |= script.currAnim is { outdated: false } cry && ReferenceEquals(cry.settings, script.cryAnim) && ReferenceEquals(cry.track, baby.animator?.skeletonAnimation?.AnimationState?.GetCurrent(0));
            lit |= daughter.needTimer is { } dial && dial.SceneObject.Children.Any(c => c.ActiveSelf && c.Name.StartsWith("LampLight", StringComparison.Ordinal));
            heartRose |= heart is { SceneObject.ActiveInHierarchy: true, time: > 0.1f, sr: { } sprite } && sprite.Transform.LocalPosition.Y > 0.5f;
            ended = lesson.tutorialFinished;
        }
        Assert.True(ended, "the lesson did not end: " + game.Journal + "; " + game.Describe());

        // The dialogue's first action, as the level comes up, starts the cry.
        Assert.True(crying, "the baby never cried");
        Assert.True(lamps.Count == 1, "the lamp was worked " + lamps.Count + " times; hands " + Player.instance?.leftHand?.Name + "/" + Player.instance?.rightHand?.Name + "; " + game.Journal);
        Assert.True(lit, "the lamp's light was never put over the daughter's dial");
        // Served by the lamp, the daughter likes it: a heart rises out of her burst.
        Assert.NotNull(heart);
        Assert.True(heartRose, "no heart rose over the daughter");
        Assert.True(game.PlayUntil(() => game.Host.App.Time.Time > lamps[0] + 3f, 600));
        Assert.Same(script.happyAnim, script.currAnim?.settings);
        Assert.Contains("tap Daughter", game.Journal);
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }

    [Theory]
    // Accepted: reminders come on; closed: they stay off. Either way the offer is made once for the level.
    [InlineData(nameof(NotificationOffer.Accept), true)]
    [InlineData(nameof(NotificationOffer.Close), false)]
    public void TheDaughterOffersRemindersOnceAfterTheDialogue(string answer, bool on)
    {
        using var game = WithDialogue();
        var offer = game.Find<NotificationOffer>();
        var closed = 0;
        var shown = false;
        EventDelegate.GetEvent(NotificationOffer.ClosedEvent).AddListener((_, _) => closed++);
        var reading = 0;

        for (var i = 0; i < 30 * 60 && closed == 0; i++)
        {
            Frame(game, ref reading, answer);
            shown |= offer.IsOpen && offer.daughter!.ActiveSelf && !offer.husband!.ActiveSelf && offer.lblMessage!.Value.Length > 0;
        }

        Assert.True(shown, "the daughter never offered reminders: " + game.Describe());
        Assert.Equal(1, closed);
        Assert.Equal(1, game.Stored.GetInt(NotificationOffer.ShowedKey + "19", 0));
        Assert.Equal(on ? 1 : 0, game.Count(GameActions.NotificationsStateChange));
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }
}
