using Lumora.Engine.Animation.Timeline;
using Lumora.Engine.Audio;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Story.Cutscenes;

/// <summary>
/// The second timeline of the first level's intro, advanced by hand: its captions come one per
/// tap, with its own sound and music (silent when the player switched them off); after the last
/// caption a tap shows the skip label and the next one finishes, as does the timeline's end: the
/// view slides away and the third timeline runs in the house ("RunCutscene3").
/// </summary>
public sealed class Cutscene2 : IntroCutscene
{
    public const string Group = "Cutscene2";
    public const string RunNext = "RunCutscene3";

    /// <summary>How fast the timeline runs against scaled time.</summary>
    public const float TimelineSpeed = 0.75f;

    public RectTransform? view;
    public List<string> messages = new();
    public AudioSource? sfx;
    public AudioSource? music;

    /// <summary>Frames after which the cutscene goes by itself once it runs; 0 never.</summary>
    public int destroyCounter;

    [NonSerialized] public float transitionTimer;
    [NonSerialized] public bool transition;
    [NonSerialized] public int ind = -1;
    [NonSerialized] public bool running;
    [NonSerialized] public bool finished;

    public override IReadOnlyCollection<string> Calls { get; } = ["Run", "ShowMessage", "Finish"];

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        if (director.IsAlive()) director!.updateMode = TimelineUpdateMode.Manual;
        databus = bus;
        CheckTimeline();
        Log.Info("[Cutscene] Cutscene2");
        if (Watched(Cutscene1.WatchedKey))
        {
            Dispose();
            onFinish?.Invoke(true);
            return;
        }
        FollowSoundSettings(sfx, music);
        bus.Resolve<CutsceneCanvas>(found => canvas = found);
        bus.OnSignal(Cutscene1.RunNext, OnRunCutscene2, Group);
        onFinish?.Invoke(true);
    }

    private void OnRunCutscene2(string name, IDataProvider? data) => Run();

    public void Run()
    {
        if (running || canvas is null) return;
        running = true;
        ListenToCaptions();
        canvas.SkipState(false);
        ShowMessage(0);
        PlayTimeline();
        if (sfx.IsAlive()) sfx!.Play();
        if (music.IsAlive()) music!.Play();
    }

    /// <summary>Types caption <paramref name="i"/>; a caption not after the one shown is ignored.</summary>
    public void ShowMessage(int i)
    {
        if (i < 0 || i >= messages.Count || i <= ind || canvas is null) return;
        ind = i;
        typing = true;
        canvas.Type(Caption(messages[i]));
    }

    // Each tap after a caption brings the next one; after the last the skip label shows.
    protected override void OnClick()
    {
        if (!typing && ind < messages.Count - 1) ShowMessage(ind + 1);
        else base.OnClick();
    }

    protected override void Skipped() => Finish();

    public void Finish()
    {
        if (finished) return;
        finished = true;
        transition = true;
        databus?.Signal(RunNext);
        if (sfx.IsAlive()) sfx!.Stop();
        if (music.IsAlive()) music!.Stop();
        StopListeningToCaptions();
    }

    protected override void Update()
    {
        if (running && !finished && director.IsAlive()) director!.Advance(TimelineSpeed * Time.DeltaTime);
        if (destroyCounter > 0 && running && --destroyCounter == 0)
        {
            Dispose();
            return;
        }
        if (!transition) return;
        transitionTimer = Math.Clamp(transitionTimer + 2 * Time.UnscaledDeltaTime, 0, 1);
        Cutscene1.Slide(view, transitionTimer);
        if (transitionTimer < 1) return;
        transition = false;
        Dispose();
    }

    public override void Dispose()
    {
        StopListeningToCaptions();
        // A group clear drops only value-keyed listeners; the name-keyed one goes by itself.
        databus?.RemoveListener(Cutscene1.RunNext, OnRunCutscene2);
        databus?.ClearGroup(Group);
        base.Dispose();
    }
}
