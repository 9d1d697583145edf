/*
 * Checks which object the hint marker points the mother to when she arrives somewhere with given
 * things in her hands. The constructor builds a marker prefab, a sink, an apple storage and a
 * daughter with an AppleNeed, then starts the hints; the theory fills the hands, calls
 * OnTargetReached and reads the shown markers from the HintsManager pool.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Tests.Characters;

namespace Lumora.Game.Tests.Needs;

public sealed class AppleNeedHintsTests : IDisposable
{
    private readonly PlayerFixture f = new();
    private readonly AppleNeed need;
    private readonly SceneObject sink, apples;

    public AppleNeedHintsTests()
    {
        var marker = new SceneObject("Marker");
        var bubble = new SceneObject("Bubble");
        bubble.SetParent(marker);
        var play = marker.AddComponent<HintMarker>();
        play.bubble = bubble;
        HintsManager.Instance.hintPrefab = marker;

        // Sink, apples and daughter stand at x = 3, -8 and 6. Hinted tells them apart by x alone,
        // to within 0.01, so no two may share it.
        sink = f.Item("Sink", x: 3f).SceneObject;
        apples = f.Scene.CreateObject("Apples");
        apples.Transform.Position = new System.Numerics.Vector3(-8, 0, 0);
        apples.AddComponent<Apples>();
        var daughter = f.Scene.CreateObject("Daughter");
        daughter.Transform.Position = new System.Numerics.Vector3(6, 0, 0);
        need = daughter.AddComponent<AppleNeed>();
        // The need gets a frame to start before its hints are switched on.
        f.Host.Step();
        need.StartHints();
    }

    public void Dispose() => f.Dispose();

    private Apple Apple(bool dirty)
    {
        var apple = f.Item<Apple>(dirty ? "DirtyApple" : "CleanApple");
        // The need tells a washed apple from an unwashed one by this marker's flag.
        apple.SceneObject.AddComponent<DirtyComponent>()._isDirty = dirty;
        return apple;
    }

    // Which objects carry a shown marker, by name.
    private string Hinted() => string.Join(",", HintsManager.Instance.Pool.Where(m => m.ActiveSelf)
        .Select(m => new[] { need.SceneObject, sink, apples }.First(o => MathF.Abs(o.Transform.Position.X - m.Transform.Position.X) < 0.01f).Name));

    [Theory]
    // where the mother arrives, what she carries, the marker shown
    [InlineData("Daughter", "", "Apples")]
    [InlineData("Daughter", "dirty", "Sink")]
    [InlineData("Daughter", "clean", "")]
    [InlineData("Daughter", "dirty,clean", "")]
    [InlineData("Daughter", "lollipop", "")]
    [InlineData("Sink", "", "Apples")]
    [InlineData("Sink", "dirty", "")]
    [InlineData("Sink", "clean", "Daughter")]
    [InlineData("Apples", "", "")]
    public void TheMotherIsPointedToWhatTheAppleStillNeeds(string arrivedAt, string carried, string hinted)
    {
        // An empty string gives no items, so both hands stay free; "dirty,clean" fills hands 0 and
        // 1, and there the clean apple is enough for no marker to show.
        var hand = 0;
        foreach (var what in carried.Split(',', StringSplitOptions.RemoveEmptyEntries))
            f.Hold(what == "lollipop" ? f.Item<Lollipop>("Lollipop") : Apple(what == "dirty"), hand++);
        var target = new[] { need.SceneObject, sink, apples }.First(o => o.Name == arrivedAt);

        // The arrival is reported directly, so no walking is needed and the marker depends only on
        // the place and the hands.
        need.OnTargetReached(target);

        Assert.Equal(hinted, Hinted());
    }
}
