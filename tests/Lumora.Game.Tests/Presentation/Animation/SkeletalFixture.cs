using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Hosting;
using Lumora.Game.Presentation.Animation;

namespace Lumora.Game.Tests.Presentation.Animation;

/// <summary>
/// A headless figure with clips "A" to "E" (0.2 s each), "wave" (0.3 s) and "idle" (1 s), driven by
/// a <see cref="SkeletalAnimator"/>, and a record of the clips that started on the base track.
/// </summary>
internal sealed class SkeletalFixture : IDisposable
{
    private readonly List<string> played = new();
    private readonly Dictionary<string, SkeletalClip> clips = new();
    private TrackEntry? last;

    public SkeletalFixture(bool withSkeleton = true)
    {
        foreach (var name in new[] { "A", "B", "C", "D", "E" }) clips[name] = Clip(name, 0.2f);
        clips["wave"] = Clip("wave", 0.3f);
        clips["idle"] = Clip("idle", 1f);
        var figure = Host.Scene.CreateObject("Figure");
        Player = figure.AddComponent<SkeletonPlayer>();
        Player.defaultMix = 0f;
        if (withSkeleton)
        {
            Player.skeleton = new SkeletonDefinition
            {
                name = "figure",
                parts = { new SkeletonPart { name = "body" } },
                clips = clips.Values.ToList(),
            };
        }
        Animator = figure.AddComponent<SkeletalAnimator>();
        Animator.skeletonAnimation = Player;
    }

    public HeadlessHost Host { get; } = new();

    public SkeletonPlayer Player { get; }

    public SkeletalAnimator Animator { get; }

    /// <summary>The clips that started on the base track, in order, separated by blanks.</summary>
    public string Played => string.Join(" ", played);

    public static SkeletalClip Clip(string name, float duration) => new() { name = name, duration = duration };

    public SkeletalSequenceSettings Settings(bool loop, params string[] names) => Settings(loop, -1, -1, names);

    public SkeletalSequenceSettings Settings(bool loop, int loopFrom, int loopTo, params string[] names) => new()
    {
        clips = names.Select(n => clips[n]).ToList(),
        loop = loop,
        loopFrom = loopFrom,
        loopTo = loopTo,
    };

    /// <summary>Notes the clip now on the base track if it is a new entry.</summary>
    public void Watch()
    {
        var entry = Player.GetCurrent(0);
        if (entry is { IsEmpty: false } && !ReferenceEquals(entry, last)) played.Add(entry.Name);
        last = entry;
    }

    /// <summary>Marks a point in <see cref="Played"/>.</summary>
    public void Mark() => played.Add("|");

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            Watch();
        }
    }

    public bool StepUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Steps until <paramref name="count"/> clips have started in all.</summary>
    public bool StepUntilPlayed(int count) => StepUntil(() => played.Count(p => p != "|") >= count);

    public void Dispose() => Host.Dispose();
}
