using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Animation.Skeletal;

/// <summary>
/// A skeletal figure on its object: a <see cref="SkeletonDefinition"/> posed by its
/// <see cref="AnimationState"/>, dressed in a skin, tinted, and drawn part by part.
/// <para>
/// Each frame its update moves the tracks on by the scaled frame time times <see cref="TimeScale"/>
/// (events and completions are raised there), and its late update computes the parts' local pose.
/// World poses are worked out on demand from that pose and the object's transform, so
/// <see cref="GetPartWorldPose"/> and <see cref="Draw"/> see where the object is now. Sprites are
/// found by name in <see cref="sprites"/>; a skin replaces the sprites of some parts.
/// </para>
/// <para>
/// Without a skeleton the player is not <see cref="IsReady"/>: it draws nothing and its animation
/// calls log a warning and answer null. Unknown clip, skin and sprite names are logged and ignored.
/// Nothing here allocates per frame.
/// </para>
/// </summary>
public sealed class SkeletonPlayer : Lumora.Engine.Rendering.Renderer, IAlphaTarget
{
    public SkeletonDefinition? skeleton;

    /// <summary>The images the parts and skins name.</summary>
    public List<Sprite> sprites = new();

    /// <summary>The skin put on when the skeleton is first set up; empty keeps the parts' own sprites.</summary>
    public string initialSkin = "";

    /// <summary>A clip played on track 0 when the skeleton is first set up; empty plays nothing.</summary>
    public string initialAnimation = "";

    public bool initialLoop = true;

    /// <summary>The mix duration, in seconds, that new track entries start with; read when the skeleton is set up (later, set <see cref="SkeletalAnimationState.DefaultMix"/>).</summary>
    public float defaultMix = 0.2f;

    [EditorField]
    private float timeScale = 1f;

    [EditorField]
    private Color color = Color.White;

    private SkeletonDefinition? bound;
    private SkeletonData? data;
    private SkeletalAnimationState? state;
    private PoseBuffer? pose;
    private Sprite?[] partSprites = Array.Empty<Sprite?>();
    private Matrix3x2[] world = Array.Empty<Matrix3x2>();
    private int poseVersion;
    private int worldPoseVersion = -1;
    private int worldTransformVersion = -1;
    private string skin = "";

    /// <summary>The tracks; null while there is no skeleton.</summary>
    public SkeletalAnimationState? AnimationState
    {
        get
        {
            EnsureBound();
            return state;
        }
    }

    public bool IsReady => AnimationState is not null;

