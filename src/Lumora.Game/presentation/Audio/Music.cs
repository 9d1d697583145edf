using System.Globalization;
using Lumora.Engine.Audio;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Modules;

namespace Lumora.Game.Presentation.Audio;

/// <summary>
/// The background music, an implementer with three sources and four tracks. In the house view it
/// cross-fades between the inside track (<see cref="menu"/> on <see cref="source"/>) and the
/// outside pair (<see cref="outside"/> on <see cref="alternative"/>, with <see cref="additional"/>)
/// as the camera zooms across <see cref="threshold"/>: inside below it, outside only above it by
/// 0.05. From <see cref="GameActions.GameStarted"/> on it plays <see cref="gameplay"/>; while the
/// game is paused <see cref="pause"/> takes over at the same place in the music and the gameplay
/// sounds (group 0) are silent. Tracks that cross over should be authored with the same length: a
/// track of another length takes up the same share of its loop.
/// <para>
/// It follows the stored switches "MusicOn" and "SFXOn" (1 on, the default), re-read when the bus
/// signals "ButtonStateChanged". On the levels that open with an intro cutscene not yet watched (a
/// level script that is an <see cref="IIntroCutscene"/>) it starts only when the cutscene hands over
/// to the dialogue. Cross-fades move by scaled time in the house view and by real time in a level,
/// so the pause track fades in while the game is stopped.
/// </para>
/// </summary>
public sealed class Music : ImplementerBase
{
    public const string MusicOnKey = "MusicOn";
    public const string SfxOnKey = "SFXOn";
    public const string ButtonStateChanged = "ButtonStateChanged";
    public const float Hysteresis = 0.05f;

    private const float ViewFactor = 0.82f;
    private const int GameplayGroup = 0;

    public AudioSource? source;
    public AudioSource? alternative;
    public AudioSource? additional;

    /// <summary>The inside track of the house view.</summary>
    public AudioClip? menu;

    /// <summary>The outside track of the house view.</summary>
    public AudioClip? outside;

    /// <summary>The level track.</summary>
    public AudioClip? gameplay;

    /// <summary>The track of a paused level.</summary>
    public AudioClip? pause;

    public bool log;

    /// <summary>The view size between inside and outside; the house facade's threshold replaces it when the music starts.</summary>
    public float threshold = 11f;

    private IDataBus? dataBus;
    private Level? currLevel;
    private bool game;
    private bool paused;
    private bool transition;
    private IMusicCamera? cam;
    private float ar = 1f;
    private float targetVolume = 1f;
    private bool inited;

    /// <summary>The camera whose size decides inside or outside; found through <see cref="MusicCamera"/> when not set.</summary>
    public IMusicCamera? Camera
    {
        get => cam;
        set => cam = value;
    }

    /// <summary>1 with music on, 0 with it off.</summary>
    public float TargetVolume => targetVolume;

    /// <summary>A level has started since the last reset.</summary>
    public bool IsGame => game;

    public bool IsPaused => paused;

    /// <summary>A cross-fade is running.</summary>
    public bool IsTransition => transition;

    /// <summary>The music has been started for the current level.</summary>
    public bool IsInited => inited;

    /// <summary>The level the level controller reported last; none until it does.</summary>
    public Level? CurrentLevel => currLevel;

    /// <summary>The camera's view size as the music compares it with <see cref="threshold"/>.</summary>
    public float ViewSize => cam is null ? 0f : ar * ViewFactor * cam.orthographicSize;

