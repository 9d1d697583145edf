using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Localization;

/// <summary>
/// Shows the sprite of the current language (<see cref="Localizer.Language"/>) on a UI image when
/// its object starts: the first setting of that language, else the first setting; an empty list
/// leaves the image as it is. The image is the object's own when none is set.
/// </summary>
public sealed class ImageLocalizator : Component
{
    public List<Setting?> settings = new();

    public Image? img;

    protected override void Start()
    {
        img ??= GetComponent<Image>();
        if (img is null || settings.Count == 0) return;
        var current = Localizer.Language();
        foreach (var setting in settings)
        {
            if (setting is null || setting.language != current) continue;
            img.Sprite = setting.sprite;
            return;
        }
        img.Sprite = settings[0]?.sprite;
    }

    /// <summary>The sprite shown under one language.</summary>
    [Serializable]
    public sealed class Setting
    {
        /// <summary>The language's English name ("English", "Russian").</summary>
        public string language = string.Empty;

        public Sprite? sprite;
    }
}
