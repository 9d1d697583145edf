using System.Numerics;
using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Audio;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Places;
using Lumora.Game.Characters.Visitors;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Tests.Characters.Visitors;

/// <summary>
/// A scooter template with clips "park", "ride", "stand", "start" and "stop" (1 s each) and its
/// stand point one unit to its right, the scooter's three sounds registered in the scene's
/// library, and special points placed by mark.
/// </summary>
internal static class ScooterFixture
{
    public const string Park = "park", Riding = "ride", Standing = "stand", Starting = "start", Stopping = "stop";

    public static readonly Vector3 StandOffset = new(1f, 0f, 0f);

    public static Vespa Template()
    {
        var root = new SceneObject("Vespa");
        var player = root.AddComponent<SkeletonPlayer>();
        player.defaultMix = 0f;
        player.skeleton = new SkeletonDefinition
        {
            name = "scooter",
            parts = { new SkeletonPart { name = "frame" } },
            clips = { Clip(Park), Clip(Riding), Clip(Standing), Clip(Starting), Clip(Stopping) },
        };
        var animator = root.AddComponent<SkeletalAnimator>();
        animator.skeletonAnimation = player;
        var stand = new SceneObject("Stand");
        stand.Transform.LocalPosition = StandOffset;
        stand.SetParent(root);
        var vespa = root.AddComponent<Vespa>();
        vespa.animator = animator;
        vespa.skeleton = player;
        vespa.standPoint = stand;
        vespa.noBikerAnim = Park;
        vespa.movingAnim = Riding;
        vespa.idleAnim = Standing;
        vespa.startAnim = Starting;
        vespa.stopAnim = Stopping;
        return vespa;
    }

    /// <summary>Registers 1 s silent clips under the scooter's sound names in the running scene's library.</summary>
    public static Sounds RegisterSounds()
    {
        var sounds = new Sounds(Sound("character_sindy_moto_idle"), Sound("character_sindy_moto_start"), Sound("character_sindy_moto_finish"));
        var pack = new SoundsPack();
        pack.sounds.AddRange(new[] { sounds.Idle, sounds.Start, sounds.Finish });
        SFXLibrary.AddPack(pack);
        return sounds;
    }

    public static SpecialPoint Point(Scene scene, string mark, float x, float y = 0f)
    {
        var o = scene.CreateObject(mark);
        o.Transform.Position = new Vector3(x, y, 0f);
        var point = o.AddComponent<SpecialPoint>();
        point.mark = mark;
        return point;
    }

    /// <summary>The name of the clip on the scooter's track 0.</summary>
    public static string Clip(Vespa vespa) => vespa.skeleton!.GetCurrent(0)?.Name ?? "";

    private static SkeletalClip Clip(string name) => new() { name = name, duration = 1f };

    private static AudioClip Sound(string name) => new(name, 1000, 1, new float[1000]);

    internal sealed record Sounds(AudioClip Idle, AudioClip Start, AudioClip Finish)
    {
        /// <summary>True when a source holds the clip (it was played) and, when asked, plays it now.</summary>
        public static bool Played(AudioClip clip) => SFXPlayer.GetPlayer(clip, 0) is not null;

        public static bool Playing(AudioClip clip)
        {
            foreach (var source in SFXPlayer.players)
                if (ReferenceEquals(source.clip, clip) && source.isPlaying) return true;
            return false;
        }
    }
}
