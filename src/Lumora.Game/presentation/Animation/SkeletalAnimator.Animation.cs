using Lumora.Engine.Animation.Skeletal;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Animation;

public sealed partial class SkeletalAnimator
{
    /// <summary>
    /// One clip on one track of the skeleton, switched on and off through <see cref="isOn"/>: on sets
    /// the clip on its track (alpha 1), off fades the track to empty at once and forgets the entry.
    /// </summary>
    public sealed class Animation
    {
        /// <summary>The clip's name.</summary>
        public string name = "";

        public bool _isOn;

        /// <summary>The entry now playing the clip, or null.</summary>
        public TrackEntry? track;

        public float speed = 1f;

        public int TrackIndex;

        public bool loop;

        public SkeletonPlayer? animator;

        public bool log;

        public bool isOn
        {
            get => _isOn;
            set
            {
                if (_isOn == value) return;
                _isOn = value;
                if (!animator.IsAlive() || !animator.IsReady) return;
                if (value)
                {
                    track = animator.SetAnimation(TrackIndex, name, loop);
                    if (track is not null) track.Alpha = 1f;
                }
                else
                {
                    animator.SetEmptyAnimation(TrackIndex, 0f);
                    track = null;
                }
            }
        }

        /// <summary>Binds the record to a skeleton and a track; a record already on starts playing there.</summary>
        public void Init(SkeletonPlayer? animator, int index, bool loop)
        {
            this.animator = animator;
            TrackIndex = index;
            this.loop = loop;
            if (!_isOn || !animator.IsAlive() || !animator.IsReady) return;
            track = animator.SetAnimation(index, name, loop);
            if (track is null) return;
            track.TimeScale = speed;
            track.Alpha = 1f;
        }

        /// <summary>Makes the record a fresh, switched-off record of another clip (the base track reuses its record).</summary>
        internal void Rebind(string clip, float clipSpeed)
        {
            name = clip;
            speed = clipSpeed;
            _isOn = false;
            track = null;
        }

        public override string ToString() => $"{name} (track {TrackIndex}, {(_isOn ? "on" : "off")})";
    }
}
