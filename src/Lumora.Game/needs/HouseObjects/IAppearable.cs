namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// A house object that a house brings in at a later level: it can be hidden (invisible, untappable
/// and out of the modifier registry), shown (visible, usable and registered, so it catches up with
/// every modifier in force) and brought in with its appearance transition.
/// </summary>
public interface IAppearable
{
    void Show();

    void Hide();

    /// <summary>Plays the appearance transition: <paramref name="onMiddle"/> at its swap point, <paramref name="onFinish"/> (when given) at its end.</summary>
    void ShowVFX(Action? onMiddle, Action? onFinish);
}
