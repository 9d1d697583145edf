using System.Globalization;
using Lumora.Engine.Audio;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Presentation.Audio;

/// <summary>
/// Plays every short sound of the game on a pool of sources that only grows. A request names the
/// clip, whether it loops, whether the source already holding the clip may be reused, a volume
/// and a sound group (a small integer chosen by the caller: 0 gameplay sounds and most clicks,
/// 1 the second-chance panel, 3 pause and start-panel buttons, 9 in-house ambience).
/// <para>
/// A source plays at master volume × its per-play volume × its group's factor (1 for a group never
/// set), or at 0 while sound effects are switched off; the switch is stored under
/// <see cref="SwitchKey"/>. The same clip asked for again in the same group within
/// <see cref="DuplicateWindow"/> seconds of real time, while the first is still audible, answers
/// the first source instead of starting it twice.
/// </para>
/// <para>
/// Every operation is static and works on the scene's one player, created on first use, whose
/// object survives scene loads. Main thread only.
/// </para>
/// <para>
/// Each sound it starts is written to the game log with its clip, so a log shows what was heard;
/// a clip that is only a silent stand-in for a missing sound is written as a warning.
/// </para>
/// </summary>
public sealed class SFXPlayer : MonoSingleton<SFXPlayer>
{
    /// <summary>The stored switch: 1 while sound effects are off.</summary>
    public const string SwitchKey = "sfxOffOn";

    /// <summary>Seconds of real time in which a second request for a clip reuses the first source.</summary>
    public const float DuplicateWindow = 0.1f;

    /// <summary>A source must play above this share of the master volume to count as a duplicate.</summary>
    private const float AudibleShare = 0.1f;

    private readonly List<MyAudioSource> pool = new();
    private readonly List<float> volumes = new();
    private readonly Dictionary<int, float> groupFactors = new();
    private readonly List<AudioClip> justPlayed = new();
    private readonly List<float> timers = new();
    private readonly Dictionary<int, Group> groups = new();
    private int cursor;
    private bool on = true;
    private float _volume = 1f;

