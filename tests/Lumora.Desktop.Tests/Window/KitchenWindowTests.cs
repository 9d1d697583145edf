/*
 * Plays one cooking order from request to meal with mouse clicks, saving a frame at four moments
 * and checking their colours after the session is closed. Each stage waits, with a frame limit,
 * for the game state that the next click depends on: menu open, dish in hand, oven cooking, baby
 * fed. The world bounds of each pictured object are taken while it is showing, since the menu, the
 * glow and the dish come and go. The saved frames are then sampled at those bounds through one
 * shared camera view.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Needs;
using Lumora.Game.Levels.Flow;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Testing.Autoplay;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The game's own scene in the real window on house 1's kitchen sample level, played by mouse
/// clicks: the baby asks for porridge in her high chair; the mother opens the fridge, picks
/// porridge, takes it, cooks it in the oven and carries the hot porridge to the baby. The frames
/// show the fridge's menu, the oven's glow, the dish in her hand and the porridge on the baby's tray.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class KitchenWindowTests : IDisposable
{
    // The menu's Play and the start panel's Start buttons, in reference-screen units (1920 × 1080, y up).
    private static readonly Vector2 PlayButton = new(960, 160);
    private static readonly Vector2 StartButton = new(960, 200);

    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void TheMotherCooksPorridgeFromTheFridgeForTheBabyAndTheFramesShowTheMenuTheGlowingOvenTheDishAndTheBabyEatingIt()
    {
        TestDisplay.Require();
        // Opened before the session starts, so that errors logged during loading count as well as
        // those during play.
        using var log = new LogCapture();
        var menuShot = folder["kitchen-fridge-menu.png"];
        var cookingShot = folder["kitchen-oven-cooking.png"];
        var dishShot = folder["kitchen-dish-in-hand.png"];
        var servedShot = folder["kitchen-served.png"];

        WorldView view;
        RectF panel, glow, hand, served;
        // Loads the sample level and hands it over as the next one to play before the menu is
        // used; the name check after the start proves that it took effect.
        var beforePlay = (FirstLevelSession s) => AutoplayLevels.PlayNext(s.Assembler.dataBus, AutoplayLevels.Load(s.Window.App, AutoplayLevels.House1KitchenWithGoals));
        using (var session = new FirstLevelSession(folder, beforePlay: beforePlay, untilPlay: false))
        {
            var scene = session.Scene;
            // Past level 4 the player goes through the menu's Play and the start panel's Start.
            Assert.True(session.StepUntil(() => scene.FindFirst<MainMenu>() is { IsShown: true }, 900), "the main menu never showed");
            session.ClickScreen(PlayButton);
            var start = scene.FindFirst<StartGamePanelControl>()!;
            Assert.True(session.StepUntil(() => start.IsOpen, 60), "Play did not open the start panel");
            for (var i = 0; i < 20; i++) session.Step();
            session.ClickScreen(StartButton);
            Assert.True(session.StepUntil(() => session.PlayStarted, 900), "play never started");
            var tasks = scene.FindFirst<TasksModule>()!;
            Assert.Equal("KitchenLevel", tasks.loadedLevel!.Name);

            // An empty command queue means that the mother has finished what she was told to do.
            // It is paired with the checks on her hands, because an item can be in her hands while
            // commands are still waiting.
            bool Idle() => CommandBuffer.Instance!.NumCommands() == 0;
            var mother = Player.instance!;
            var baby = CharactersManager.Instance.Get("Baby")!;
            var fridge = Frige.instance!;
            var oven = ItemsManager.Instance.Get("Oven")!.GetComponent<Oven>()!;
            // Waiting for a started need first means that the First call below cannot come up
            // empty.
            Assert.True(session.StepUntil(() => tasks.PlacedNeeds.OfType<FoodNeed>().Any(n => n.started), 900), "the baby never asked for her porridge");
            var meal = tasks.PlacedNeeds.OfType<FoodNeed>().First(n => n.started);
            Assert.Equal("CookedPorridge", meal.foodName);

            // The click is aimed one unit above the fridge's position rather than at the position
            // itself.
            session.Click(fridge.Transform.Position + new Vector3(0, 1.0f, 0));
            // Both conditions are needed: the menu can be active while its opening still plays,
            // and the saved frame should show it at rest.
            Assert.True(session.StepUntil(() => fridge.frigeMenu!.ActiveSelf && !fridge.isAnimationPlaying, 60), "the fridge's menu never opened");
            session.Step(menuShot);
            panel = WorldBounds(fridge.frigeMenu!.Find("Panel")!.GetComponent<SpriteRenderer>()!);
            // Level 8: porridge, dough, rasp, cake and cream; meat comes later.
            Assert.Equal(new[] { "Porridge", "Dough", "Rasp", "Cake", "Cream", "" }, fridge.ingredientButtons.Select(b => b.ingredientName));
            var porridge = fridge.ingredientButtons.First(b => b.ingredientName == "Porridge");

            session.Click(porridge.Transform.Position);
            // No wait stands between the click and this check, so the choice must have taken
            // effect by the time Click returns.
            Assert.Equal("Porridge", fridge.foodPrefab!.foodType);
            // A second click, on the result, takes the prepared dish; choosing the ingredient
            // alone does not put it in her hands.
            session.Click(fridge.result!.Transform.Position);
            // The menu fades out before it goes.
            Assert.True(session.StepUntil(() => !fridge.frigeMenu.ActiveSelf, 60), "the fridge's menu stayed open after the dish was taken");
            Assert.True(session.StepUntil(() => mother.GetItemsInHands<Food>().Any(x => x.foodType == "Porridge") && Idle(), 900), "the mother never took the porridge");

            session.Click(oven.Transform.Position + new Vector3(0, 0.5f, 0));
            Assert.True(session.StepUntil(() => oven.cooking, 600), "the oven never started cooking");
            // One more second of play before the picture; the oven must still be cooking when it
            // is taken, so a cooking time shorter than this would lose the glow.
            for (var i = 0; i < 30; i++) session.Step();
            session.Step(cookingShot);
            glow = WorldBounds(oven.cookingAnimation!.GetComponent<SpriteRenderer>()!);

            // The food's type changes from Porridge to CookedPorridge, the name the baby's need
            // was checked for above, so the raw dish cannot pass here.
            Assert.True(session.StepUntil(() => mother.GetItemsInHands<Food>().Any(x => x.foodType == "CookedPorridge") && !oven.cooking && Idle(), 600), "no porridge came out");
            for (var i = 0; i < 10; i++) session.Step();
            session.Step(dishShot);
            // Either hand may hold the bowl, so it is found by its sprite; First throws if no hand
            // shows it.
            hand = WorldBounds(mother.takeVisualizer!.hands.First(h => h.sr!.Sprite?.Name == "House1/Dishes/CookedPorridge").sr!);

            session.Click(baby.Transform.Position + new Vector3(0, 0.3f, 0));
            Assert.True(session.StepUntil(() => meal.satisfied, 900), "the mother never fed the baby");
            // Feeding must also use up the dish, not just satisfy the need.
            Assert.Empty(mother.GetItemsInHands<Food>());
            // She eats it from her chair's tray.
            Assert.True(session.StepUntil(() => meal.plate is { } tray && tray.SceneObject.ActiveInHierarchy, 120), "the porridge never showed on the baby's tray");
            for (var i = 0; i < 5; i++) session.Step();
            session.Step(servedShot);
            served = WorldBounds(meal.plate!);

            Assert.Empty(log.Messages(LogLevel.Error));
            // One view serves all four frames, which holds as long as the camera stays where it is
            // from the first shot to the last.
            view = GameWindow.CameraView(session.Window.App);
        }

        var mapping = FirstLevelSession.Mapping;
        var faults = new StringBuilder();
        // Samples a 9 by 9 grid over the area and records a fault if too few points match. Faults
        // are collected instead of thrown, so one run reports on all four pictures.
        void Expect(string shot, string what, RectF rect, Color[] colours, int atLeast)
        {
            var frame = TextureLoader.LoadFile(shot);
            var n = 0;
            for (var i = 0; i < 9; i++)
                for (var j = 0; j < 9; j++)
                {
                    // Adding 0.5 puts each sample in the middle of its cell: an area 9 units wide
                    // is read at 0.5, 1.5 and so on up to 8.5, never on its edge.
                    var screen = view.WorldToScreen(new Vector2(rect.X + rect.Width * (i + 0.5f) / 9, rect.Y + rect.Height * (j + 0.5f) / 9));
                    var p = mapping.ScreenToWindow(screen);
                    var pixel = frame.GetPixel((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
                    if (colours.Any(c => WindowFixtures.Near(c, pixel))) n++;
                }
            // The message names the first colour, while the count covers a match with any colour
            // in the list.
            if (n < atLeast) faults.AppendLine(CultureInfo.InvariantCulture, $"{what}: {colours[0].ToHex()} at {n} of 81 points of {rect}");
        }
        // The limits are out of 81 points: the menu card must fill about a quarter of its area,
        // while 4 or 5 points are enough for the smaller pictures, whose bounds also take in other
        // colours.
        Expect(menuShot, "the fridge's menu card", panel, new[] { MenuCream }, 20);
        Expect(cookingShot, "the oven's glowing window", glow, new[] { GlowOrange }, 5);
        Expect(dishShot, "the porridge bowl in her hand", hand, new[] { BowlCream }, 4);
        Expect(servedShot, "the porridge on the baby's tray", served, new[] { BowlCream }, 4);
        Assert.True(faults.Length == 0, faults.ToString());
    }

    private static readonly Color MenuCream = Color.FromBytes(0xFB, 0xF6, 0xEC);
    private static readonly Color GlowOrange = Color.FromBytes(0xF8, 0xC8, 0x61);
    private static readonly Color BowlCream = Color.FromBytes(0xF3, 0xE3, 0xC7);

    /// <summary>
    /// Fails with the object's name when the renderer has no bounds, so that a missing picture is
    /// reported here and not later as a wrong colour.
    /// </summary>
    private static RectF WorldBounds(SpriteRenderer renderer)
    {
        Assert.True(renderer.TryGetWorldBounds(out var bounds), renderer.SceneObject.Name + " draws nothing");
        return bounds;
    }
}
