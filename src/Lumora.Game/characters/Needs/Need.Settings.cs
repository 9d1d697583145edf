using Lumora.Engine.Rendering;

namespace Lumora.Game.Characters.Needs;

public partial class Need
{
    /// <summary>
    /// What the designer sets on a need template. Each instance gets its own copy (see
    /// <see cref="Clone"/>), so an upgrade that rewrites an instance's duration leaves the template alone.
    /// </summary>
    [Serializable]
    public sealed class Settings
    {
        /// <summary>Human-readable; traces only.</summary>
        public string description = "";

        /// <summary>Name of the character the need belongs to; the level flow looks the character up by it.</summary>
        public string character = "";

        /// <summary>Seconds of the countdown; rewritten by the wait-time upgrade.</summary>
        public float duration;

        /// <summary>Shown in the countdown dial.</summary>
        public Sprite? icon;

        /// <summary>Scale of the icon (the dial draws it at 0.65 × this).</summary>
        public float scale = 1f;

        /// <summary>Horizontal offsets (world units) of extra places where the mother stands to serve the need.</summary>
        public List<float> standPoints = new();

        /// <summary>A copy with its own stand-point list; the icon is an asset and stays shared.</summary>
        public Settings Clone() => new()
        {
            description = description,
            character = character,
            duration = duration,
            icon = icon,
            scale = scale,
            standPoints = new List<float>(standPoints),
        };
    }
}