    /// <summary>The pace of the whole figure (on top of the animation state's and each entry's).</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0, value) : 1f;
    }

    /// <summary>The tint of every part; its alpha is the figure's opacity.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The figure's opacity, 0..1 (the alpha of <see cref="Color"/>).</summary>
    public float Alpha
    {
        get => color.A;
        set => color = color.WithAlpha(value);
    }

    /// <summary>The name of the skin worn; empty for the parts' own sprites.</summary>
    public string Skin
    {
        get
        {
            EnsureBound();
            return skin;
        }
    }

    public int PartCount
    {
        get
        {
            EnsureBound();
            return data?.PartCount ?? 0;
        }
    }

    public bool HasAnimation(string clipName)
    {
        EnsureBound();
        return data?.FindClip(clipName) is not null;
    }

    /// <summary>The clip of the skeleton with this name, or null.</summary>
    public SkeletalClip? FindAnimation(string clipName)
    {
        EnsureBound();
        return data?.FindClip(clipName)?.Clip;
    }

    public TrackEntry? SetAnimation(int trackIndex, string clipName, bool loop) => Require("set an animation")?.SetAnimation(trackIndex, clipName, loop);

    public TrackEntry? SetAnimation(int trackIndex, SkeletalClip clip, bool loop) => Require("set an animation")?.SetAnimation(trackIndex, clip, loop);

    public TrackEntry? AddAnimation(int trackIndex, string clipName, bool loop, float delay = 0f) => Require("queue an animation")?.AddAnimation(trackIndex, clipName, loop, delay);

    public TrackEntry? AddAnimation(int trackIndex, SkeletalClip clip, bool loop, float delay = 0f) => Require("queue an animation")?.AddAnimation(trackIndex, clip, loop, delay);

    public TrackEntry? SetEmptyAnimation(int trackIndex, float mixDuration) => Require("empty a track")?.SetEmptyAnimation(trackIndex, mixDuration);

    public void ClearTrack(int trackIndex) => AnimationState?.ClearTrack(trackIndex);

    public void ClearTracks() => AnimationState?.ClearTracks();

    public TrackEntry? GetCurrent(int trackIndex) => AnimationState?.GetCurrent(trackIndex);

    /// <summary>Puts on a skin by name (empty: the parts' own sprites); false, with a warning, for an unknown skin.</summary>
    public bool SetSkin(string skinName)
    {
        EnsureBound();
        if (data is null) return false;
        skinName ??= "";
        if (skinName.Length > 0 && data.FindSkin(skinName) is null)
        {
            Log.Warning($"[Skeleton] '{SceneObject.Name}' has no skin '{skinName}'; the skin stays '{skin}'.");
            return false;
        }
        skin = skinName;
        ResolveSprites();
        return true;
    }

    public string GetPartName(int part)
    {
        EnsureBound();
        return data!.PartNames[part];
    }

    /// <summary>The index of a part by name, or −1.</summary>
    public int FindPart(string partName)
    {
        EnsureBound();
        return data?.FindPart(partName) ?? -1;
    }

    /// <summary>The sprite a part shows with the current skin, or null.</summary>
    public Sprite? GetPartSprite(int part)
    {
        EnsureBound();
        return partSprites[part];
    }

    /// <summary>Where a part is in the world now.</summary>
    public PartPose GetPartWorldPose(int part)
    {
        EnsureWorld();
        var m = world[part];
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        if (m.M11 * m.M22 - m.M12 * m.M21 < 0) sy = -sy;
        var rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        return new PartPose(m.Translation, rotation, new Vector2(sx, sy));
    }

    /// <summary>The world rectangle holding every part <see cref="Draw"/> would emit; false when it would emit nothing.</summary>
    public override bool TryGetWorldBounds(out RectF bounds)
    {
        bounds = default;
        EnsureWorld();
        if (data is null || color.A <= 0) return false;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var any = false;
        for (var part = 0; part < data.PartCount; part++)
        {
            if (partSprites[part] is not { } sprite) continue;
            SpriteQuads.Encapsulate(sprite, world[part], ref min, ref max);
            any = true;
        }
        if (any) bounds = RectF.FromMinMax(min, max);
        return any;
    }

    /// <summary>Emits every part that has a sprite, back to front, in world units, tinted by <see cref="Color"/>.</summary>
    public override void Draw(DrawList list)
    {
        EnsureWorld();
        if (data is null || color.A <= 0) return;
        foreach (var part in data.DrawOrder)
        {
            var sprite = partSprites[part];
            if (sprite is null) continue;
            SpriteQuads.Add(list, sprite, world[part], color);
        }
    }

    protected internal override void Awake() => EnsureBound();

    protected internal override void Update()
    {
        if (AnimationState is { } s) s.Update(Time.DeltaTime * timeScale);
    }

    protected internal override void LateUpdate() => ApplyPose();

    private void ApplyPose()
    {
        if (state is null || pose is null) return;
        state.Apply(pose);
        poseVersion++;
    }

    private SkeletalAnimationState? Require(string what)
    {
        var s = AnimationState;
        if (s is null) Log.Warning($"[Skeleton] '{SceneObject.Name}' has no skeleton to {what}.");
        return s;
    }

    private void EnsureBound()
    {
        if (ReferenceEquals(bound, skeleton) && (skeleton is null || data is not null)) return;
        bound = skeleton;
        if (skeleton is null)
        {
            data = null;
            state = null;
            pose = null;
            partSprites = Array.Empty<Sprite?>();
            world = Array.Empty<Matrix3x2>();
            return;
        }
        data = SkeletonData.Of(skeleton);
        state = new SkeletalAnimationState(data, SceneObject.Name) { DefaultMix = Math.Max(0, defaultMix) };
        pose = new PoseBuffer(data.PartCount);
        pose.SetToSetup(data);
        poseVersion++;
        partSprites = new Sprite?[data.PartCount];
        world = new Matrix3x2[data.PartCount];
        skin = "";
        if (!string.IsNullOrEmpty(initialSkin)) SetSkin(initialSkin);
        else ResolveSprites();
        if (!string.IsNullOrEmpty(initialAnimation)) state.SetAnimation(0, initialAnimation, initialLoop);
        ApplyPose();
    }

    private void ResolveSprites()
    {
        if (data is null) return;
        var byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in sprites ?? new List<Sprite>())
            if (s is not null) byName.TryAdd(s.Name, s);
        var worn = skin.Length > 0 ? data.FindSkin(skin) : null;
        for (var i = 0; i < data.PartCount; i++)
        {
            var name = data.DefaultSprite[i];
            if (worn is not null)
            {
                foreach (var a in worn.attachments ?? new List<SkinAttachment>())
                    if (a is not null && a.part == data.PartNames[i]) name = a.sprite ?? "";
            }
            partSprites[i] = null;
            if (name.Length == 0) continue;
            if (byName.TryGetValue(name, out var sprite)) partSprites[i] = sprite;
            else Log.Warning($"[Skeleton] '{SceneObject.Name}': part '{data.PartNames[i]}' names sprite '{name}', which the figure does not have.");
        }
    }

    private void EnsureWorld()
    {
        EnsureBound();
        if (data is null || pose is null) return;
        var t = Transform;
        if (worldPoseVersion == poseVersion && worldTransformVersion == t.Version) return;
        worldPoseVersion = poseVersion;
        worldTransformVersion = t.Version;
        var scale = t.LossyScale;
        var root = SpriteQuads.Compose(t.Position2D, t.Rotation, new Vector2(scale.X, scale.Y));
        for (var i = 0; i < data.PartCount; i++)
        {
            var local = SpriteQuads.Compose(pose.Offset[i], pose.Rotation[i], pose.Scale[i]);
            var parent = data.Parent[i];
            world[i] = local * (parent >= 0 ? world[parent] : root);
        }
    }
}
