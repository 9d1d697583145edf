/*
 * Asks the ads facade for a video over the economy sample scene and follows the sponsored card
 * from its first frame until it is gone. Time comes from a manual clock moved on by a fixed amount
 * per frame, so the countdown depends on the number of steps and not on the machine's speed. The
 * wallet is paid once by the test and once by the ad's callback. Texts, amounts and the card's
 * state are gathered while the window is open, and judged together with the two saved frames after
 * it closes.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.Timing;
using Lumora.Engine.UI;
using Lumora.Game.Core.Levels;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Services;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// A rewarded video asked for through the ads facade in the real window, as the winner panel's
/// doubling will ask for it: the sponsored card comes up over the screen, counts its seconds down
/// and reports the ad watched at its end, and the level's reward is then paid a second time.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class RewardedAdWindowTests : IDisposable
{
    /// <summary>
    /// Thirty steps make one second of game time.
    /// </summary>
    private const float FrameTime = 1f / 30f;
    private const int Reward = 40;

    private readonly FrameFolder folder = new();

    public void Dispose()
    {
        // LevelController is reached through a shared instance that outlives this test, so its
        // state is put back for the tests that run after it.
        LevelController.Instance.Reset();
        LevelController.Instance.AllowSubscription();
        folder.Dispose();
    }

    [SkippableFact]
    public void ARewardedAdShowsTheCardCountsDownAndDoublesTheReward()
    {
        TestDisplay.Require();
        var first = folder["card-first.png"];
        var later = folder["card-later.png"];
        var answers = new List<bool>();
        string shownFirst, shownLater;
        int before, after;
        bool cardGone;
        var clock = new ManualClock();
        var options = new DesktopOptions { DataDirectory = folder["data"], WindowWidth = 1280, WindowHeight = 720, Clock = clock };
        using (var window = GameWindow.Open(options, out var error) ?? throw new InvalidOperationException(error))
        {
            // The window stops feeding its own input to the game, so a real mouse over it cannot
            // disturb the run.
            window.FeedsWindowInput = false;
            window.App.Scenes.LoadNow("Samples/Economy");
            void Step(string? shot)
            {
                // The clock moves before the window steps, so each frame sees the new time.
                clock.Advance(FrameTime);
                window.Step(shot);
            }
            Step(null);
            var happiness = Wallet.GetWallet(Wallet.CurrencyType.happiness);
            // The level's reward counted in, then the offer to double it.
            happiness.Add(Reward);
            // Read after the first reward, so only the ad's payment can separate before from
            // after.
            before = happiness.amount;
            AdsController.Instance.ShowAd(AdsProvider.AdType.unskipablevideo, watched =>
            {
                // Each answer is kept, not just the last, so that a callback called twice would
                // show up.
                answers.Add(watched);
                if (watched) happiness.Add(Reward);
            }, "double_happiness");
            var provider = AdsController.Instance.SceneObject.GetComponent<SponsoredAdProvider>()!;
            var card = provider.card!;
            var countdown = card.Find("Panel/Countdown")!.GetComponent<Text>()!;
            Step(first);
            shownFirst = countdown.Value;
            // With the two shots this makes 62 frames, about 2.07 seconds, after which the text
            // must hold a 3 where it began with a 5.
            for (var i = 0; i < 60; i++) Step(null);
            Step(later);
            shownLater = countdown.Value;
            // No answer may come while the countdown is still running.
            Assert.Empty(answers);
            // Brings the total to 162 frames, or 5.4 seconds, which is past the end of the
            // five-second countdown.
            for (var i = 0; i < 100; i++) Step(null);
            after = happiness.amount;
            // A card counts as gone if it was destroyed or if it no longer belongs to a scene.
            cardGone = !(card.IsAlive() && card.Scene is not null);
        }

        Assert.Contains("5", shownFirst, StringComparison.Ordinal);
        Assert.Contains("3", shownLater, StringComparison.Ordinal);
        Assert.Equal(new[] { true }, answers);
        Assert.Equal(before + Reward, after);
        Assert.True(cardGone, "the card stayed up after its countdown");

        var mapping = ScreenMapping.Fit(ScreenMapping.ReferenceResolution, new Vector2(1280, 720));
        var frame = TextureLoader.LoadFile(first);
        // A point 290 right of and 140 below the centre of the reference screen, turned into a
        // window pixel.
        var plate = mapping.ScreenToWindow(new Vector2(960 + 290, 540 - 140));
        Assert.True(Near(Color.FromBytes(138, 99, 184), frame.GetPixel((int)plate.X, (int)plate.Y)), "the countdown's plate");
        // The countdown's digits change between the two frames.
        var second = TextureLoader.LoadFile(later);
        // In reference-screen units, which is why each sampled pixel is mapped back before the
        // test against it.
        var text = new RectF(700, 360, 520, 80);
        var changed = 0;
        for (var y = 0; y < 720; y += 2)
        {
            for (var x = 0; x < 1280; x += 2)
            {
                var s = mapping.WindowToScreen(new Vector2(x, y));
                if (s.X < text.X || s.X > text.X + text.Width || s.Y < text.Y || s.Y > text.Y + text.Height) continue;
                if (!Near(frame.GetPixel(x, y), second.GetPixel(x, y))) changed++;
            }
        }
        // The area is about 347 by 53 window pixels, or some 4,600 samples at every second pixel,
        // so 10 is a low bar that still rules out an unchanged text.
        Assert.True(changed > 10, "the countdown did not change on screen: " + changed);
    }
}
