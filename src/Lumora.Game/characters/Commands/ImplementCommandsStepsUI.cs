using System.Text;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Modules;
using Lumora.Game.Core.Pooling;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Widgets;

namespace Lumora.Game.Characters.Commands;

/// <summary>
/// The step markers: numbered labels over the objects the mother will interact with, showing the
/// order of the queued interactions (1, or several joined as 2+4). Numbers count the marked
/// commands from 1 (the next to start) across all markers. A marker is made when a command is
/// announced by "OnNewCommandAdded" and loses its first number when that command starts; the
/// five lists are parallel, indexed by marker. Main thread only.
/// </summary>
public sealed class ImplementCommandsStepsUI : ImplementerBase
{
    /// <summary>Announces a queued interaction: "Target" (the object's transform), "Command", and optionally "Setp" (the step it is inserted at).</summary>
    public const string NewCommandEventName = "OnNewCommandAdded";

    /// <summary>Raised when a tap finds the queue full.</summary>
    public const string OverflowEventName = "OnCommandsOverflow";

    /// <summary>The marker: a text somewhere inside and a frame animation that is switched off until the queue overflows.</summary>
    public SceneObject? markerTemplate;

    public readonly List<SceneObject> activeUIs = new();

    public readonly List<IText?> activeTexts = new();

    /// <summary>Each marker's anchor: the target's marker place, else the target.</summary>
    public readonly List<Transform> activeTargets = new();

    /// <summary>The target that made each marker.</summary>
    public readonly List<Transform> clickedObjects = new();

    /// <summary>Each marker's step numbers, ascending.</summary>
    public readonly List<List<int>> stepsNums = new();

    private readonly StringBuilder text = new();
    private EventDelegate? newCommandEvent;
    private EventDelegate? clearEvent;
    private EventDelegate? overflowEvent;

