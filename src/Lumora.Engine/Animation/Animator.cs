using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object: one state at a time
/// (a single layer, layer 0), whose tracks set active flags, local positions and scales, opacities
/// and float fields of objects below it, and whose events call methods on its object's components.
/// <para>
/// It steps once per frame in its late update, after the game's updates and routines, with scaled
/// time or, when <see cref="updateMode"/> is <see cref="TimeMode.Unscaled"/>, with real time (it then
/// runs while the engine time scale is 0). A step first takes a transition whose conditions hold,
/// then moves time on: events between the old and the new time fire once each, also when one frame
/// covers several passes of a looping state; a state reaching an end transition hands the rest of
/// the frame to the next state; finally the current state's tracks are applied.
/// </para>
/// <para>
/// On creation, and again whenever it is disabled (or its object deactivated), the animator goes back
/// to the default state at time 0 with its parameters at their defaults; <see cref="Play(string, int, float)"/>
/// and parameter changes made while it is disabled are kept for when it is enabled. Unknown state
/// or parameter names are logged as warnings and ignored.
/// </para>
/// </summary>
public sealed partial class Animator : Component
{
    public AnimatorController? controller;
    public TimeMode updateMode = TimeMode.Scaled;

    /// <summary>A stable hash of a state or parameter name, the same in every run (32-bit FNV-1a over the characters).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var hash = 2166136261u;
            foreach (var ch in name ?? "")
            {
                hash = (hash ^ (byte)ch) * 16777619u;
                hash = (hash ^ (byte)(ch >> 8)) * 16777619u;
            }
            return (int)hash;
        }
    }

    /// <summary>The current state's name, or empty when there is none.</summary>
    public string CurrentStateName => current >= 0 ? states[current].Name : "";

    /// <summary>The current state's length in seconds (0 when there is none).</summary>
    public float CurrentStateLength => current >= 0 ? states[current].Length : 0;

    /// <summary>See <see cref="AnimatorStateInfo.NormalizedTime"/>.</summary>
    public float NormalizedTime => current >= 0 ? Normalized(states[current], time) : 0;

    /// <summary>The state on <paramref name="layer"/> (only layer 0 exists; other layers read as no state).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureBound();
        if (layer != 0 || current < 0) return default;
        var s = states[current];
        return new AnimatorStateInfo(s.Name, s.Hash, s.Length, Normalized(s, time), s.Loop);
    }

    public bool HasState(string stateName) => HasState(StringToHash(stateName));

    public bool HasState(int stateNameHash)
    {
        EnsureBound();
        return stateByHash.ContainsKey(stateNameHash);
    }

    /// <summary>
    /// Switches to the state at once, from <paramref name="normalizedTime"/> of its length (0: its
    /// start, also when it is already the current state). Events at the starting time fire in the
    /// next step.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Play(StringToHash(stateName), stateName, layer, normalizedTime);

    public void Play(int stateNameHash, int layer = 0, float normalizedTime = 0f) => Play(stateNameHash, null, layer, normalizedTime);

    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);

    public void SetTrigger(int nameHash) => SetTrigger(nameHash, null);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name), name);

    public void ResetTrigger(int nameHash) => ResetTrigger(nameHash, null);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), name, value);

    public void SetBool(int nameHash, bool value) => SetBool(nameHash, null, value);

    /// <summary>The bool's value; false (with a warning) for an unknown name.</summary>
    public bool GetBool(string name) => GetBool(StringToHash(name), name);

    public bool GetBool(int nameHash) => GetBool(nameHash, null);

    /// <summary>Whether the trigger is set and waiting for a transition.</summary>
    public bool IsTriggerSet(string name)
    {
        EnsureBound();
        return parameterByHash.TryGetValue(StringToHash(name), out var i) && parameters[i].Kind == AnimatorParameterKind.Trigger && parameters[i].Value;
    }

    protected internal override void Awake()
    {
        EnsureBound();
        ResetToDefault();
    }

    protected internal override void OnDisable()
    {
        EnsureBound();
        ResetToDefault();
        changeCount++;
    }

    protected internal override void LateUpdate() => Step(updateMode == TimeMode.Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void Play(int hash, string? name, int layer, float normalizedTime)
    {
        EnsureBound();
        if (layer > 0)
        {
            Log.Warning($"[Animator] '{ObjectName}' has only layer 0; Play on layer {layer} ignored.");
            return;
        }
        if (!stateByHash.TryGetValue(hash, out var index))
        {
            Log.Warning(name is null
                ? $"[Animator] '{ObjectName}' has no state with hash {hash}."
                : $"[Animator] '{ObjectName}' has no state '{name}'.");
            return;
        }
        changeCount++;
        Enter(index, float.IsFinite(normalizedTime) ? Math.Max(0, normalizedTime) * states[index].Length : 0);
    }

    private void SetTrigger(int hash, string? name)
    {
        if (FindParameter(hash, name, AnimatorParameterKind.Trigger) is { } i) parameters[i].Value = true;
    }

    private void ResetTrigger(int hash, string? name)
    {
        if (FindParameter(hash, name, AnimatorParameterKind.Trigger) is { } i) parameters[i].Value = false;
    }

    private void SetBool(int hash, string? name, bool value)
    {
        if (FindParameter(hash, name, AnimatorParameterKind.Bool) is { } i) parameters[i].Value = value;
    }

    private bool GetBool(int hash, string? name) => FindParameter(hash, name, AnimatorParameterKind.Bool) is { } i && parameters[i].Value;

    private int? FindParameter(int hash, string? name, AnimatorParameterKind kind)
    {
        EnsureBound();
        if (!parameterByHash.TryGetValue(hash, out var i))
        {
            Log.Warning(name is null
                ? $"[Animator] '{ObjectName}' has no parameter with hash {hash}."
                : $"[Animator] '{ObjectName}' has no parameter '{name}'.");
            return null;
        }
        if (parameters[i].Kind != kind)
        {
            Log.Warning($"[Animator] Parameter '{parameters[i].Name}' of '{ObjectName}' is a {parameters[i].Kind}, not a {kind}.");
            return null;
        }
        return i;
    }

    private string ObjectName => SceneObject.Name;

    private static float Normalized(StateRuntime s, double t) => s.Length > 0 ? (float)(t / s.Length) : 1f;
}
