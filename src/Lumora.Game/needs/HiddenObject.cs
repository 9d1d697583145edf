using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Places;

namespace Lumora.Game.Needs;

/// <summary>
/// A book, toy or cartoon disk hidden in the house. At each level start the placement puts it at
/// one of the house's hiding places (or switches it off when none is left); it can only be taken
/// while a need asks for it. When it starts it remembers its pictures' sorting and its own stand
/// points, which a placement changes and <see cref="Reset"/> puts back. One that the level no
/// longer needs leaves the mother's hands when the level is lost.
/// </summary>
public class HiddenObject : Item
{
    /// <summary>The category ("Book", "Toy", "Disk"); an object without one takes no part in the placement.</summary>
    public string type = "";

    /// <summary>The object's own name: its key in the registry and the name a need may ask for.</summary>
    public string objectName = "";

    private readonly List<SpriteRenderer> srs = new();
    private readonly List<string> layers = new();
    private readonly List<int> orders = new();
    private readonly List<SceneObject> standPoints = new();

    /// <summary>Every picture of the object and its children, as they were when it started.</summary>
    public IReadOnlyList<SpriteRenderer> Srs => srs;

    /// <summary>The place it was put at last; none before its first placement.</summary>
    public SpecialPoint? placePoint { get; set; }

    /// <summary>The take interface a need switches on while it asks for this object.</summary>
    public InterfaceCollect? Collect => GetComponent<InterfaceCollect>();

    public override void OnStart()
    {
        TakeSnapshot();
        HiddenObjectsManager.Instance.Add(objectName, this);
        HiddenObjectsManager.Instance.AddObject(this, false);
    }

    /// <summary>The item's reset, then the sorting and stand points it had when it started.</summary>
    public override void Reset()
    {
        base.Reset();
        var stand = GetComponent<StandPoints>();
        if (stand.IsAlive())
        {
            if (standPoints.Count == 0) Scene?.Destroy(stand);
            else
            {
                stand.points.Clear();
                foreach (var point in standPoints)
                    if (point.IsAlive()) stand.points.Add(point);
            }
        }
        for (var i = 0; i < srs.Count; i++)
        {
            if (!srs[i].IsAlive()) continue;
            srs[i].SortingLayerName = layers[i];
            srs[i].SortingOrder = orders[i];
        }
    }

    private void TakeSnapshot()
    {
        srs.Clear();
        layers.Clear();
        orders.Clear();
        standPoints.Clear();
        if (GetComponent<StandPoints>() is { } stand) standPoints.AddRange(stand.points);
        srs.AddRange(SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true));
        foreach (var renderer in srs)
        {
            layers.Add(renderer.SortingLayerName);
            orders.Add(renderer.SortingOrder);
        }
    }
}