    /// <summary>Applies the stored switches, listens to the bus and reports once the level controller has reported the loaded level.</summary>
    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        ArgumentNullException.ThrowIfNull(bus);
        dataBus = bus;
        currLevel = null;
        if (source is null || alternative is null) Log.Warning($"[Music] '{SceneObject.Path}' lacks its main or alternative source; no music plays.");
        // The switches come first, so music that starts at once already has its volume.
        ApplySettings();
        bus.OnSignal(GameActions.GameStarted, OnGameStarted);
        bus.OnSignal(GameActions.GamePaused, OnGamePaused);
        bus.OnSignal(GameActions.GameUnpaused, OnGameUnpaused);
        bus.OnSignal(ButtonStateChanged, OnButtonStateChanged);
        WaitForLevel(onFinish);
    }

    /// <summary>Back to waiting for the level: the sources play on until the music starts again.</summary>
    public override void Reset(Action<bool> onFinish)
    {
        StopWaitingForCutscene();
        SFXPlayer.SetGroupVolume(GameplayGroup, 1f);
        inited = false;
        game = false;
        paused = false;
        currLevel = null;
        WaitForLevel(onFinish);
    }

    protected override void Start()
    {
        var width = Application?.ScreenWidth ?? 0;
        var height = Application?.ScreenHeight ?? 0;
        ar = height > 0 ? (float)width / height : 1f;
    }

    protected override void Update()
    {
        if (!inited || source is null || alternative is null) return;
        cam ??= MusicCamera.instance;
        if (cam is null) return;
        if (cam is EngineObject o && !o.IsAlive())
        {
            cam = null;
            return;
        }
        if (game) UpdateLevel();
        else UpdateHouseView(ViewSize);
    }

    protected override void OnDestroy()
    {
        StopWaitingForCutscene();
        if (dataBus is null) return;
        dataBus.RemoveListener(GameActions.GameStarted, OnGameStarted);
        dataBus.RemoveListener(GameActions.GamePaused, OnGamePaused);
        dataBus.RemoveListener(GameActions.GameUnpaused, OnGameUnpaused);
        dataBus.RemoveListener(ButtonStateChanged, OnButtonStateChanged);
    }

    private void UpdateHouseView(float size)
    {
        var src = source!;
        var alt = alternative!;
        if (!transition)
        {
            if (size < threshold && !src.IsPlaying)
            {
                transition = true;
                src.Play();
            }
            else if (size > threshold + Hysteresis && !alt.IsPlaying)
            {
                transition = true;
                alt.Play();
                additional?.Play();
            }
            return;
        }

        var step = Time.DeltaTime * 3f;
        if (size < threshold)
        {
            var v = Lerp(src.Volume, targetVolume, step);
            if (Reached(v))
            {
                transition = false;
                alt.Stop();
                additional?.Stop();
                v = targetVolume;
            }
            src.Volume = v;
            alt.Volume = targetVolume - v;
            if (additional is not null) additional.Volume = targetVolume - v;
        }
        else
        {
            var v = Lerp(alt.Volume, targetVolume, step);
            if (Reached(v))
            {
                transition = false;
                src.Stop();
                v = targetVolume;
            }
            alt.Volume = v;
            if (additional is not null) additional.Volume = v;
            src.Volume = targetVolume - v;
        }
    }

    private void UpdateLevel()
    {
        var src = source!;
        var alt = alternative!;
        if (!transition)
        {
            if (!paused && !src.IsPlaying)
            {
                transition = true;
                JumpTo(src, alt);
                SFXPlayer.SetGroupVolume(GameplayGroup, 1f);
            }
            else if (paused && !alt.IsPlaying)
            {
                transition = true;
                JumpTo(alt, src);
                SFXPlayer.SetGroupVolume(GameplayGroup, 0f);
            }
            return;
        }

        // Real time: the pause track must fade in while the game's time stands still.
        var step = Time.UnscaledDeltaTime * 5f;
        var fading = paused ? alt : src;
        var other = paused ? src : alt;
        var v = Lerp(fading.Volume, targetVolume, step);
        if (Reached(v))
        {
            v = targetVolume;
            transition = false;
            other.Stop();
            if (log) Log.Info("[Music] Stop transition");
        }
        if (log)
        {
            var volume = v.ToString(CultureInfo.InvariantCulture);
            Log.Info(paused ? "[Music] Set volume " + volume + " | " + paused : "[Music] Set volume " + volume);
        }
        fading.Volume = v;
        other.Volume = targetVolume - v;
    }

    // The fade has arrived. At a target of 0 (music off) it has arrived at once, even on a source
    // that is silent already, which a strict comparison would keep fading for ever.
    private bool Reached(float v) => v >= 0.99f * targetVolume;

    private void OnGameStarted(GameActions action, IDataProvider? data)
    {
        if (source is null || alternative is null) return;
        source.Clip = gameplay;
        source.Play();
        source.Volume = targetVolume;
        alternative.Clip = pause;
        alternative.Volume = 0f;
        alternative.Stop();
        game = true;
    }

    private void OnGamePaused(GameActions action, IDataProvider? data)
    {
        paused = true;
        SFXPlayer.SetGroupVolume(GameplayGroup, 0f);
        Log.Info("[Music] Paused");
    }

    private void OnGameUnpaused(GameActions action, IDataProvider? data)
    {
        paused = false;
        SFXPlayer.SetGroupVolume(GameplayGroup, 1f);
        Log.Info("[Music] Unpaused");
    }

    private void OnButtonStateChanged(string name, IDataProvider? data)
    {
        ApplySettings();
        transition = true;
    }

    // Ordinary events go to the info log: the error log is kept for failures.
    private void ApplySettings()
    {
        var settings = Application?.Settings;
        var musicOn = (settings?.GetInt(MusicOnKey, 1) ?? 1) == 1;
        var sfxOn = (settings?.GetInt(SfxOnKey, 1) ?? 1) == 1;
        Log.Info("Apply settings for music " + musicOn + " " + sfxOn);
        targetVolume = musicOn ? 1f : 0f;
        if (sfxOn) SFXPlayer.On();
        else SFXPlayer.Off();
    }

    private void WaitForLevel(Action<bool> onFinish)
    {
        LevelController.Instance.onInited += () =>
        {
            LevelSettings();
            onFinish?.Invoke(true);
        };
    }

    private void LevelSettings()
    {
        var controller = LevelController.Instance;
        currLevel = controller.loadedLevel;
        var house = controller.loadedHouseInd;
        var number = currLevel?.levelNumber ?? 0;
        string? watchedKey = null;
        var askMotherName = false;
        if (currLevel is not null && house == 1 && number == 1)
        {
            watchedKey = "Level1CutsceneWatched";
            askMotherName = true;
        }
        else if (currLevel is not null && house == 1 && number == 15) watchedKey = "Level15CutsceneWatched";
        else if (currLevel is not null && house == 2 && number == 1) watchedKey = "House2Level1CutsceneWatched";

        if (watchedKey is null || Application?.Settings.GetInt(watchedKey, 0) != 0 || !HasIntroCutscene(currLevel!))
        {
            InitMusic();
            return;
        }
        EventDelegate.GetEvent("StartDialogue").AddListener(OnCutsceneHandOver);
        if (askMotherName) EventDelegate.GetEvent("AskMotherName").AddListener(OnCutsceneHandOver);
    }

    private static bool HasIntroCutscene(Level level)
    {
        if (level.resetter is IIntroCutscene) return true;
        foreach (var script in level.levelScripts)
            if (script is IIntroCutscene) return true;
        return false;
    }

    private void OnCutsceneHandOver(string name, IDataProvider? data)
    {
        Log.Info("Start");
        StopWaitingForCutscene();
        InitMusic();
    }

    // Both hand-overs are let go, so a reset during the intro leaves nothing that could start the music later.
    private void StopWaitingForCutscene()
    {
        EventDelegate.GetEvent("StartDialogue").RemoveListener(OnCutsceneHandOver);
        EventDelegate.GetEvent("AskMotherName").RemoveListener(OnCutsceneHandOver);
    }

    private void InitMusic()
    {
        Log.Info("Init music");
        if (inited) return;
        if (House.instance.IsAlive() && House.instance!.facade.IsAlive() && House.instance.facade!.GetComponent<IHouseFacade>() is { } facade)
            threshold = facade.threshold;
        if (source is not null)
        {
            source.Volume = targetVolume;
            source.Loop = true;
            source.Clip = menu;
            source.Play();
        }
        if (alternative is not null)
        {
            alternative.Volume = 0f;
            alternative.Clip = outside;
            alternative.Loop = true;
            alternative.Stop();
        }
        inited = true;
    }

    // Starts a track where the other one is in the music; a track of another length takes up the
    // same share of its loop rather than a position wrapped round its own end.
    private static void JumpTo(AudioSource track, AudioSource from)
    {
        var position = from.PlaybackTime;
        var fromLength = from.Clip?.Length ?? 0f;
        var toLength = track.Clip?.Length ?? 0f;
        if (fromLength > 0f && toLength > 0f && fromLength != toLength) position = position / fromLength * toLength;
        track.Stop();
        track.PlaybackTime = position;
        track.Play();
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
