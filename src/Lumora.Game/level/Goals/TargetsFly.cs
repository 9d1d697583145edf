using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Levels.Goals;

/// <summary>
/// The goals banner's hand-over of its goal icons to the HUD: <see cref="Fly"/> switches the
/// banner's icons off and sends copies of them, where they stood, with the string signal
/// <see cref="FlySignal"/>; the receiver owns the copies and flies them to their places.
/// <see cref="Reset"/> shows the banner's own icons again.
/// </summary>
public sealed class TargetsFly : Component
{
    /// <summary>The string signal that carries the copies.</summary>
    public const string FlySignal = "LevelTargetsFly";

    /// <summary>The main goal's icon on the banner.</summary>
    public SceneObject? smileIcon;

    /// <summary>The main goal's score label on the banner.</summary>
    public SceneObject? scoreIcon;

    /// <summary>The extra goals' icons in goal order; the banner switches on as many as the level has.</summary>
    public List<SceneObject?> extraTargetsIcons = new();

    /// <summary>The canvas the icons live on.</summary>
    public Canvas? canvas;

    /// <summary>Set by the goals banner when it is initialised.</summary>
    public IDataBus? databus;

    /// <summary>
    /// Copies the main icon, the score label and the extra icons up to the first one switched off
    /// (each copy under the source's parent, at its world position and scale), switches the
    /// sources off and signals <see cref="FlySignal"/> with "MainTargetIcon", "MainTargetScore",
    /// "ExtraTargetIcon" + index, "NumExtraTargets" and "Canvas".
    /// </summary>
    public void Fly()
    {
        var data = new DataBox();
        data.Set("MainTargetIcon", Copy(smileIcon));
        data.Set("MainTargetScore", Copy(scoreIcon));
        var count = 0;
        foreach (var icon in extraTargetsIcons)
        {
            if (icon is null || !icon.ActiveSelf) break;
            data.Set("ExtraTargetIcon" + count.ToString(System.Globalization.CultureInfo.InvariantCulture), Copy(icon));
            count++;
        }
        data.Set("NumExtraTargets", count);
        data.Set("Canvas", canvas);
        databus?.Signal(FlySignal, data);
    }

    /// <summary>Shows the banner's own icons again.</summary>
    public void Reset()
    {
        smileIcon?.SetActive(true);
        scoreIcon?.SetActive(true);
        foreach (var icon in extraTargetsIcons) icon?.SetActive(true);
    }

    private SceneObject? Copy(SceneObject? source)
    {
        if (source is null || Scene is not { } scene) return null;
        var copy = scene.Instantiate(source, source.Parent);
        copy.Transform.Position = source.Transform.Position;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        source.SetActive(false);
        return copy;
    }
}
