using System.Collections;
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Modules;
using Lumora.Game.Story.Dialogues;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The door bell: on the named event "DingDong" a copy of the bell animation is shown under the
/// dialogue panel's flashback image; its animator starts 0.5 s after the event and the copy goes
/// 2 s after it. Each event copies the template afresh, so every ring shows the bell.
/// </summary>
public sealed class DingDong : ImplementerBase
{
    /// <summary>The named event that rings the bell.</summary>
    public const string EventName = "DingDong";

    private static readonly WaitSeconds beforeStart = new(0.5f);
    private static readonly WaitSeconds ringing = new(1.5f);

    /// <summary>The bell animation's template; its animator is expected disabled, so the ring starts here.</summary>
    public SceneObject? dingDong;

    private readonly Action<string, IDataProvider?> ring;
    private bool listening;

    public DingDong() => ring = (_, _) => Ring();

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        if (!listening)
        {
            listening = true;
            EventDelegate.GetEvent(EventName).AddListener(ring);
        }
        onFinish?.Invoke(true);
    }

    protected override void OnDestroy()
    {
        if (listening) EventDelegate.GetEvent(EventName).RemoveListener(ring);
    }

    private void Ring()
    {
        if (!dingDong.IsAlive() || Scene is not { } scene) return;
        var parent = DialogueController.instance is { flashback: { } flashback } && flashback.IsAlive() ? flashback.SceneObject : null;
        var copy = scene.Instantiate(dingDong, parent);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        if (copy.GetComponent<RectTransform>() is { } rect) rect.SizeDelta = Vector2.Zero;
        StartRoutine(Show(copy));
    }

    private IEnumerator Show(SceneObject copy)
    {
        yield return beforeStart;
        if (copy.GetComponent<Animator>() is { } animator) animator.Enabled = true;
        yield return ringing;
        if (copy.IsAlive()) Scene?.Destroy(copy);
    }
}
