using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Sorting;

/// <summary>
/// An object ranked every frame by its sorting height (the y of <see cref="Position"/>): the lower
/// it stands, the nearer the viewer, the lower its rank. While enabled it is registered with the
/// scene's <see cref="Sorter"/> under its <see cref="priority"/>, which decides between objects at
/// practically the same height (the higher priority is drawn in front). The rank goes to its order
/// setters, or, without a <see cref="setter"/>, becomes its depth: z = rank × 0.1 at the sorting position.
/// </summary>
public class SortingOrder : Component
{
    public int priority;

    /// <summary>Added to the object's position to give its sorting position (a character's feet rather than its pivot).</summary>
    public Vector3 shift;

    public OrderSetter? setter;

    public List<OrderSetter> setters = new();

    /// <summary>Editor aid: marks the sorting position. No effect in play.</summary>
    public bool draw;

    /// <summary>The last rank given.</summary>
    [NonSerialized]
    public int myOrder;

    /// <summary>The sorting height at the last rank.</summary>
    [NonSerialized]
    public float myPos;

    [NonSerialized]
    public Transform? tr;

    /// <summary>The world position plus <see cref="shift"/>; writing it places the object so that its sorting position is the value.</summary>
    public Vector3 Position
    {
        get => Placement.Position + shift;
        set => Placement.Position = value - shift;
    }

    private Transform Placement => tr ??= Transform;

    /// <summary>Applies a rank: to every setter in <see cref="setters"/>, then to <see cref="setter"/>, or else as the object's depth.</summary>
    public virtual void SetOrder(int order)
    {
        myOrder = order;
        var position = Position;
        myPos = position.Y;
        if (setters is not null)
        {
            for (var i = 0; i < setters.Count; i++)
                if (setters[i].IsAlive()) setters[i].SetOrder(order);
        }
        if (setter.IsAlive())
        {
            setter.SetOrder(order);
            return;
        }
        var z = order * 0.1f;
        // Unchanged depths are not written, so a still scene does not re-dirty its transforms every frame.
        if (position.Z != z) Position = new Vector3(position.X, position.Y, z);
    }

    protected override void OnEnable() => Sorter.Instance.Add(this, priority);

    protected override void OnDisable()
    {
        if (Sorter.Exists) Sorter.Instance.Remove(this);
    }
}
