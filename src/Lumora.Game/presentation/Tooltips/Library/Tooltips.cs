using System.Numerics;
using Lumora.Engine.Cameras;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Library.SelfInstancing;

namespace Lumora.Game.Presentation.Tooltips.Library;

/// <summary>
/// The foundation library's tooltip service, which creates itself when the program starts: it
/// makes a tooltip box from a template of <see cref="TooltipsSettings"/> beside a target rectangle,
/// on one of its four sides, under <see cref="tooltipParentContainer"/>. It never closes the boxes
/// it made. Errors (no target, no template, a wrong pivot) are logged and the call does nothing
/// further.
/// </summary>
public sealed class Tooltips : SelfInstancedBehaviour
{
    /// <summary>The rectangle under which boxes are created; the scene root when unset.</summary>
    public RectTransform? tooltipParentContainer;

    /// <summary>The service, set when it initialises.</summary>
    public static Tooltips? Instance { get; private set; }

    /// <summary>Shows <paramref name="text"/> beside <paramref name="target"/> with the box's <paramref name="pivot"/> on the target's side; answers the box or null.</summary>
    public static Tooltip? ShowTooltip(string text, RectTransform? target, Vector2 pivot, string template = TooltipsSettings.DEFAULT_TEMPLATE_ID)
    {
        if (!target.IsAlive())
        {
            Log.Error("You didn't set target for tooltip!");
            return null;
        }
        var found = TooltipsSettings.Instance.GetTemplate(template);
        if (found is null)
        {
            Log.Error("You don't have neither templates \"" + template + "\" or default. Do it in <b>TooltipsSettings</b> at <i>Resources/TooltipsSettings</i>");
            return null;
        }
        var scene = target.Scene ?? Lumora.Engine.Hosting.Application.Current?.Scene;
        if (scene is null) return null;
        var container = Instance.IsAlive() && Instance.tooltipParentContainer.IsAlive() ? Instance.tooltipParentContainer.SceneObject : null;
        var box = scene.Instantiate(found, container);
        box.SetText(text);
        box.SetPivot(pivot);
        box.SetTarget(target);
        box.Initialize();
        return box;
    }

    /// <summary>As <see cref="ShowTooltip(string, RectTransform, Vector2, string)"/>, with the pivot of <paramref name="orientation"/>.</summary>
    public static Tooltip? ShowTooltip(string text, RectTransform? target, Orientation orientation, string template = TooltipsSettings.DEFAULT_TEMPLATE_ID) =>
        ShowTooltip(text, target, OrientationToPivot(orientation), template);

    /// <summary>Below (0.5, 1), Left (1, 0.5), Right (0, 0.5); Above and any other value (0.5, 0).</summary>
    public static Vector2 OrientationToPivot(Orientation orientation) => orientation switch
    {
        Orientation.Below => new Vector2(0.5f, 1),
        Orientation.Left => new Vector2(1, 0.5f),
        Orientation.Right => new Vector2(0, 0.5f),
        _ => new Vector2(0.5f, 0),
    };

    /// <summary>The side a pivot names; false (and <see cref="Orientation.Above"/>) for an invalid pivot.</summary>
    public static bool TryPivotToOrientation(Vector2 pivot, out Orientation orientation)
    {
        orientation = Orientation.Above;
        if (!IsPivotValid(pivot)) return false;
        if (pivot.X == 0) orientation = Orientation.Right;
        else if (pivot.X == 1) orientation = Orientation.Left;
        else if (pivot.Y == 0) orientation = Orientation.Above;
        else if (pivot.Y == 1) orientation = Orientation.Below;
        return true;
    }

    /// <summary>True for a pivot on an edge of the box but not on a corner.</summary>
    public static bool IsPivotValid(Vector2 pivot) =>
        ((pivot.X == 0 || pivot.X == 1) && pivot.Y > 0 && pivot.Y < 1) ||
        ((pivot.Y == 0 || pivot.Y == 1) && pivot.X > 0 && pivot.X < 1);

    public static void SetParent(RectTransform? rect)
    {
        if (Instance.IsAlive()) Instance.tooltipParentContainer = rect;
    }

    /// <summary>Accepts a camera for the boxes; the placement does not need one.</summary>
    public static void SetUICamera(Camera? camera)
    {
    }

    protected override void Initialize() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
