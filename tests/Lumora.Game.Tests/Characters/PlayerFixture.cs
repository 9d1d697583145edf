using System.Numerics;
using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Audio;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Tests.Characters.Commands;

namespace Lumora.Game.Tests.Characters;

/// <summary>
/// A started mother at the origin with the command buffer running: a figure with clips "take"
/// (0.5 s), "shrug" (0.5 s), "use" (0.3 s), "stand" (0.5 s) and the three holding poses as layers;
/// a visualizer with one sprite renderer per slot and an "empty" sprite; and the sounds the hands
/// play, registered in the library.
/// </summary>
internal sealed class PlayerFixture : IDisposable
{
    private static readonly Texture texture = new("items", 8, 8);

    public PlayerFixture()
    {
        Commands = new CommandsFixture();
        var figure = new SkeletonDefinition
        {
            name = "mother",
            parts = { new SkeletonPart { name = "body" } },
            clips = { Clip("take", 0.5f), Clip("shrug", 0.5f), Clip("use", 0.3f), Clip("stand", 0.5f), Clip("left", 1f), Clip("right", 1f), Clip("both", 1f) },
        };
        var mother = Scene.CreateObject("Mother");
        var skeleton = mother.AddComponent<SkeletonPlayer>();
        skeleton.defaultMix = 0f;
        skeleton.skeleton = figure;
        Animator = mother.AddComponent<SkeletalAnimator>();
        Animator.skeletonAnimation = skeleton;

        Player = mother.AddComponent<Player>();
        Player.anim = Animator;
        Player.leftHandLayer = Layer(mother, "left");
        Player.rightHandLayer = Layer(mother, "right");
        Player.twoHandsLayer = Layer(mother, "both");
        Player.quandryAnim = Sequence(false, "shrug");

        Hands = mother.AddComponent<TakeItemVisualizer>();
        Hands.empty = Empty;
        foreach (var hand in new[] { TakeItemVisualizer.Hand.Left, TakeItemVisualizer.Hand.Right, TakeItemVisualizer.Hand.Both })
        {
            var slot = Scene.CreateObject(hand + "Slot", mother).AddComponent<SpriteRenderer>();
            Hands.hands.Add(new TakeItemVisualizer.HandSettings { hand = hand, sr = slot });
        }
        Player.takeVisualizer = Hands;

        var sounds = new SoundsPack();
        foreach (var name in new[] { Player.PickupSound, Player.TaskVoice, Player.PuzzledSound, Player.HappySound })
            sounds.sounds.Add(new AudioClip(name, 1000, 1, new float[2000]));
        SFXLibrary.AddPack(sounds);
        Host.Step();
    }

    public static Sprite Empty { get; } = new("empty", texture);

    public CommandsFixture Commands { get; }

    public HeadlessHost Host => Commands.Host;

    public Scene Scene => Commands.Scene;

    public SkeletalAnimator Animator { get; }

    public Player Player { get; }

    public TakeItemVisualizer Hands { get; }

    /// <summary>The holding poses that are on, as "left right both" in that order.</summary>
    public string Poses => string.Join(" ", new[] { ("left", Player.leftHandLayer!), ("right", Player.rightHandLayer!), ("both", Player.twoHandsLayer!) }
        .Where(p => p.Item2.isOn).Select(p => p.Item1));

    /// <summary>The sprite shown in a slot.</summary>
    public Sprite? Slot(TakeItemVisualizer.Hand hand) => Renderer(hand).Sprite;

    public SpriteRenderer Renderer(TakeItemVisualizer.Hand hand) => Hands.hands.First(h => h.hand == hand).sr!;

    /// <summary>An item with an in-hand sprite and an icon named after it; with <paramref name="takeAnimation"/> its take plays the "take" clip.</summary>
    public Item Item(string name, bool twohand = false, bool takeAnimation = false, float x = 0)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = new Vector3(x, 0, 0);
        return Dress(o.AddComponent<Item>(), twohand, takeAnimation);
    }

    public T Item<T>(string name) where T : Item, new() => Dress(Scene.CreateObject(name).AddComponent<T>(), false, false);

    /// <summary>The baby: an item that stays visible in the hands, with a (dormant) baby character on it.</summary>
    public Item Baby()
    {
        var o = Scene.CreateObject("Baby");
        o.AddComponent<Baby>().Enabled = false;
        var item = Dress(o.AddComponent<Item>(), false, false);
        item.hideOnTake = false;
        return item;
    }

    /// <summary>Takes <paramref name="item"/> at once and checks that the take was accepted.</summary>
    public void Hold(Item item, int hand = 0) => Assert.True(Player.TakeItem(item, null, true, hand));

    public SkeletalSequenceSettings Sequence(bool loop, params string[] clips) => new()
    {
        Name = string.Join("+", clips),
        loop = loop,
        clips = clips.Select(c => Animator.skeletonAnimation!.FindAnimation(c)!).ToList(),
    };

    /// <summary>The pool source holding the library's clip <paramref name="name"/> is playing.</summary>
    public static bool Playing(string name) => SFXPlayer.GetPlayer(SFXLibrary.GetClip(name), -1) is { isPlaying: true };

    public void Dispose() => Commands.Dispose();

    private T Dress<T>(T item, bool twohand, bool takeAnimation) where T : Item
    {
        item.twohand = twohand;
        item.icon = new Sprite(item.Name + " icon", texture);
        item.inHandIcon = new Sprite(item.Name + " in hand", texture);
        if (takeAnimation) item.takeAnim = Sequence(false, "take");
        return item;
    }

    private static AnimationLayer Layer(SceneObject mother, string clip)
    {
        var layer = mother.AddComponent<AnimationLayer>();
        layer.animation = clip;
        return layer;
    }

    private static SkeletalClip Clip(string name, float duration) => new() { name = name, duration = duration };
}
