using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Tests.Content;

/// <summary>
/// House 1 keeps its places, stand points, timer positions and marker places in lists apart from
/// the objects they serve, so moving an object does not move them. This check finds each one's
/// object from the data and fails when the two have drifted apart.
/// </summary>
public class HouseOnePlacesBesideObjectsTests
{
    // The widest gap in today's house is 1.5 sideways (the bed's stand point), and a timer sits
    // 3.7 above its place; a floor is 4.8 high, so anything past these has left its object's spot.
    private const float MostSideways = 2f;
    private const float MostAbove = 4f;
    private const float MostBelow = 1.5f;

    [Fact]
    public void EveryPlaceStandPointTimerAndMarkerIsBesideItsObject()
    {
        var (host, house) = CopyHouse();
        using var _ = host;

        var links = Links(house);

        Assert.Empty(Drifted(links));
        // The check must have found what it guards, or it passes on nothing.
        foreach (var kind in new[] { "place of", "stand point", "timer", "marker", "target", "data" })
            Assert.True(links.Count(l => l.Kind == kind) >= 2, "too few links of kind " + kind);
    }

    // A real drift: an object or one of its spots moved across the room, or a timer onto the next floor.
    [Theory]
    [InlineData("House1/Objects/Sofa", 3f, 0f, "House1/Places/SofaLeft")]
    [InlineData("House1/Places/Repair/Sink", -3f, 0f, "House1/Places/Repair/Sink")]
    [InlineData("House1/Objects/Bed/Stand", -2.5f, 0f, "House1/Objects/Bed/Stand")]
    [InlineData("House1/Places/Idle3/Timer", 0f, 4.8f, "House1/Places/Idle3/Timer")]
    [InlineData("House1/Objects/BabyChair/MarkerPlace/Marker", -3f, 0f, "House1/Objects/BabyChair/MarkerPlace/Marker")]
    [InlineData("House1/Places/Seat1", 2.5f, 0f, "House1/Objects/DiningTable/Plate1")]
    [InlineData("House1/Objects/DiningTable", 0f, 4.8f, "House1/Objects/DiningTable/Plate2")]
    public void AMovedObjectOrSpotIsFound(string moved, float dx, float dy, string reported)
    {
        var (host, house) = CopyHouse();
        using var _ = host;
        var target = Find(house, moved);
        target.Transform.Position += new Vector3(dx, dy, 0);

        var drifted = Drifted(Links(house));

        Assert.Contains(drifted, d => d.Contains(reported, StringComparison.Ordinal));
    }

    private sealed record Link(string Kind, SceneObject Owner, SceneObject Spot);

    private static List<string> Drifted(List<Link> links)
    {
        var faults = new List<string>();
        foreach (var link in links)
        {
            var offset = link.Spot.Transform.Position - link.Owner.Transform.Position;
            if (MathF.Abs(offset.X) > MostSideways || offset.Y > MostAbove || offset.Y < -MostBelow)
                faults.Add($"{link.Kind} {link.Owner.Path}: {link.Spot.Path} is {offset.X:0.##}, {offset.Y:0.##} away");
        }
        return faults;
    }

    // What belongs together, read from the house's own data: the spots an object's or place's
    // lists name, and a place named after a drawn object (SofaLeft, BedSide, Repair/Sink).
    private static List<Link> Links(SceneObject house)
    {
        var links = new List<Link>();
        foreach (var list in house.GetComponentsInChildren<Parameters>(includeInactive: true))
            foreach (var element in list.elements)
            {
                var spot = element.obj switch { SceneObject o => o, Component c => c.SceneObject, _ => null };
                var kind = element.parameter switch
                {
                    Parameter.WaitTimerPosition => "timer",
                    Parameter.StandPoint => "stand point",
                    Parameter.TargetObject => "target",
                    Parameter.Data => "data",
                    _ => null,
                };
                if (spot is not null && kind is not null) links.Add(new Link(kind, list.SceneObject, spot));
            }
        foreach (var points in house.GetComponentsInChildren<StandPoints>(includeInactive: true))
            foreach (var point in points.points)
                links.Add(new Link("stand point", points.SceneObject, point));
        foreach (var marker in house.GetComponentsInChildren<MarkerPlace>(includeInactive: true))
        {
            if (marker.place is { } place) links.Add(new Link("marker", marker.SceneObject, place));
            if (marker.parent is { } parent) links.Add(new Link("marker", parent, marker.SceneObject));
        }

        var drawn = house.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Select(r => r.SceneObject).ToList();
        foreach (var place in house.GetComponentsInChildren<PointOfInterest>(includeInactive: true))
        {
            var named = NameOfObject(place.SceneObject.Name);
            var nearest = drawn.Where(o => o.Name == named && o != place.SceneObject)
                .OrderBy(o => Vector3.Distance(o.Transform.Position, place.SceneObject.Transform.Position))
                .FirstOrDefault();
            if (nearest is not null) links.Add(new Link("place of", nearest, place.SceneObject));
        }
        return links;
    }

    private static string NameOfObject(string placeName)
    {
        var name = placeName.TrimEnd("0123456789".ToCharArray());
        foreach (var side in new[] { "Left", "Right", "Side" })
            if (name.Length > side.Length && name.EndsWith(side, StringComparison.Ordinal)) return name[..^side.Length];
        return name;
    }

    private static SceneObject Find(SceneObject house, string path)
    {
        var found = house;
        foreach (var name in path.Split('/').Skip(1))
            found = found.Children.Single(c => c.Name == name);
        return found;
    }

    private static (HeadlessHost host, SceneObject house) CopyHouse()
    {
        var root = ContentRoot.FindInRepository();
        Assert.True(root is not null, "No content/ folder beside Lumora.sln");
        var database = new ContentDatabase(root!);
        database.BeginSceneLoad();
        var host = new HeadlessHost();
        var house = host.Scene.Instantiate(database.Load<SceneObject>("House1/House.prefab"));
        host.Step();
        return (host, house);
    }
}
