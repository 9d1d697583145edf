using System.Numerics;
using Lumora.Engine.Content;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Tests.Content;

/// <summary>
/// House 1's cast with their need dials shown: a dial sits just above the head of the figure it
/// belongs to, whoever takes the place, and the carried baby's dial sits above the mother who
/// carries it.
/// </summary>
public class HouseOneDialPlacementTests
{
    // Just above: the dial's lower edge clears the head by no more than this, in world units.
    private const float MostAboveTheHead = 0.25f;

    [Theory]
    [InlineData("Seat1")]
    [InlineData("SofaLeft")]
    [InlineData("Homework")]
    public void EveryCastMembersDialSitsJustAboveItsHeadAtAPlace(string placeName)
    {
        using var house = new HouseWithCast();
        var place = house.Place(placeName);
        var faults = new List<string>();
        foreach (var character in house.Characters.Where(c => c.needTimer is not null))
        {
            // What a need does on arrival: the character on the place, the dial at the place's dial position.
            character.Transform.Position = place.Transform.Position;
            var dialPlace = place.GetComponent<Parameters>()!.GetParameterValue<SceneObject?>(Parameter.WaitTimerPosition, null)!;
            character.needTimer!.Transform.Position = dialPlace.Transform.Position;
            character.needTimer.Show(null, 1f);
            house.Host.Step(20);
            faults.AddRange(house.Check(character.Name, character.needTimer.SceneObject, character.animator!.skeletonAnimation!));
            character.needTimer.Hide();
            character.Transform.Position = new Vector3(-30, 0, 0);
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void TheCarriedBabysDialSitsAboveTheMotherWhoCarriesIt()
    {
        using var house = new HouseWithCast();
        var baby = house.Characters.OfType<Baby>().Single();
        var mother = house.Characters.OfType<Mother>().Single();
        var player = mother.GetComponent<Player>()!;
        mother.Transform.Position = baby.Transform.Position + new Vector3(0.5f, 0, 0);
        baby.needTimer!.Show(null, 1f);
        house.Host.Step(20);
        var faults = house.Check("the seated baby", baby.needTimer.SceneObject, baby.animator!.skeletonAnimation!).ToList();

        Assert.True(player.TakeItem(baby.Item, null, true, 0));
        foreach (var side in new[] { 1, -1 })
        {
            mother.Look(side);
            house.Host.Step(20);
            faults.AddRange(house.Check($"the baby carried facing {side}", baby.needTimer.SceneObject, mother.animator!.skeletonAnimation!));
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    private sealed class HouseWithCast : IDisposable
    {
        private readonly SceneObject houseObject;

        public HouseWithCast()
        {
            var content = ContentServices.Attach(Host.App, ContentRoot.FindInRepository()!);
            content.Database.BeginSceneLoad();
            houseObject = Host.Scene.Instantiate(content.Database.Load<SceneObject>("House1/House.prefab"));
            Characters = content.Database.LoadAll<SceneObject>("House1/Characters").Select(t => Host.Scene.Instantiate(t).GetComponent<Character>()!).ToList();
            Host.Step(2);
            // Nobody strolls off while the dials are looked at.
            foreach (var walk in Host.Scene.FindAll<RandomWalk>()) walk.Enabled = false;
        }

        public HeadlessHost Host { get; } = new();

        public List<Character> Characters { get; }

        public PointOfInterest Place(string name) => houseObject.GetComponentsInChildren<PointOfInterest>().Single(p => p.SceneObject.Name == name);

        /// <summary>Where the dial is against the top of the figure drawn under it.</summary>
        public IEnumerable<string> Check(string who, SceneObject dial, Renderer figure)
        {
            Assert.True(figure.TryGetWorldBounds(out var body));
            var face = dial.Children.Select(c => c.GetComponent<SpriteRenderer>()).First(r => r is { Sprite: not null })!;
            Assert.True(face.TryGetWorldBounds(out var disc));
            var head = body.Y + body.Height;
            if (disc.Y < head - 0.01f) yield return $"{who}: the dial's lower edge {disc.Y:0.00} covers the head, whose top is {head:0.00}";
            else if (disc.Y > head + MostAboveTheHead) yield return $"{who}: the dial's lower edge {disc.Y:0.00} floats {disc.Y - head:0.00} above the head";
            if (MathF.Abs(disc.Center.X - body.Center.X) > body.Width / 2) yield return $"{who}: the dial at x {disc.Center.X:0.00} is beside the figure ({body.X:0.00} to {body.X + body.Width:0.00})";
        }

        public void Dispose()
        {
            Host.Dispose();
            DataBusTestsReset();
        }

        private static void DataBusTestsReset() => Lumora.Game.Tests.Core.Startup.AssemblerFixture.ResetProcessState();
    }
}
