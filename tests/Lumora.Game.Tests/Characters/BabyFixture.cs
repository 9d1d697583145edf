using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Sorting;
using Lumora.Game.Tests.Characters.Abilities;

namespace Lumora.Game.Tests.Characters;

/// <summary>
/// The baby on the characters' floor with its furniture: a high chair at x 3 (its sit point faces
/// left, with a marker place), a changing table at x −4 (with a timer place and a marker place
/// without a place of its own), a crib at x 8, and the stand-in mother at x −2 with her figure on
/// a child object. The baby's item runs <see cref="Baby.OnHands"/> when taken and
/// <see cref="Baby.Walk"/> when dropped, as the content wires it. Beyond x 20 a second stretch of
/// floor at the same height is reached only over a landing 3 units up.
/// </summary>
internal sealed class BabyFixture : IDisposable
{
    public static readonly Vector3 StartShift = new(0.3f, -0.5f, 0f);
    public static readonly Vector3 TimerHome = new(0.9f, 3.3f, 0f);

    public BabyFixture()
    {
        var nav = Characters.Nav;
        nav.Waypoint("Up1", 21, 3);
        nav.Waypoint("Up2", 29, 3);
        nav.Waypoint("Far1", 30, 0);
        nav.Waypoint("Far2", 34, 0);
        nav.Polyline("F0:20", "Up1", "Up2", "Far1", "Far2");
        nav.Mesh.RebuildTree();

        Chair = Furniture<BabyChair>(BabyChair.RegistryName, 3f);
        Chair.sitPoint = Child(Chair.SceneObject, "SitPoint", new Vector3(0, 0.6f, 0));
        Chair.sitPoint.Transform.LocalScale = new Vector3(-1, 1, 1);
        Chair.leftStandPoint = Child(Chair.SceneObject, "LeftStand", new Vector3(-0.6f, 0, 0));
        Chair.rightStandPoint = Child(Chair.SceneObject, "RightStand", new Vector3(0.6f, 0, 0));
        Chair.clickable = Proxy(Chair.SceneObject);
        Chair.interfacesProvider = Chair.GetComponent<AbilityInterfacesProvider>();
        var chairMarker = Child(Chair.SceneObject, "Marker", Vector3.Zero).AddComponent<MarkerPlace>();
        ChairMarkerSpot = Child(Chair.SceneObject, "MarkerSpot", new Vector3(0, 2, 0));
        chairMarker.place = ChairMarkerSpot;
        chairMarker.parent = Chair.SceneObject;

        Table = Furniture<BabyTable>(BabyTable.RegistryName, -4f);
        Table.sitPoint = Child(Table.SceneObject, "SitPoint", new Vector3(0, 1, 0));
        Table.sitPoint.Transform.LocalScale = new Vector3(-1.7f, 1, 1);
        Table.timerPos = Child(Table.SceneObject, "TimerSpot", new Vector3(0.5f, 2.5f, 0));
        Table.clickable = Proxy(Table.SceneObject);
        Table.interfacesProvider = Table.GetComponent<AbilityInterfacesProvider>();
        TableMarker = Child(Table.SceneObject, "Marker", Vector3.Zero).AddComponent<MarkerPlace>();
        TableMarker.parent = Table.SceneObject;

        Crib = Scene.CreateObject("Crib").AddComponent<Crib>();
        Crib.Transform.Position = new Vector3(8, 0, 0);

        Mother = Scene.CreateObject("Mother").AddComponent<TestPlayer>();
        Mother.Transform.Position = new Vector3(-2, 0, 0);
        MotherFigure = Child(Mother.SceneObject, "MotherFigure", Vector3.Zero);
        MotherFigure.AddComponent<SkeletalAnimator>();

        Baby = Characters.Prepared<Baby>("Baby", 0f, baby =>
        {
            var o = baby.SceneObject;
            Item = o.AddComponent<Item>();
            Item.onTaked.AddListener(baby.OnHands);
            Item.onDroped.AddListener(baby.Walk);
            baby.applier = o.AddComponent<InterfaceApplyItem>();
            baby.applier.interfaceProvider = o;
            baby.collector = o.AddComponent<InterfaceCollect>();
            baby.randomWalk = o.GetComponent<Lumora.Game.Characters.Places.RandomWalk>();
            baby.needTimer = Child(o, "NeedTimer", TimerHome).AddComponent<TimerUI>();
            baby.markerPlace = Child(o, "BabyMarker", Vector3.Zero).AddComponent<MarkerPlace>();
            baby.sorter = o.AddComponent<SortingOrder>();
            baby.sorter.shift = StartShift;
        });
    }

    public CharacterFixture Characters { get; } = new();

    public Scene Scene => Characters.Nav.Scene;

    public Baby Baby { get; }

    public Item Item { get; private set; } = null!;

    public BabyChair Chair { get; }

    public SceneObject ChairMarkerSpot { get; }

    public BabyTable Table { get; }

    public MarkerPlace TableMarker { get; }

    public Crib Crib { get; }

    public TestPlayer Mother { get; }

    public SceneObject MotherFigure { get; }

    /// <summary>The mother takes the baby into her left hand.</summary>
    public void Take()
    {
        Mother.leftHand = Item;
        Item.owner = Mother;
        Item.OnTaked();
    }

    /// <summary>The mother puts the baby down where she stands.</summary>
    public void Drop()
    {
        Mother.leftHand = null;
        Item.owner = null;
        Item.OnDroped();
    }

    /// <summary>A need of kind <typeparamref name="T"/> placed on the baby as its current need.</summary>
    public T Need<T>(string name) where T : Need, new()
    {
        var need = (T)Characters.Template<T>(name).Init(Baby.SceneObject);
        Baby.currentNeed = need;
        return need;
    }

    public void Dispose()
    {
        Scene.DestroyImmediate(Mother.SceneObject);
        Characters.Dispose();
    }

    private T Furniture<T>(string name, float x) where T : Item, new()
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = new Vector3(x, 0, 0);
        var furniture = o.AddComponent<T>();
        o.AddComponent<AbilityInterfacesProvider>().interfacesProvider = o;
        o.AddComponent<InterfaceApplyItem>().interfaceProvider = o;
        return furniture;
    }

    private Clickable Proxy(SceneObject furniture)
    {
        var proxy = Child(furniture, "Tap", Vector3.Zero).AddComponent<Clickable>();
        proxy.Set(furniture);
        return proxy;
    }

    private SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var o = Scene.CreateObject(name, parent);
        o.Transform.LocalPosition = local;
        return o;
    }
}
