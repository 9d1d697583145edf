using System.Collections;
using System.Numerics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Needs;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// What the scripted level tutorials share on top of the step runner: their hints by key, the
/// guided tap (only the target may be clicked, the finger on it, the wait for the click and for
/// the mother's arrival), refusing gates and the stored seen-flags. Every wait for the mother
/// also ends when she has stopped with nothing left to do, so a walk that was cut short never
/// holds a lesson for ever.
/// </summary>
public abstract class LessonTutorial : TutorialBase
{
    public const string MotherName = "Mother";

    private readonly List<(string action, AllowanceChecker gate)> gates = new();

    protected static Mother? FindMother() => CharactersManager.Instance.Get<Mother>(MotherName);

    /// <summary>The mother as the player steers her: her hands and her walking agent.</summary>
    protected static Player? FindPlayer() => Player.instance.IsAlive() ? Player.instance : null;

    /// <summary>
    /// The house item registered under <paramref name="name"/>, else the first item of the type of
    /// that name (the pacifier dispenser is a "Pacifiers"); none with a warning.
    /// </summary>
    protected Item? FindItem(string name)
    {
        if (ItemsManager.Instance.Get(name) is { } named && named.IsAlive()) return named;
        foreach (var item in ItemsManager.Instance.All())
            if (item.IsAlive() && string.Equals(item.GetType().Name, name, StringComparison.Ordinal)) return item;
        Lumora.Engine.Diagnostics.Log.Warning("[Tutorial] " + GetType().Name + ": the house has no item " + name);
        return null;
    }

    /// <summary>A stored integer flag; 0 when absent.</summary>
    public static int Stored(string key) => Application.Current?.Settings.GetInt(key, 0) ?? 0;

    public static void Store(string key, int value) => Application.Current?.Settings.SetInt(key, value);

    /// <summary>Forbids <paramref name="action"/> through <paramref name="gate"/> (a refusing one by default) until <see cref="Lift"/>.</summary>
    protected void Forbid(string action, AllowanceChecker? gate = null)
    {
        gate ??= new AllowanceChecker((_, _) => false, false);
        Permissions.AddForbider(action, gate);
        gates.Add((action, gate));
    }

    /// <summary>Removes the gates this tutorial put on <paramref name="action"/>.</summary>
    protected void Lift(string action)
    {
        for (var i = gates.Count - 1; i >= 0; i--)
        {
            if (!string.Equals(gates[i].action, action, StringComparison.Ordinal)) continue;
            Permissions.RemoveForbider(action, gates[i].gate);
            gates.RemoveAt(i);
        }
    }

    /// <summary>True while this tutorial forbids <paramref name="action"/>.</summary>
    public bool Forbids(string action) => gates.Exists(g => string.Equals(g.action, action, StringComparison.Ordinal));

    /// <summary>
    /// Undoes what a step that was cut short left behind: every gate of <see cref="Forbid"/>, and
    /// what a tutorial adds here. Runs on a reset, a disposal and the object's destruction.
    /// </summary>
    protected virtual void OnStopped()
    {
        foreach (var (action, gate) in gates) Permissions.RemoveForbider(action, gate);
        gates.Clear();
    }

    public override void Reset(Action<bool> onFinish)
    {
        OnStopped();
        base.Reset(onFinish);
    }

    public override void Dispose()
    {
        OnStopped();
        base.Dispose();
    }

    protected override void OnDestroy()
    {
        OnStopped();
        base.OnDestroy();
    }

    /// <summary>Shows the hint of <paramref name="key"/> (its text in the current language).</summary>
    protected void Hint(string key, Vector2 position, bool hideOnTap, bool sceneMode = true) =>
        tutorialManager?.ShowHint(Localizer.GetString(key, key) ?? key, position, hideOnTap, sceneMode);

    /// <summary>Shows a hint that a tap closes and waits until it is closed.</summary>
    protected IEnumerator TapHint(string key, Vector2 position, bool sceneMode = true)
    {
        waitForHintClose = true;
        Hint(key, position, true, sceneMode);
        while (waitForHintClose) yield return null;
    }

    /// <summary>The transform of the live overlay element <paramref name="id"/>, or none.</summary>
    protected Transform? Element(string id) =>
        tutorialManager is not null && tutorialManager.GetElement(id, out var element) && element.IsAlive() ? element!.SceneObject.Transform : null;

    /// <summary>Starts listening for the mother's next arrival.</summary>
    protected static Arrival ArmArrival() => new(FindPlayer());

    /// <summary>
    /// The guided tap from the finger on: <paramref name="target"/> becomes the one object that may
    /// be clicked, <paramref name="showFinger"/> points at it, and once it is clicked the hint and
    /// the finger go and the step waits for the mother to arrive where the tap sent her.
    /// </summary>
    protected IEnumerator GuidedTap(IClickable? target, Action showFinger, bool waitArrival = true)
    {
        if (target is null)
        {
            Lumora.Engine.Diagnostics.Log.Warning("[Tutorial] " + GetType().Name + ": nothing to point at; the tap is skipped");
            yield break;
        }
        allowedItem = target;
        showFinger();
        var arrival = ArmArrival();
        waiting = true;
        while (waiting) yield return null;
        tutorialManager?.HideHint();
        HideFinger();
        allowedItem = null;
        if (waitArrival) yield return arrival.Wait();
        else arrival.Dispose();
    }

