using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Levels.Flow;

namespace Lumora.Game.Tests.Levels.Flow;

/// <summary>
/// Levels of both houses, headless and played by the autoplayer: whenever the mother hands a wish
/// over, the one she serves is not hidden behind her figure, and that one's dial does not sit on the
/// mother's head.
/// </summary>
public sealed class ServedInFrontTests
{
    public static TheoryData<int, int> Levels() => new()
    {
        // The baby on her high chair, the daughter at her desk and the husband on the sofa.
        { 1, 2 },
        // Their lemonades, apples and toys.
        { 1, 6 },
        // Meals at the dining table, Helen among them.
        { 1, 13 },
        // The second house's family.
        { 2, 1 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheMotherServesBesideTheOneSheServesWhoStaysInSightWithHerDial(int house, int number)
    {
        using var level = new HeadlessLevel(house, number);
        var served = new List<Need>();
        level.Bus.OnSignal(GameActions.NeedSatisfied, (_, data) =>
        {
            if (data is DataBox box && box.ContainsKey("Need") && box.Get<Need>("Need") is { } need) served.Add(need);
        });
        level.Start();
        var limit = (LevelController.Instance.loadedLevel!.levelTime + 10) * 30;
        var mother = Player.instance!;
        var faults = new List<string>();
        var looked = 0;
        for (var frame = 0; frame < limit && !level.Over; frame++)
        {
            var before = served.Count;
            level.Play();
            for (var i = before; i < served.Count; i++)
            {
                var need = served[i];
                var who = CharactersManager.Instance.Get(need.Character);
                if (!who.IsAlive() || ReferenceEquals(who!.SceneObject, mother.SceneObject)) continue;
                // Served by the mother's hands: she stands at the one served (a cartoon ends on its own).
                var apart = who.Transform.Position - mother.Transform.Position;
                if (MathF.Abs(apart.X) > 2.5f || MathF.Abs(apart.Y) > 1f) continue;
                looked++;
                Look(need, who, mother, frame, faults);
            }
        }
        Assert.True(looked > 0, $"house {house} level {number}: the mother served no one: " + string.Join("; ", level.Bot.Journal.TakeLast(5)));
        Assert.True(faults.Count == 0, $"house {house} level {number}: " + string.Join("; ", faults));
    }

    // The one served is drawn in front of the mother where the two figures meet, or the mother covers
    // little of her; her dial (drawn over every figure) lies off the mother's figure.
    private static void Look(Need need, Character who, Player mother, int frame, List<string> faults)
    {
        if (!Figure(mother.SceneObject, out var motherArea, out var motherLook)) return;
        if (!Figure(who.SceneObject, out var area, out var look)) return;
        var shared = Overlap(area, motherArea);
        var motherInFront = DrawnAfter(motherLook!, look!);
        if (motherInFront && shared > 0.2f * area.Width * area.Height)
            faults.Add($"frame {frame}, {who.SceneObject.Name}'s {need.Name}: the mother in front covers {shared / (area.Width * area.Height):P0} of her ({area} under {motherArea})");
        if (need.timerUI is { } dial && dial.IsAlive() && dial.IsShown && dial.backSprite is { } back && back.IsActiveAndEnabled && back.TryGetWorldBounds(out var dialArea)
            && Overlap(dialArea, motherArea) > 0.2f * dialArea.Width * dialArea.Height)
            faults.Add($"frame {frame}, {who.SceneObject.Name}'s {need.Name}: her dial {dialArea} lies on the mother {motherArea}");
    }

    private static bool Figure(SceneObject owner, out RectF area, out SkeletonPlayer? look)
    {
        look = owner.GetComponentInChildren<SkeletonPlayer>();
        area = default;
        return look is not null && look.IsActiveAndEnabled && look.TryGetWorldBounds(out area);
    }

    private static float Overlap(RectF a, RectF b)
    {
        var w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        var h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0f;
    }

    // The drawing's own order: layer, then sorting order, then depth (the nearer, lower z, later).
    internal static bool DrawnAfter(Renderer a, Renderer b)
    {
        var la = a.SortingLayerIndex;
        var lb = b.SortingLayerIndex;
        if (la != lb) return la > lb;
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder > b.SortingOrder;
        var za = a.Transform.Position.Z;
        var zb = b.Transform.Position.Z;
        if (za != zb) return za < zb;
        return a.InstanceId > b.InstanceId;
    }
}
