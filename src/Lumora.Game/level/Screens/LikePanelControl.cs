using System.Globalization;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Widgets;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// A five-star rating: a tapped star fills the stars up to it and they pulse from
/// <see cref="StarsStartScale"/> back to 1; the confirm button writes the choice to the log, and
/// nothing else reads it. The panel pops in and out by scaling. Opened and closed by buttons.
/// </summary>
public sealed class LikePanelControl : Component
{
    /// <summary>The scale a chosen star pulses from.</summary>
    public const float StarsStartScale = 1.4f;

    /// <summary>Scale per second of the stars' pulse.</summary>
    public const float StarsScaleSpeed = 1f;

    /// <summary>Scale per second of the panel's pop.</summary>
    public const float LikePanelScaleSpeed = 3f;

    public SceneObject? likePanel;
    public List<Button?> starsButtons = new();
    public List<Image?> starsButtonImages = new();

    /// <summary>Index 0 the empty star, index 1 the filled one.</summary>
    public List<Sprite?> starsSprites = new();

    private readonly List<SceneObject> scalerStars = new();
    private InterfaceAnimations? scaler;
    private bool isStarsScale;
    private bool isPanelScale;
    private bool isScaleUp;

    /// <summary>The index of the chosen star, 0 to 4.</summary>
    public int gettingStars { get; private set; }

    protected override void Start()
    {
        scaler = new InterfaceAnimations(unscaled: false, Application?.Time);
        for (var i = 0; i < starsButtonImages.Count && i < starsButtons.Count; i++)
        {
            var index = i;
            starsButtons[i]?.OnClick.AddListener(() => SetStarsButtonClick(index));
            Log.Info("AI " + i.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Chooses the star of <paramref name="index"/>: it and the stars before it fill and pulse again from the start.</summary>
    public void SetStarsButtonClick(int index)
    {
        if (index < 0 || index >= starsButtonImages.Count) return;
        gettingStars = index;
        scalerStars.Clear();
        for (var i = 0; i < starsButtonImages.Count; i++)
        {
            if (starsButtonImages[i] is not { } image || !image.IsAlive()) continue;
            var chosen = i <= index;
            image.Sprite = Sprite(chosen ? 1 : 0);
            if (!chosen) continue;
            image.Transform.LocalScale = new Vector3(StarsStartScale, StarsStartScale, 0);
            scalerStars.Add(image.SceneObject);
        }
        isStarsScale = scalerStars.Count > 0;
    }

    public void OpenPanel()
    {
        SceneObject.SetAsLastSibling();
        if (!likePanel.IsAlive()) return;
        likePanel!.Transform.LocalScale = new Vector3(0, 0, 0);
        likePanel.SetActive(true);
        isScaleUp = true;
        isPanelScale = true;
    }

    public void ClosePanel()
    {
        isScaleUp = false;
        isPanelScale = true;
    }

    /// <summary>Records the choice in the log only.</summary>
    public void ConfirmButtonClick() => Log.Info("Я ГОЛОСУЮ " + (gettingStars + 1).ToString(CultureInfo.InvariantCulture) + " КОЛ-ВОМ ЗВЕЗД!");

    protected override void Update()
    {
        if (scaler is null) return;
        if (isPanelScale && likePanel.IsAlive())
        {
            scaler.ObjectScale(isScaleUp, likePanel!, LikePanelScaleSpeed, isScaleUp ? 1f : 0f, out var going);
            if (!going)
            {
                isPanelScale = false;
                if (!isScaleUp) likePanel.SetActive(false);
            }
        }
        if (isStarsScale)
        {
            scaler.ObjectsScale(false, scalerStars, StarsScaleSpeed, 1f, out var going);
            if (!going)
            {
                isStarsScale = false;
                scalerStars.Clear();
            }
        }
    }

    private Sprite? Sprite(int index) => index < starsSprites.Count ? starsSprites[index] : null;
}