    /// <summary>The master volume, 0..1 (a written value is clamped).</summary>
    public static float volume
    {
        get => Instance._volume;
        set => Instance._volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether sound effects are switched on.</summary>
    public static bool isOn => Instance.on;

    /// <summary>The pool, in creation order.</summary>
    public static IReadOnlyList<MyAudioSource> players => Instance.pool;

    /// <summary>The rotation cursor: the pool index the next free source is looked for from.</summary>
    public static int currPlayer => Instance.cursor;

    /// <summary>The group factors set so far.</summary>
    public static IReadOnlyDictionary<int, float> groupsVolumes => Instance.groupFactors;

    /// <summary>
    /// Plays <paramref name="clip"/> and answers the source used (see the class summary for the
    /// duplicate window). With <paramref name="samePlayer"/>, a source holding the clip that is idle
    /// or playing in <paramref name="group"/> is restarted from its beginning with its loop setting
    /// unchanged. Otherwise the next idle source from the cursor on is taken, or a new one when every
    /// source is busy.
    /// </summary>
    public static MyAudioSource Play(AudioClip? clip, bool repeat, bool samePlayer, float volume, int group) =>
        Instance.PlayOnPool(clip, repeat, samePlayer, volume, group);

    /// <summary>Plays the library's clip of that name (see <see cref="Play(AudioClip?, bool, bool, float, int)"/>).</summary>
    public static MyAudioSource Play(string clipName, bool repeat, bool samePlayer, float volume, int group) =>
        Play(SFXLibrary.GetClip(clipName), repeat, samePlayer, volume, group);

    /// <summary>
    /// The first source (pool order) holding <paramref name="clip"/>, among the sources of
    /// <paramref name="group"/> when it is 0 or more, of any group when it is negative; null when none.
    /// </summary>
    public static MyAudioSource? GetPlayer(AudioClip? clip, int group)
    {
        foreach (var source in Instance.pool)
            if (ReferenceEquals(source.clip, clip) && (group < 0 || source.group == group)) return source;
        return null;
    }

    /// <summary>How many sources of the group are playing now; 0 for a group that never played.</summary>
    public static int GetNumPlayersInGroup(int group)
    {
        if (!Instance.groups.TryGetValue(group, out var record)) return 0;
        var count = 0;
        foreach (var source in record.players)
            if (source.isPlaying) count++;
        return count;
    }

    /// <summary>Raised by every <see cref="StopAll"/>, after the sources have stopped (also when no player exists yet).</summary>
    public static event Action? AllStopped;

    /// <summary>Stops every source (the soft reset and a scene restart call it); makes no player when none exists. Then raises <see cref="AllStopped"/>.</summary>
    public static void StopAll()
    {
        if (Exists)
            foreach (var source in Instance.pool) source.Stop();
        AllStopped?.Invoke();
    }

    /// <summary>Stops every source holding <paramref name="clip"/>.</summary>
    public static void Stop(AudioClip? clip)
    {
        if (clip is null) return;
        foreach (var source in Instance.pool)
            if (ReferenceEquals(source.clip, clip)) source.Stop();
    }

    /// <summary>Pauses (<paramref name="state"/> true) or resumes every source of <paramref name="group"/>.</summary>
    public static void PauseGroup(int group, bool state)
    {
        foreach (var source in Instance.pool)
            if (source.group == group) source.Pause(state);
    }

    /// <summary>Sets the group's factor and applies it at once to every source of the group.</summary>
    public static void SetGroupVolume(int group, float volume)
    {
        var player = Instance;
        player.groupFactors[group] = volume;
        for (var i = 0; i < player.pool.Count; i++)
        {
            var source = player.pool[i];
            if (source.group == group) source.volume = player.on ? player._volume * player.volumes[i] * volume : 0f;
        }
    }

    /// <summary>Switches sound effects on, stores it and gives every source its volume back.</summary>
    public static void On()
    {
        var player = Instance;
        player.on = true;
        player.Application?.Settings.SetInt(SwitchKey, 0);
        for (var i = 0; i < player.pool.Count; i++)
            player.pool[i].volume = player.GroupFactor(player.pool[i].group) * player._volume * player.volumes[i];
    }

    /// <summary>Switches sound effects off, stores it and silences every source.</summary>
    public static void Off() => Instance.SwitchOff();

    /// <summary>Flips the switch; answers the new state.</summary>
    public static bool Switch()
    {
        if (isOn) Off();
        else On();
        return isOn;
    }

    /// <summary>True, with its playback position, when a source holding <paramref name="clip"/> is playing; false for no clip.</summary>
    public static bool IsPlaying(AudioClip? clip, out float time)
    {
        time = 0f;
        if (clip is null) return false;
        foreach (var source in Instance.pool)
        {
            if (!ReferenceEquals(source.clip, clip) || !source.isPlaying) continue;
            time = source.GetTime();
            return true;
        }
        return false;
    }

    protected override void Init()
    {
        base.Init();
        Scene?.KeepAcrossLoads(SceneObject);
        pool.Clear();
        volumes.Clear();
        AddSource(1f);
        cursor = 0;
        if (Application?.Settings.GetInt(SwitchKey, 0) == 1) SwitchOff();
    }

    protected override void Update()
    {
        // Real time: a window counted in scaled time would never close while the game is paused.
        var dt = Time.UnscaledDeltaTime;
        for (var i = timers.Count - 1; i >= 0; i--)
        {
            timers[i] -= dt;
            if (timers[i] > 0f) continue;
            timers.RemoveAt(i);
            justPlayed.RemoveAt(i);
        }
    }

    private MyAudioSource PlayOnPool(AudioClip? clip, bool repeat, bool samePlayer, float volume, int group)
    {
        var g = GroupFactor(group);
        CustomDebug.LogWarning("[SFX] Play " + clip + " " + group + " " + on + " " + g);

        if (clip is not null && !samePlayer && justPlayed.Contains(clip))
        {
            var master = _volume == 0f ? 0.01f : _volume;
            foreach (var source in pool)
            {
                // A source that has already finished is no duplicate: it is heard no more.
                if (!ReferenceEquals(source.clip, clip) || source.group != group || !source.isPlaying) continue;
                if (source.volume / master <= AudibleShare) continue;
                CustomDebug.LogWarning("Return player " + source.volume);
                return source;
            }
        }

        if (clip is not null)
        {
            justPlayed.Add(clip);
            timers.Add(DuplicateWindow);
        }

        if (samePlayer && clip is not null)
        {
            for (var i = 0; i < pool.Count; i++)
            {
                var source = pool[i];
                if (!ReferenceEquals(source.clip, clip)) continue;
                var playing = source.isPlaying;
                if (playing && source.group != group) continue;
                if (!playing && source.group != group) Leave(source);
                Join(source, group);
                source.Stop();
                source.Play();
                source.volume = on ? _volume * volume * g : 0f;
                volumes[i] = volume;
                source.group = group;
                CustomDebug.LogWarning("Return player " + source.volume);
                LogStart(source, group);
                return source;
            }
        }

        var start = cursor;
        var index = cursor;
        while (pool[index].isPlaying)
        {
            index = (index + 1) % pool.Count;
            if (index != start) continue;
            AddSource(volume);
            index = pool.Count - 1;
            break;
        }
        cursor = index;

        var chosen = pool[index];
        chosen.loop = repeat;
        chosen.clip = clip;
        chosen.SetTime(0f);
        chosen.volume = on ? _volume * volume * g : 0f;
        volumes[index] = volume;
        if (chosen.group != group) Leave(chosen);
        chosen.group = group;
        Join(chosen, group);
        if (clip is not null) LogStart(chosen, group);
        return chosen;
    }

    // One line per sound started (never per frame), naming the clip and where it plays.
    private static void LogStart(MyAudioSource source, int group)
    {
        var clip = source.clip!;
        var line = "[SFX] Started '" + clip.Name + "' on " + source.SceneObject.Name
            + " (group " + group.ToString(CultureInfo.InvariantCulture)
            + ", volume " + source.volume.ToString("0.##", CultureInfo.InvariantCulture)
            + (source.loop ? ", looping)" : ")");
        if (clip.IsSilence) Log.Warning(line + " is a silent stand-in: the sound is missing.");
        else Log.Info(line);
    }

    private void SwitchOff()
    {
        on = false;
        Application?.Settings.SetInt(SwitchKey, 1);
        foreach (var source in pool) source.volume = 0f;
    }

    private void AddSource(float perPlayVolume)
    {
        var holder = Scene!.CreateObject("Player" + pool.Count.ToString(CultureInfo.InvariantCulture), SceneObject);
        var source = holder.AddComponent<MyAudioSource>();
        pool.Add(source);
        volumes.Add(perPlayVolume);
        source.volume = on ? _volume * perPlayVolume : 0f;
        source.group = -1;
    }

    private float GroupFactor(int group) => groupFactors.TryGetValue(group, out var factor) ? factor : 1f;

    private void Leave(MyAudioSource source)
    {
        if (groups.TryGetValue(source.group, out var record)) record.players.Remove(source);
    }

    private void Join(MyAudioSource source, int group)
    {
        if (!groups.TryGetValue(group, out var record)) groups[group] = record = new Group();
        if (!record.players.Contains(source)) record.players.Add(source);
    }

    /// <summary>The sources whose current group is one group.</summary>
    private sealed class Group
    {
        public readonly List<MyAudioSource> players = new();
    }
}
