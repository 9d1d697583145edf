using Lumora.Desktop;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Needs.HouseObjects;

namespace Lumora.Bench.Render;

/// <summary>
/// The game's own scene while a level is played, uncapped: the first level with its HUD once its
/// clock runs, then with the pause panel open over it, then with the recipe book open. The game
/// starts on a fresh data folder, as a new player's does, and walks the player's road to the level
/// (see <see cref="PlayerRoad"/>).
/// </summary>
internal static class HudBench
{
    private const int GiveUpFrames = 30 * 120;

    public static int Run(int frames)
    {
        var data = Path.Combine(Path.GetTempPath(), "lumora-bench-hud-" + Guid.NewGuid().ToString("N"));
        try
        {
            var window = GameWindow.OpenOnStartScene(new DesktopOptions { DataDirectory = data }, out var error);
            if (window is null)
            {
                Console.Error.WriteLine(error);
                return 2;
            }
            using (window)
            {
                var scene = window.App.Scene;
                var bus = scene.FindFirst<Assembler>()?.dataBus;
                if (bus is null)
                {
                    Console.Error.WriteLine("The game's scene has no assembler.");
                    return 1;
                }
                if (!new PlayerRoad(window).WalkToPlay(GiveUpFrames))
                {
                    Console.Error.WriteLine("The first level never started on the player's road.");
                    return 1;
                }
                // The assembler holds the game at 30 frames a second; the benchmark takes the cap off.
                window.App.TargetFrameRate = -1;
                var hud = scene.FindFirst<GameplayPanelControl>();
                Program.Measure(window, frames, "the first level with its HUD" + (hud is { IsShown: true } ? "" : " (the HUD is not shown!)"));

                bus.Signal(GameActions.BtnPausePressed);
                var pause = scene.FindFirst<PausePanelControl>();
                Program.Measure(window, frames, "the level with the pause panel open" + (pause is { IsOpen: true } ? "" : " (the panel is not open!)"));
                pause?.ContinueBtnClick();
                for (var i = 0; i < 30; i++) window.Step();

                scene.FindFirst<Frige>()?.OpenRecipePanel();
                var book = hud?.RecipeInfoPanel;
                Program.Measure(window, frames, $"the level with the recipe book open ({Math.Max(0, (book?.Rows.Count ?? 2) - 2)} recipes)" + (book is { IsShown: true } ? "" : " (the book is not open!)"));
            }
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
                // A folder left in the temporary directory is no reason to fail the benchmark.
            }
        }
    }
}
