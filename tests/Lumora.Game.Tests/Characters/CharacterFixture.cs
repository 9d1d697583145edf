using System.Numerics;
using Lumora.Engine.Animation.Skeletal;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Tests.Characters.Navigation;

namespace Lumora.Game.Tests.Characters;

/// <summary>
/// A floor from −10 to 20 with the game loop and the navigator running, on which characters walk
/// at 2 units a second with a figure of clips "idle", "walk", "win" (1 s each) and "fail" (5 s).
/// </summary>
internal sealed class CharacterFixture : IDisposable
{
    public const float Frame = 1f / 30f;

    private readonly System.Random previousRandom = PointOfInterest.RandomSource;

    public CharacterFixture()
    {
        Nav.Floor(-10, 20);
        Nav.StartServices();
    }

    public NavigationFixture Nav { get; } = new();

    public float Now => Nav.Host.App.Time.Time;

    public T Character<T>(string name, float x) where T : Character, new() => CharacterWith<T>(name, x, null);

    /// <summary>A character of kind <typeparamref name="T"/> at x; <paramref name="configure"/> wires it before its first frame (its start).</summary>
    public T CharacterWith<T>(string name, float x, Action<T>? configure) where T : Character, new()
    {
        var agent = Nav.Walker(name, x, 0);
        var animator = agent.anim!;
        var player = animator.SceneObject.AddComponent<SkeletonPlayer>();
        player.defaultMix = 0f;
        player.skeleton = new SkeletonDefinition
        {
            name = "figure",
            parts = { new SkeletonPart { name = "body" } },
            clips = { Clip("idle", 1f), Clip("walk", 1f), Clip("win", 1f), Clip("fail", 5f) },
        };
        animator.skeletonAnimation = player;
        var walk = agent.SceneObject.AddComponent<RandomWalk>();
        walk.agent = agent;
        var character = agent.SceneObject.AddComponent<T>();
        character.Name = name;
        character.agent = agent;
        character.animator = animator;
        configure?.Invoke(character);
        Nav.Host.Step();
        return character;
    }

    public Character Character(string name, float x) => Character<Character>(name, x);

    public PointOfInterest Place(string name, float x, string mark)
    {
        var o = Nav.Scene.CreateObject(name);
        o.Transform.Position = new Vector3(x, 0, 0);
        var place = o.AddComponent<PointOfInterest>();
        place.marks.Add(mark);
        return place;
    }

    /// <summary>A need of 100 s placed on the character from a template named after its place mark.</summary>
    public Need Need(Character character, string mark) => Template<Need>(mark).Init(character.SceneObject);

    public T Template<T>(string mark) where T : Need, new()
    {
        var template = Nav.Scene.CreateObject(mark).AddComponent<T>();
        template.settings.duration = 100f;
        return template;
    }

    public static void Schedule(Character character, Need need, float time) =>
        character.ScheduleNeed(new DataBox("Need", need, "Time", time));

    public SkeletalSequenceSettings Sequence(Character character, string clip) => new()
    {
        clips = { character.animator!.skeletonAnimation!.FindAnimation(clip)! },
    };

    public bool StepUntil(Func<bool> condition, int maxFrames = 900) => Nav.Host.StepUntil(condition, maxFrames);

    public void Step(int frames = 1) => Nav.Host.Step(frames);

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public void Dispose()
    {
        PointOfInterest.RandomSource = previousRandom;
        Nav.Dispose();
    }

    private static SkeletalClip Clip(string name, float duration) => new() { name = name, duration = duration };
}
