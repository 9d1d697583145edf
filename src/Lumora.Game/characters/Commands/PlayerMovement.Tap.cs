using System.Numerics;
using Lumora.Engine.Physics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Needs;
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

    private static readonly IComparer<IClickable> ByPriorityComparer = Comparer<IClickable>.Create(CompareByPriority);

    private readonly List<Collider2D> tapHits = new();
    private readonly List<IClickable> tapClickables = new();
    private readonly List<IClickable> tapRanked = new();
    private EventDelegate? tapEvent;
    private Command? pendingShrug;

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
        // What lies under the finger goes before what the tap's circle only grazes: a hidden book
        // lying on the corner of the sink must not take a tap that landed on the sink beside it.
        // The circle is there to forgive a near miss, when nothing lies under the finger.
        for (var pass = 0; pass < 2; pass++)
        {
            var start = tapClickables.Count;
            for (var i = 0; i < count; i++)
            {
                if (tapHits[i].OverlapPoint(world) != (pass == 0)) continue;
                var clickable = tapHits[i].SceneObject.GetComponentInChildren<IClickable>();
                if (clickable is not null) tapClickables.Add(clickable);
            }
            tapClickables.Sort(start, tapClickables.Count - start, ByPriorityComparer);
            PutObjectsBeforeIdleFamily(start, tapClickables.Count);
        }
        tapHits.Clear();

        tapEvent ??= EventDelegate.GetEvent(TapEventName);
        var refused = false;
        for (var index = 0; index < tapClickables.Count; index++)
        {
            var clickable = tapClickables[index];
            CustomDebug.Log("Check " + clickable.clickableID);
            if (!Permissions.IsActionAllowed(ClickPermission, new DataBox("Object", clickable)))
            {
                refused |= clickable.isActive && clickable is not ISpriteButton;
                continue;
            }
            if (!clickable.isActive) continue;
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
        if (refused) QueueShrug();
    }

    // A house object the player may not tap now (a lesson waits for another) gets the same sign as
    // an interaction that cannot be done: the mother shrugs, once she has done what is queued, and
    // the tap leaves no walk behind. Taps on it while a shrug is still to come add none.
    private void QueueShrug()
    {
        var mother = player ?? Player.instance;
        var buffer = CommandBuffer.Instance;
        if (mother is null || buffer is null || pendingShrug is not null || buffer.NumCommands() >= QueueLimit) return;
        Command? shrug = null;
        shrug = new Command(done => mother.Quandary(() =>
        {
            if (ReferenceEquals(pendingShrug, shrug)) pendingShrug = null;
            done(false);
        })) { info = "Shrug" };
        pendingShrug = shrug;
        if (!buffer.Add(shrug)) pendingShrug = null;
    }

    // Clickables of equal priority come in no defined order, so a family member standing in front
    // of a house object took its taps at random. Among equals, the object behind goes first unless
    // the mother can do something with the character: take them up, help them, or give them what
    // she holds. While commands are queued her hands are not yet known, and the character goes first.
    private void PutObjectsBeforeIdleFamily(int from, int to)
    {
        if (to - from < 2) return;
        var mother = player ?? Player.instance;
        var queued = (CommandBuffer.Instance?.NumCommands() ?? 0) > 0;
        for (var start = from; start < to;)
        {
            var end = start + 1;
            while (end < to && tapClickables[end].priority == tapClickables[start].priority) end++;
            if (end - start > 1)
            {
                // A stable pass: served family, then objects, then family she has nothing for.
                tapRanked.Clear();
                for (var rank = 0; rank < 3; rank++)
                    for (var i = start; i < end; i++)
                        if (Rank(tapClickables[i], mother, queued) == rank) tapRanked.Add(tapClickables[i]);
                for (var i = start; i < end; i++) tapClickables[i] = tapRanked[i - start];
                tapRanked.Clear();
            }
            start = end;
        }
    }

    private static int Rank(IClickable clickable, Player? mother, bool queued)
    {
        if (clickable.SceneObject is not { } o || o.GetComponent<Character>() is null) return 1;
        return queued || mother is null || MotherCanServe(mother, o) ? 0 : 2;
    }

    // Whether the mother may have something to do with the character: true unless every way of
    // serving them is known to refuse what she holds now.
    private static bool MotherCanServe(Player mother, SceneObject character)
    {
        var abilities = mother.SceneObject.GetComponentsInChildren<IAbility>();
        var from = mother.SceneObject.Transform.Position;
        var holds = mother.leftHand is not null || mother.rightHand is not null;
        foreach (var candidate in character.GetComponentsInChildren<IAbilityInterface>())
        {
            if (candidate is Component { Enabled: false }) continue;
            switch (candidate)
            {
                case InterfaceApplyItem apply:
                    if (apply.CanApplyItem(mother.leftHand, from) || apply.CanApplyItem(mother.rightHand, from)) return true;
                    break;
                case InterfaceApplyMagic:
                    foreach (var ability in abilities)
                        if (candidate.CanInteractBy(ability)) return true;
                    break;
                case Need need:
                    // A wish that only tells what it takes by being given it may want what she holds.
                    if (holds && !TellsWhatItTakes(need)) return true;
                    break;
                case InterfaceNeedHelp help:
                    foreach (var receiver in help.SceneObject.GetComponentsInChildren<INeedHelp>())
                        if (receiver.NeedHelp()) return true;
                    break;
                default:
                    // Taking the character up and the like.
                    return true;
            }
        }
        return false;
    }

    private static readonly Dictionary<Type, bool> tellsWhatItTakes = new();

    private static bool TellsWhatItTakes(Need need)
    {
        var type = need.GetType();
        if (!tellsWhatItTakes.TryGetValue(type, out var tells))
        {
            var check = type.GetMethod(nameof(Need.CanApplyItem), [typeof(Items.Item), typeof(Vector3)]);
            tellsWhatItTakes[type] = tells = check is not null && check.DeclaringType != typeof(Need);
        }
        return tells;
    }

    /// <summary>True when a UI element not on <see cref="DontBlockLayer"/> lies under the current pointer position.</summary>
    public bool IsPointerOverUIObject()
    {
        if (Scene is not { } scene || Application is not { } app) return false;
        return UISystem.For(scene).IsPointerOverUI(app.Input.PointerPosition, 1 << DontBlockLayer);
    }
}
