using System.Collections;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Navigation;
using Lumora.Game.Needs;
using Lumora.Game.Presentation.Input;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// What the scripted level tutorials share beside the step runner: the localized hint, the guided
/// tap (one object allowed, the finger on it, the click, then the mother's arrival) and the look-up
/// of the house's named items and characters.
/// </summary>
public abstract class LevelTutorial : TutorialBase
{
    public const string MotherName = "Mother";

    /// <summary>Shows the hint of <paramref name="key"/> in scene mode; a tap-closed one is waited for by <see cref="WaitHintClosed"/>.</summary>
    protected void Hint(string key, Vector2 position, bool closesOnTap = false)
    {
        if (closesOnTap) waitForHintClose = true;
        tutorialManager?.ShowHint(Localizer.GetString(key, string.Empty) ?? string.Empty, position, closesOnTap, true);
    }

    /// <summary>The tap-closed hint of <paramref name="key"/>, waited for until the player has closed it.</summary>
    protected IEnumerator HintUntilTapped(string key, Vector2 position)
    {
        Hint(key, position, closesOnTap: true);
        return WaitHintClosed();
    }

    protected IEnumerator WaitHintClosed()
    {
        // With no overlay to close it, the hint would be waited for for ever.
        while (waitForHintClose && tutorialManager is not null) yield return null;
        waitForHintClose = false;
    }

    /// <summary>The item registered as <paramref name="name"/>, else the first of its kind in the scene; none is logged.</summary>
    protected T? FindItem<T>(string name) where T : Item
    {
        // The registry's lists by kind outlive scenes: the fallback asks this scene.
        var item = ItemsManager.Instance.Get(name) as T ?? Scene?.FindFirst<T>();
        if (!item.IsAlive())
        {
            Log.Error("[Tutorial] " + GetType().Name + ": the item " + name + " is not in the house; its step is skipped");
            return null;
        }
        return item;
    }

    protected Character? FindCharacter(string name)
    {
        var character = CharactersManager.Instance.Get(name);
        if (!character.IsAlive())
        {
            Log.Error("[Tutorial] " + GetType().Name + ": the character " + name + " is not in the house; its step is skipped");
            return null;
        }
        return character;
    }

    /// <summary>
    /// Leads one tap on <paramref name="target"/>: only it may be clicked, <paramref name="finger"/>
    /// points at it, and once it is clicked the hint and finger go and the step waits until the
    /// mother has reached the place the tap sent her to. <paramref name="beforeWait"/> runs right
    /// before the wait for the click, <paramref name="afterClick"/> right after it. A missing
    /// target is skipped, so the tutorial never waits for a tap that cannot come.
    /// </summary>
    protected IEnumerator GuidedTap(IClickable? target, Action<Transform> finger, Action? beforeWait = null, Action? afterClick = null)
    {
        if (target is null || !target.SceneObject.IsAlive())
        {
            tutorialManager?.HideHint();
            yield break;
        }
        allowedItem = target;
        finger(target.SceneObject.Transform);
        var arrival = MotherArrival();
        beforeWait?.Invoke();
        waiting = true;
        while (waiting) yield return null;
        afterClick?.Invoke();
        tutorialManager?.HideHint();
        HideFinger();
        allowedItem = null;
        while (!arrival.Arrived) yield return null;
    }

    /// <summary>
    /// Marks <paramref name="item"/> dirty when it is not: the lesson at the sink needs something to
    /// wash, and the dispenser of a house may hand out clean pacifiers.
    /// </summary>
    protected static void SoilForTheSink(Item? item)
    {
        if (!item.IsAlive() || DirtyComponent.IsDirty(item)) return;
        (item.GetComponent<DirtyComponent>() ?? item.SceneObject.AddComponent<DirtyComponent>()).SetDirty(true);
    }

    /// <summary>A one-shot listener on the mother's agent; arrived at once when there is no mother to wait for.</summary>
    protected Arrival MotherArrival() => new(CharactersManager.Instance.Get(MotherName)?.agent);

    /// <summary>The mother's next arrival, heard once from her agent.</summary>
    protected sealed class Arrival
    {
        private readonly Agent? agent;

        public Arrival(Agent? agent)
        {
            this.agent = agent;
            if (agent.IsAlive()) agent.onTargetReached += Reached;
            else Arrived = true;
        }

        public bool Arrived { get; private set; }

        private void Reached(SceneObject? place)
        {
            Arrived = true;
            agent!.onTargetReached -= Reached;
        }
    }
}
