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
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The game's own scene in the real window, on a day from which the kitchen is open, played by
/// mouse clicks: the mother opens the fridge, picks porridge, takes it, cooks it in the oven and
/// holds the hot porridge; the frames show the fridge's menu, the oven's glow and the dish in her hand.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class KitchenWindowTests : IDisposable
{
    private readonly FrameFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void TheMotherCooksPorridgeFromTheFridgeAndTheFramesShowTheMenuTheGlowingOvenAndTheDishInHerHand()
    {
        TestDisplay.Require();
        using var log = new LogCapture();
        var menuShot = folder["kitchen-fridge-menu.png"];
        var cookingShot = folder["kitchen-oven-cooking.png"];
        var dishShot = folder["kitchen-dish-in-hand.png"];

        WorldView view;
        RectF panel, glow, hand;
        using (var session = new FirstLevelSession(folder))
        {
            bool Idle() => CommandBuffer.Instance!.NumCommands() == 0;
            var mother = Player.instance!;
            var fridge = Frige.instance!;
            var oven = ItemsManager.Instance.Get("Oven")!.GetComponent<Oven>()!;
            // The first level keeps the kitchen shut; this is a day from which porridge is cooked.
            fridge.ApplyLevelSettings(5);
            oven.ApplyLevlNumber(5);

            session.Click(fridge.Transform.Position + new Vector3(0, 1.0f, 0));
            Assert.True(session.StepUntil(() => fridge.frigeMenu!.ActiveSelf && !fridge.isAnimationPlaying, 60), "the fridge's menu never opened");
            session.Step(menuShot);
            panel = WorldBounds(fridge.frigeMenu!.Find("Panel")!.GetComponent<SpriteRenderer>()!);
            var porridge = fridge.ingredientButtons.First(b => b.ingredientName == "Porridge");
            Assert.All(fridge.ingredientButtons.Where(b => b != porridge), b => Assert.Equal("", b.ingredientName));

            session.Click(porridge.Transform.Position);
            Assert.Equal("Porridge", fridge.foodPrefab!.foodType);
            session.Click(fridge.result!.Transform.Position);
            Assert.False(fridge.frigeMenu.ActiveSelf);
            Assert.True(session.StepUntil(() => mother.GetItemsInHands<Food>().Any(x => x.foodType == "Porridge") && Idle(), 900), "the mother never took the porridge");

            session.Click(oven.Transform.Position + new Vector3(0, 0.5f, 0));
            Assert.True(session.StepUntil(() => oven.cooking, 600), "the oven never started cooking");
            for (var i = 0; i < 30; i++) session.Step();
            session.Step(cookingShot);
            glow = WorldBounds(oven.cookingAnimation!.GetComponent<SpriteRenderer>()!);

            Assert.True(session.StepUntil(() => mother.GetItemsInHands<Food>().Any(x => x.foodType == "CookedPorridge") && !oven.cooking, 600), "no porridge came out");
            for (var i = 0; i < 10; i++) session.Step();
            session.Step(dishShot);
            hand = WorldBounds(mother.takeVisualizer!.hands.First(h => h.sr!.Sprite?.Name == "House1/Dishes/CookedPorridge").sr!);

            Assert.Empty(log.Messages(LogLevel.Error));
            view = GameWindow.CameraView(session.Window.App);
        }

        var mapping = FirstLevelSession.Mapping;
        var faults = new StringBuilder();
        void Expect(string shot, string what, RectF rect, Color colour, int atLeast)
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
            if (n < atLeast) faults.AppendLine(CultureInfo.InvariantCulture, $"{what}: {colour.ToHex()} at {n} of 81 points of {rect}");
        }
        Expect(menuShot, "the fridge's menu card", panel, MenuCream, 20);
        Expect(cookingShot, "the oven's glowing window", glow, GlowOrange, 5);
        Expect(dishShot, "the porridge bowl in her hand", hand, BowlCream, 4);
        Assert.True(faults.Length == 0, faults.ToString());
    }

    private static readonly Color MenuCream = Color.FromBytes(0xFB, 0xF6, 0xEC);
    private static readonly Color GlowOrange = Color.FromBytes(0xF8, 0xC8, 0x61);
    private static readonly Color BowlCream = Color.FromBytes(0xF3, 0xE3, 0xC7);

    private static RectF WorldBounds(SpriteRenderer renderer)
    {
        Assert.True(renderer.TryGetWorldBounds(out var bounds), renderer.SceneObject.Name + " draws nothing");
        return bounds;
    }
}