    /// <summary>Listens to the named events of the queue, binds itself on the bus under its type and reports success.</summary>
    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        ArgumentNullException.ThrowIfNull(bus);
        newCommandEvent = EventDelegate.GetEvent(NewCommandEventName).AddListener(ShowStep);
        clearEvent = EventDelegate.GetEvent(ImplementCommandBuffer.ClearEventName).AddListener(Clear);
        overflowEvent = EventDelegate.GetEvent(OverflowEventName).AddListener(OnOverflow);
        bus.Bind(this);
        onFinish?.Invoke(true);
    }

    public override void Reset(Action<bool> onFinish)
    {
        CustomDebug.Log("[Commands] Reset UI");
        Clear(string.Empty, null);
        onFinish?.Invoke(true);
    }

    /// <summary>True while <paramref name="obj"/> made a marker that still exists.</summary>
    public bool IsObjectInQueue(SceneObject? obj) => obj is not null && clickedObjects.Contains(obj.Transform);

    /// <summary>The listener of "OnNewCommandAdded". A command that is already executing gets no marker.</summary>
    public void ShowStep(string eventName, IDataProvider? data)
    {
        if (data is null) return;
        var target = AsTransform(data.Get<object>("Target"));
        var command = data.Get<object>("Command") as ICommand;
        var step = 0;
        data.Has("Setp", ref step);
        CustomDebug.Log("Add new command " + (command is not null && !command.executing));
        if (target is null || command is null)
        {
            CustomDebug.LogWarning("[Commands] A step without a target or a command");
            return;
        }
        if (command.executing) return;

        var anchor = target;
        var parent = target;
        var markerPlace = target.SceneObject.GetComponentInChildren<IMarkerPlace>();
        if (markerPlace is not null)
        {
            if (markerPlace.Place is { } place) anchor = place.Transform;
            if (markerPlace.Parent is { } markerParent) parent = markerParent.Transform;
            CustomDebug.Log("[MP] Set mark to " + anchor.SceneObject);
            CustomDebug.Log("[MP] Parent is " + parent.SceneObject);
        }

        var number = CountNumbers() + 1;
        var index = activeTargets.IndexOf(anchor);
        if (index >= 0)
        {
            stepsNums[index].Add(number);
        }
        else
        {
            var marker = Instantiator.Instance.Instantiate(markerTemplate, true, null);
            if (marker is null)
            {
                Log.Warning("[Commands] No step marker template; the step is not shown");
                return;
            }
            index = activeUIs.Count;
            activeUIs.Add(marker);
            activeTexts.Add(marker.GetComponentInChildren<IText>(true));
            activeTargets.Add(anchor);
            clickedObjects.Add(target);
            stepsNums.Add(new List<int> { number });
        }

        if (step > 0)
        {
            CustomDebug.Log("Apply step index " + step + " " + number + " -> " + step);
            foreach (var numbers in stepsNums)
                for (var i = 0; i < numbers.Count; i++)
                {
                    if (numbers[i] == number) numbers[i] = step;
                    else if (numbers[i] >= step) numbers[i]++;
                }
            foreach (var numbers in stepsNums) numbers.Sort();
            RenderAll();
        }

        var ui = activeUIs[index];
        ui.SetActive(true);
        ui.Transform.Position = anchor.Position;
        ui.Transform.Rotation = 0;
        ui.SetParent(parent.SceneObject, keepWorldPosition: true);
        Render(index);

        void Started()
        {
            command.OnStart -= Started;
            OnStepStarted(ui);
        }
        command.OnStart += Started;
    }

    /// <summary>The listener of "OnCommandsOverflow": switches on each marker's animation, or plays it again when it is on already, so every refused tap shakes the markers.</summary>
    public void OnOverflow(string eventName, IDataProvider? data)
    {
        foreach (var ui in activeUIs)
        {
            if (!ui.IsAlive()) continue;
            var animation = ui.GetComponentInChildren<FrameAnimation>(true);
            if (animation is null) continue;
            if (animation.Enabled) animation.Restart();
            else animation.Enabled = true;
        }
    }

    /// <summary>The listener of "OnClearCommands": destroys every marker and empties the lists.</summary>
    public void Clear(string eventName, IDataProvider? data)
    {
        CustomDebug.Log("[Commands] Clear UI " + activeUIs.Count);
        foreach (var ui in activeUIs) DestroyMarker(ui);
        activeUIs.Clear();
        activeTexts.Clear();
        activeTargets.Clear();
        clickedObjects.Clear();
        stepsNums.Clear();
    }

    protected override void OnDestroy()
    {
        newCommandEvent?.RemoveListener(ShowStep);
        clearEvent?.RemoveListener(Clear);
        overflowEvent?.RemoveListener(OnOverflow);
    }

    private void OnStepStarted(SceneObject ui)
    {
        var index = activeUIs.IndexOf(ui);
        if (index < 0) return;
        var numbers = stepsNums[index];
        if (numbers.Count > 0) numbers.RemoveAt(0);
        if (numbers.Count == 0)
        {
            activeUIs.RemoveAt(index);
            activeTexts.RemoveAt(index);
            activeTargets.RemoveAt(index);
            clickedObjects.RemoveAt(index);
            stepsNums.RemoveAt(index);
            DestroyMarker(ui);
        }
        foreach (var list in stepsNums)
            for (var i = 0; i < list.Count; i++) list[i]--;
        RenderAll();
    }

    private int CountNumbers()
    {
        var count = 0;
        foreach (var numbers in stepsNums) count += numbers.Count;
        return count;
    }

    private void RenderAll()
    {
        for (var i = 0; i < activeTexts.Count; i++) Render(i);
    }

    private void Render(int index)
    {
        if (activeTexts[index] is not { } label) return;
        text.Clear();
        var numbers = stepsNums[index];
        for (var i = 0; i < numbers.Count; i++)
        {
            if (i > 0) text.Append('+');
            text.Append(numbers[i].ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        label.text = text.ToString();
    }

    private void DestroyMarker(SceneObject ui)
    {
        if (!ui.IsAlive()) return;
        (ui.Scene ?? Scene ?? Application.Current?.Scene)?.Destroy(ui);
    }

    private static Transform? AsTransform(object? value) => value switch
    {
        Transform t => t,
        SceneObject o => o.Transform,
        Component c => c.Transform,
        _ => null,
    };
}
