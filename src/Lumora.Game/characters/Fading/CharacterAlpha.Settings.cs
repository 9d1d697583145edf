using Lumora.Engine.Animation.Skeletal;

namespace Lumora.Game.Characters.Fading;

public sealed partial class CharacterAlpha
{
    /// <summary>One running fade of a character's skeleton.</summary>
    public sealed class Settings
    {
        /// <summary>The character's name.</summary>
        public string character = string.Empty;

        /// <summary>The skeleton being faded.</summary>
        public SkeletonPlayer? skeleton;

        /// <summary>The opacity to reach, 0 to 1.</summary>
        public float targetAlpha;

        /// <summary>The share of the remaining gap closed per second.</summary>
        public float speed = 1f;
    }
}