    /// <summary>
    /// A tap on a hidden object the player has to find: it is the one object that may be clicked,
    /// and only when it has not been tapped within <paramref name="grace"/> seconds does the finger
    /// point at it. Ends when the mother has reached it.
    /// </summary>
    protected IEnumerator FindAndTap(Item target, Vector2 fingerShift, Vector2 circle, Vector2 circleShift, bool hideHint = false, float grace = 5f)
    {
        allowedItem = target;
        var arrival = ArmArrival();
        waiting = true;
        var left = grace;
        while (waiting && left > 0f)
        {
            left -= Time.DeltaTime;
            yield return null;
        }
        if (waiting && target.IsAlive()) ShowFinger(target.SceneObject.Transform, fingerShift, circle, circleShift, 0f, false);
        while (waiting) yield return null;
        allowedItem = null;
        if (hideHint) tutorialManager?.HideHint();
        HideFinger();
        yield return arrival.Wait();
    }

    /// <summary>
    /// A fresh, inactive copy of a toy need's template asking for <paramref name="toy"/>, under the
    /// template's name; the template itself is never changed. The copy made for an earlier run goes.
    /// </summary>
    protected ToyNeed? ToyNeedCopy(ToyNeed? template, string toy, ref ToyNeed? previous)
    {
        if (!template.IsAlive() || Scene is not { } scene)
        {
            Lumora.Engine.Diagnostics.Log.Warning("[Tutorial] " + GetType().Name + ": no toy need to ask for " + toy);
            return null;
        }
        if (previous.IsAlive() && !ReferenceEquals(previous, template)) scene.Destroy(previous!.SceneObject);
        var copy = scene.Instantiate(template!, SceneObject);
        copy.SceneObject.SetActive(false);
        copy.SceneObject.Name = template!.SceneObject.Name;
        copy.toyName = toy;
        previous = copy;
        return copy;
    }

    /// <summary>
    /// Puts the hidden object <paramref name="objectName"/> on the special point marked
    /// <paramref name="mark"/>; whatever stood there takes the object's old place. An object
    /// already there stays, and nothing else moves. Sorting and stand points follow the points.
    /// </summary>
    public static void SwapOntoPoint(string objectName, string mark)
    {
        var manager = HiddenObjectsManager.Instance;
        var moving = manager.Get(objectName);
        var point = SpecialPoint.Get(mark);
        if (!moving.IsAlive() || !point.IsAlive())
        {
            Lumora.Engine.Diagnostics.Log.Warning("[Tutorial] no " + (moving.IsAlive() ? "point marked " + mark : "hidden object " + objectName) + "; nothing is moved");
            return;
        }
        var from = moving!.Transform.Position;
        var to = point!.Transform.Position;
        if (Vector3.Distance(from, to) < NearDistance) return;
        SpecialPoint? oldPoint = null;
        foreach (var p in SpecialPoint.allPoints)
            if (p.IsAlive() && Vector3.Distance(p.Transform.Position, from) < NearDistance)
            {
                oldPoint = p;
                break;
            }
        foreach (var other in manager.All())
        {
            if (!other.IsAlive() || ReferenceEquals(other, moving) || Vector3.Distance(other.Transform.Position, to) >= NearDistance) continue;
            other.Reset();
            if (oldPoint is not null) manager.PlaceObject?.Invoke(other, oldPoint);
            break;
        }
        moving.Reset();
        manager.PlaceObject?.Invoke(moving, point);
    }

    /// <summary>
    /// Once the scene's modules are ready (the house and its hidden objects placed), puts the
    /// hidden object on its point (<see cref="SwapOntoPoint"/>); then two frames for it to settle.
    /// Its listener lives in the tutorial's group.
    /// </summary>
    protected IEnumerator PlaceWhenReady(string objectName, string mark)
    {
        var initialised = false;
        dataBus?.OnSignal(GameActions.AllModulesInitialized, (_, _) => initialised = true, ListenerGroup);
        while (!initialised) yield return null;
        SwapOntoPoint(objectName, mark);
        yield return null;
        yield return null;
    }

    /// <summary>How close two places are to count as one (world units).</summary>
    public const float NearDistance = 0.1f;

    /// <summary>
    /// A one-shot listener on the mother's agent. <see cref="Wait"/> ends on her arrival, or once
    /// she stands with no command left (a walk that was refused or cut short arrives nowhere).
    /// </summary>
    protected sealed class Arrival : IDisposable
    {
        private readonly Player? mother;
        private bool armed;

        public Arrival(Player? mother)
        {
            this.mother = mother;
            if (mother?.agent is not { } agent) return;
            armed = true;
            agent.onTargetReached += Arrived;
        }

        public IEnumerator Wait()
        {
            var idleFrames = 0;
            while (armed)
            {
                var busy = mother.IsAlive() && (mother!.agent?.IsMoving() == true || mother.taking || CommandBuffer.Instance?.NumCommands() > 0);
                idleFrames = busy ? 0 : idleFrames + 1;
                if (idleFrames > 2) break;
                yield return null;
            }
            Dispose();
        }

        private void Arrived(SceneObject? _) => Dispose();

        public void Dispose()
        {
            if (!armed) return;
            armed = false;
            if (mother?.agent is { } agent) agent.onTargetReached -= Arrived;
        }
    }
}
