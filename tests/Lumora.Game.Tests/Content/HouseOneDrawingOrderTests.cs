using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Presentation.Effects;
using Lumora.Game.Presentation.Sorting;

namespace Lumora.Game.Tests.Content;

/// <summary>
/// House 1 and its whole cast in the order the window draws them, with the game's sorting layers:
/// the facade that shows when the player zooms out covers every character, whatever a level reset
/// has done to their layers, and each character's need dial is drawn over its own figure.
/// </summary>
public class HouseOneDrawingOrderTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFacadeCoversTheWholeCastAndEachDialIsDrawnOverItsFigure(bool afterALevelReset)
    {
        var root = ContentRoot.FindInRepository()!;
        using var host = new HeadlessHost();
        var content = ContentServices.Attach(host.App, root);
        content.Database.BeginSceneLoad();
        GameSortingLayers.Configure();
        try
        {
            host.Scene.Instantiate(content.Database.Load<SceneObject>("House1/House.prefab"));
            var cast = content.Database.LoadAll<SceneObject>("House1/Characters").Select(t => host.Scene.Instantiate(t)).ToList();
            host.Step(2);
            var characters = cast.Select(c => c.GetComponent<Character>()!).ToList();
            foreach (var character in characters)
            {
                // Dials shown, so that they are drawn and ranked too.
                character.needTimer?.Show(null, 1f);
                if (afterALevelReset) character.Reset();
            }
            host.Step();

            var queue = RenderQueue.For(host.Scene);
            queue.Collect(null);
            var order = Enumerable.Range(0, queue.VisibleCount).Select(queue.VisibleAt).ToList();
            var facade = host.Scene.FindFirst<HideForeground>()!.sr!;
            var faults = new List<string>();
            foreach (var character in characters)
            {
                foreach (var renderer in character.SceneObject.GetComponentsInChildren<Renderer>())
                {
                    var at = order.IndexOf(renderer);
                    if (at > order.IndexOf(facade)) faults.Add($"{character.Name}'s {renderer.SceneObject.Name} ({renderer.SortingLayerName} {renderer.SortingOrder}) is drawn over the facade");
                }
                if (character.needTimer is not { } dial) continue;
                var figure = character.animator!.skeletonAnimation!;
                // The icon comes with a need; the back and the arc are always there.
                foreach (var part in dial.SceneObject.GetComponentsInChildren<SpriteRenderer>().Where(p => p.Sprite is not null))
                    if (order.IndexOf(part) < order.IndexOf(figure)) faults.Add($"{character.Name}'s dial {part.SceneObject.Name} ({part.SortingLayerName} {part.SortingOrder}) is drawn under the figure ({figure.SortingLayerName} {figure.SortingOrder})");
            }
            Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
        }
        finally
        {
            SortingLayers.Reset();
        }
    }
}
