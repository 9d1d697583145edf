using System.Globalization;
using System.Numerics;
using System.Text;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Testing.Autoplay;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The game's own scene on the autoplayer's level of the baby's care in the real window, played by
/// mouse clicks: the mother fills a bottle at the milk dispenser and gives it to the baby in her
/// high chair, then lays her on the changing table and changes her diaper. The frames show the full
/// bottle on the dispenser, the baby drinking with no dial left, and the change's work dial over the
/// baby on the table.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class BabyCareWindowTests : IDisposable
{
    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void ABottleIsFilledAndGivenToTheBabyAndHerDiaperIsChangedOnTheTableAndTheFramesShowEach()
    {
        TestDisplay.Require();
        using var log = new LogCapture();
        var fullShot = folder["baby-full-bottle.png"];
        var drinkingShot = folder["baby-drinking.png"];
        var changeShot = folder["baby-diaper-change.png"];

        WorldView view;
        RectF bottle, workDial, needDial;
        using (var session = new FirstLevelSession(folder, beforePlay: s => AutoplayLevels.PlayNext(s.Assembler.dataBus, AutoplayLevels.Load(s.Window.App, AutoplayLevels.House1Baby)), untilPlay: false))
        {
            var scene = session.Scene;
            Assert.True(session.StepUntil(() =>
            {
                AutoplayScreens.PressPlay(scene, session.Click);
                return session.PlayStarted;
            }, 900), "play never started");
            var tasks = scene.FindFirst<TasksModule>()!;
            T? Running<T>() where T : Need => tasks.PlacedNeeds.OfType<T>().FirstOrDefault(n => n.started || n.done);
            var baby = (Baby)CharactersManager.Instance.Get("Baby")!;
            var dispenser = scene.FindFirst<MilkDispenser>()!;
            var table = Lumora.Game.Characters.Items.ItemsManager.Instance.Get<BabyTable>(BabyTable.RegistryName)!;
            var bot = new Autoplayer(session.Click, 5);

            // The bot's clicks, frame by frame, until what the frame must show is there (a click
            // itself takes frames, so the check comes before the bot's next thought).
            bool PlayUntil(Func<bool> done, int frames)
            {
                for (var i = 0; i < frames; i++)
                {
                    if (done()) return true;
                    session.Step();
                    if (done()) return true;
                    bot.Think();
                }
                return done();
            }

            Assert.True(PlayUntil(dispenser.CheckBottleIsFull, 30 * 40), "no bottle was ever filled: " + string.Join("; ", bot.Journal));
            session.Step(fullShot);
            bottle = WorldBounds(dispenser.currentBottle!.GetComponent<SpriteRenderer>()!);

            Assert.True(PlayUntil(() => Running<MilkNeed>() is { satisfied: true }, 30 * 30), "the baby never got her milk: " + string.Join("; ", bot.Journal));
            for (var i = 0; i < 5; i++) session.Step();
            session.Step(drinkingShot);
            needDial = WorldBounds(baby.needTimer!.backSprite!);
            Assert.Equal(Baby.State.OnChair, baby.state);
            Assert.Null(dispenser.currentBottle);
            // She served standing beside the chair, not in front of the baby, who stays in sight.
            var beside = Player.instance!.Transform.Position.X - baby.Transform.Position.X;
            Assert.True(MathF.Abs(beside) >= 0.5f, $"the mother stands {beside:0.00} beside the baby");

            Assert.True(PlayUntil(() => Running<DiaperNeed>() is { changing: true }, 30 * 60), "the diaper was never changed: " + string.Join("; ", bot.Journal));
            for (var i = 0; i < 20; i++) session.Step();
            session.Step(changeShot);
            workDial = WorldBounds(baby.prepareTimer!.backSprite!);
            Assert.Equal(Baby.State.OnTable, baby.state);
            Assert.Equal(table.sitPoint!.Transform.Position.X, baby.Transform.Position.X, 2);
            Assert.True(PlayUntil(() => Running<DiaperNeed>() is { satisfied: true }, 30 * 10), "the change never ended");

            Assert.Empty(log.Messages(LogLevel.Error));
            view = GameWindow.CameraView(session.Window.App);
        }

        var mapping = FirstLevelSession.Mapping;
        var faults = new StringBuilder();
        void Expect(string shot, string what, RectF rect, Color colour, int atLeast, bool present = true)
        {
            var frame = TextureLoader.LoadFile(shot);
            var n = 0;
            for (var i = 0; i < 9; i++)
                for (var j = 0; j < 9; j++)
                {
                    var screen = view.WorldToScreen(new Vector2(rect.X + rect.Width * (i + 0.5f) / 9, rect.Y + rect.Height * (j + 0.5f) / 9));
                    var p = mapping.ScreenToWindow(screen);
                    if (WindowFixtures.Near(colour, frame.GetPixel((int)MathF.Round(p.X), (int)MathF.Round(p.Y)))) n++;
                }
            if (present ? n < atLeast : n >= atLeast) faults.AppendLine(CultureInfo.InvariantCulture, $"{what}: {colour.ToHex()} at {n} of 81 points of {rect}");
        }
        Expect(fullShot, "the milk in the full bottle on the dispenser", bottle, MilkWhite, 10);
        Expect(drinkingShot, "no need dial over the drinking baby", needDial, DialWhite, 20, present: false);
        Expect(changeShot, "the change's work dial over the baby on the table", workDial, WorkPlate, 10);
        // Work in progress is not a waiting wish: no need dial's white plate where the work dial is.
        Expect(changeShot, "no need dial's plate under the change's work dial", workDial, DialWhite, 10, present: false);
        Assert.True(faults.Length == 0, faults.ToString());
    }

    private static readonly Color MilkWhite = Color.FromBytes(0xFB, 0xF6, 0xEC);
    private static readonly Color DialWhite = Color.FromBytes(0xFF, 0xFF, 0xFF);
    private static readonly Color WorkPlate = Color.FromBytes(0xEA, 0xF2, 0xFB);

    private static RectF WorldBounds(SpriteRenderer renderer)
    {
        Assert.True(renderer.TryGetWorldBounds(out var bounds), renderer.SceneObject.Name + " draws nothing");
        return bounds;
    }
}
