using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Rewards;

namespace Lumora.Game.Tests.Presentation.Rewards;

/// <summary>
/// A 1280 × 720 overlay canvas holding an inactive icon template, the spawner and a target;
/// frames are 1/30 s. The spreading radius d is 720 / 20 = 36 canvas units.
/// </summary>
internal sealed class RewardsFixture : IDisposable
{
    public const int D = 36;

    public readonly HeadlessHost Host = new();
    public readonly Canvas Canvas;
    public readonly FlyingCoin Template;
    public readonly FlyingCoins Spawner;
    public readonly SceneObject Target;
    public readonly List<int> Arrivals = new();

    public RewardsFixture(Random? random = null)
    {
        var scene = Host.Scene;
        Canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        var icon = scene.CreateObject("Coin", Canvas.SceneObject);
        RectTransform.Of(icon);
        Template = icon.AddComponent<FlyingCoin>();
        icon.SetActive(false);
        var spawnerObject = scene.CreateObject("FlyingCoins", Canvas.SceneObject);
        RectTransform.Of(spawnerObject);
        Spawner = spawnerObject.AddComponent<FlyingCoins>();
        Spawner.iconTemplate = Template;
        Spawner.canvas = Canvas;
        Target = scene.CreateObject("Counter", Canvas.SceneObject);
        RectTransform.Of(Target).AnchoredPosition = new Vector2(500, 300);
        Spawner.endPoint = Target;
        if (random is not null) Spawner.Random = random;
        Host.Step();
    }

    /// <summary>The live icons under the spawner, in spawn order.</summary>
    public List<FlyingCoin> Icons() => Spawner.SceneObject.GetComponentsInChildren<FlyingCoin>().ToList();

    public void Record(int index) => Arrivals.Add(index);

    public void Dispose() => Host.Dispose();

    /// <summary>Answers the given draws in turn (then 0.5 for ever).</summary>
    public sealed class ScriptedRandom(params double[] draws) : Random
    {
        private int next;

        public override double NextDouble() => next < draws.Length ? draws[next++] : 0.5;
    }
}
