using System.Numerics;
using Lumora.Engine.Physics;
using Lumora.Engine.UI;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Presentation.Widgets;

namespace Lumora.Game.Characters.Commands;

public sealed partial class PlayerMovement
{
    /// <summary>The permission asked for each clickable a tap could pick, with the clickable under "Object".</summary>
    public const string ClickPermission = "ClickObject";

    /// <summary>The named event of every handled tap: "Object" (the picked clickable, or none) and "Coord" (the screen position).</summary>
    public const string TapEventName = "OnTap";

    /// <summary>The object layer of UI pieces that lie over the house without taking its taps (labels, hints).</summary>
    public const int DontBlockLayer = 8;

    /// <summary>How far around the tapped world point colliders are found, in world units.</summary>
    public const float TapRadius = 0.1f;

    private static readonly Comparison<IClickable> ByPriority = CompareByPriority;

    private readonly List<Collider2D> tapHits = new();
    private readonly List<IClickable> tapClickables = new();
    private EventDelegate? tapEvent;

    /// <summary>
    /// The tap handler, subscribed to the input's clicks while taps may reach the game. Signals
    /// <see cref="GameActions.Tap"/>; unless the pointer is over the UI, picks the clickable under
    /// the tap with the highest priority that is active and allowed to be clicked, and either
    /// presses it (a sprite button) or hands it to "OnObjectClicked", which queues the mother's
    /// walk and interaction. "OnTap" names the picked clickable, or none.
    /// </summary>
    public void OnClick(Vector3 screenPosition)
    {
        databus?.Signal(GameActions.Tap, new DataBox("Position", screenPosition));
        var scene = Scene;
        var camera = scene?.MainCamera;
        if (scene is null || camera is null)
        {
            CustomDebug.LogWarning("[Command] A tap without a scene camera");
            return;
        }
        var world = camera.ScreenToWorldPoint(new Vector2(screenPosition.X, screenPosition.Y));
        lastClick = new Vector3(world, 0);
        if (IsPointerOverUIObject()) return;

        tapClickables.Clear();
        var count = scene.Physics.OverlapCircle(world, TapRadius, tapHits);
        for (var i = 0; i < count; i++)
        {
            var clickable = tapHits[i].SceneObject.GetComponentInChildren<IClickable>();
            if (clickable is not null) tapClickables.Add(clickable);
        }
        tapHits.Clear();
        tapClickables.Sort(ByPriority);

        tapEvent ??= EventDelegate.GetEvent(TapEventName);
        foreach (var clickable in tapClickables)
        {
            CustomDebug.Log("Check " + clickable.clickableID);
            if (!Permissions.IsActionAllowed(ClickPermission, new DataBox("Object", clickable)) || !clickable.isActive) continue;
            CustomDebug.Log("Clicked " + clickable.clickableID);
            tapClickables.Clear();
            databus?.Signal(GameActions.ObjectClicked, new DataBox("Object", clickable));
            tapEvent.Trigger(new DataBox("Object", clickable, "Coord", screenPosition));
            if (clickable is ISpriteButton)
            {
                clickable.Clicked();
                return;
            }
            dataProvider.Set("Object", clickable);
            (objectClicked ?? EventDelegate.GetEvent(ObjectClickedEventName)).Trigger(dataProvider);
            return;
        }
        tapClickables.Clear();
        tapEvent.Trigger(new DataBox("Object", null, "Coord", screenPosition));
    }

    /// <summary>True when a UI element not on <see cref="DontBlockLayer"/> lies under the current pointer position.</summary>
    public bool IsPointerOverUIObject()
    {
        if (Scene is not { } scene || Application is not { } app) return false;
        return UISystem.For(scene).IsPointerOverUI(app.Input.PointerPosition, 1 << DontBlockLayer);
    }
}
