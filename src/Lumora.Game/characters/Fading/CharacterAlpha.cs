using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Modules;

namespace Lumora.Game.Characters.Fading;

/// <summary>
/// Fades a character's skeleton toward an opacity when story or tutorial data raise the named
/// event "CharacterAlpha" with "Character" (name), "Alpha" (target) and optionally "Speed". The
/// fade eases out: each frame it closes speed × frame time of the remaining gap.
/// </summary>
public sealed partial class CharacterAlpha : ImplementerBase
{
    /// <summary>The named event this implementer listens to.</summary>
    public const string EventName = "CharacterAlpha";

    /// <summary>The running fades, in request order.</summary>
    public readonly List<Settings> processing = new();

    /// <summary>
    /// Finds a spawned character's object by name; null when none is spawned under that name.
    /// Defaults to the characters in the scene, matched by object name.
    /// </summary>
    public Func<string, SceneObject?> findCharacter;

    private EventDelegate? alphaEvent;

    public CharacterAlpha()
    {
        findCharacter = FindInScene;
    }

    /// <summary>Starts listening to "CharacterAlpha" and reports success at once.</summary>
    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        base.Implement(bus, onFinish);
        Lumora.Game.Core.Library.General.CustomDebug.Log("Implement");
        Unsubscribe();
        alphaEvent = EventDelegate.GetEvent(EventName);
        alphaEvent.AddListener(OnCharacterAlpha);
        onFinish?.Invoke(true);
    }

    /// <summary>
    /// Drops every running fade and keeps listening: a soft reset never implements the group's
    /// members again, so letting go here would leave the next levels' fades unheard.
    /// </summary>
    public override void Reset(Action<bool> onFinish)
    {
        processing.Clear();
        onFinish?.Invoke(true);
    }

    /// <summary>Stops listening, then destroys the implementer's object.</summary>
    public override void Dispose()
    {
        Unsubscribe();
        base.Dispose();
    }

    /// <summary>The listener of "CharacterAlpha": replaces any running fade of the named character with a new one.</summary>
    public void OnCharacterAlpha(string eventName, IDataProvider? data)
    {
        if (data is null) return;
        var name = string.Empty;
        if (!data.Has("Character", ref name) || string.IsNullOrEmpty(name)) return;
        var character = findCharacter(name);
        if (character is null) return;
        var skeleton = character.GetComponentInChildren<SkeletonPlayer>(true);
        if (skeleton is null)
        {
            Lumora.Engine.Diagnostics.Log.Warning("CharacterAlpha: character '" + name + "' has no skeleton to fade.");
            return;
        }
        var target = 0f;
        data.Has("Alpha", ref target);

        for (var i = 0; i < processing.Count; i++)
        {
            if (processing[i].character != name) continue;
            processing.RemoveAt(i);
            break;
        }
        var fade = new Settings { character = name, skeleton = skeleton, targetAlpha = target };
        var speed = 1f;
        if (data.Has("Speed", ref speed)) fade.speed = speed;
        processing.Add(fade);
    }

    protected override void Update()
    {
        var step = Time.DeltaTime;
        for (var i = 0; i < processing.Count; i++)
        {
            var fade = processing[i];
            if (fade.skeleton is null || !fade.skeleton.IsAlive())
            {
                processing.RemoveAt(i--);
                continue;
            }
            var a = fade.skeleton.Alpha;
            var factor = Math.Clamp(fade.speed * step, 0f, 1f);
            var next = a + (fade.targetAlpha - a) * factor;
            if (Approximately(next, fade.targetAlpha))
            {
                fade.skeleton.Alpha = fade.targetAlpha;
                processing.RemoveAt(i--);
            }
            else
            {
                fade.skeleton.Alpha = next;
            }
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        alphaEvent?.RemoveListener(OnCharacterAlpha);
        alphaEvent = null;
    }

    // The registry of the level's characters first; characters placed in the scene by hand are
    // found by their object's name.
    private SceneObject? FindInScene(string name)
    {
        if (CharactersManager.Instance.Get(name) is { } registered && registered.IsAlive()) return registered.SceneObject;
        var scene = Scene;
        if (scene is null) return null;
        foreach (var character in scene.FindAll<Character>())
            if (character.SceneObject.Name == name) return character.SceneObject;
        return null;
    }

    // The engine's float tolerance: relative for large values, an absolute floor near zero.
    private static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
