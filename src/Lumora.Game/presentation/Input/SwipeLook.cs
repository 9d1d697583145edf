using System.Numerics;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Input;

/// <summary>
/// A swipe zone that reads the touches itself. While waiting it takes the first touch that begins
/// inside <see cref="zone"/>; it then follows that finger, and from its first movement on writes
/// each frame's movement in pixels into the axes. When the finger lifts, disappears or leaves the
/// zone the axes go to 0 and it waits again. While <see cref="useBlockers"/> is set and a blocker
/// found on <see cref="blockersObjects"/> is blocked, it writes 0. The zone is the rectangle of its
/// element in world units (on an overlay canvas, screen pixels).
/// </summary>
public sealed class SwipeLook : TouchAxisSource
{
    public RectTransform? zone;

    public bool useBlockers;

    public List<SceneObject> blockersObjects = new();

    /// <summary>Shows the touch state when set (development only).</summary>
    public Text? debugLabel;

    private readonly List<IBlocker> foundBlockers = new();
    private bool waiting = true;
    private bool moved;
    private int fingerId = -1;

    protected override void Start()
    {
        foundBlockers.Clear();
        foreach (var o in blockersObjects)
            if (o.IsAlive() && o.GetComponent<IBlocker>() is { } blocker) foundBlockers.Add(blocker);
    }

    protected override void Update()
    {
        if (Application is not { } app) return;
        var touches = app.Input.Touches;
        var area = ZoneRect();
        if (waiting)
        {
            for (var i = 0; i < touches.Length; i++)
            {
                var t = touches[i];
                if (t.Phase != TouchPhase.Began || !area.Contains(t.Position)) continue;
                waiting = false;
                moved = false;
                fingerId = t.FingerId;
                break;
            }
            ShowState();
            return;
        }
        if (!app.Input.TryGetTouch(fingerId, out var touch) || touch.Phase is TouchPhase.Ended or TouchPhase.Canceled || !area.Contains(touch.Position))
        {
            SetAxes(0, 0);
            waiting = true;
            fingerId = -1;
            ShowState();
            return;
        }
        if (touch.DeltaPosition != Vector2.Zero) moved = true;
        if (moved)
        {
            if (useBlockers && AnyBlocked()) SetAxes(0, 0);
            else FeedSwipe(touch.DeltaPosition);
        }
        ShowState();
    }

    private RectF ZoneRect()
    {
        if (!zone.IsAlive()) return default;
        var size = zone.Rect.Size;
        var scale = zone.Transform.LossyScale;
        var world = new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y));
        var position = zone.Transform.Position2D;
        return new RectF(position.X - world.X * zone.Pivot.X, position.Y - world.Y * zone.Pivot.Y, world.X, world.Y);
    }

    private bool AnyBlocked()
    {
        for (var i = 0; i < foundBlockers.Count; i++)
            if (foundBlockers[i].blocked && (foundBlockers[i] is not Component c || c.IsAlive())) return true;
        return false;
    }

    private void ShowState()
    {
        if (!debugLabel.IsAlive()) return;
        // Development aid only; the text is rebuilt when the state changes.
        var state = waiting ? "Waiting" : moved ? "Swiping" : "Touching";
        if (debugLabel.Value != state) debugLabel.Value = state;
    }
}
