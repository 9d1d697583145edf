using Lumora.Engine.Scenes;

namespace Lumora.Game.Services;

/// <summary>
/// One source of advertisements behind <see cref="AdsController"/>: a mediation network on a
/// device, the sponsored placeholder on the desktop. Components on the controller's object, asked
/// in their order.
/// </summary>
public abstract class AdsProvider : Component
{
    /// <summary>The kinds of advertisement the game asks for.</summary>
    public enum AdType
    {
        banner = 0,
        interstitial = 1,
        skipablevideo = 2,
        unskipablevideo = 3,
    }

    /// <summary>Whether an advertisement of <paramref name="type"/> can be shown now.</summary>
    public abstract bool IsReady(AdType type);

    /// <summary>
    /// Shows an advertisement of <paramref name="type"/> and reports exactly once through
    /// <paramref name="onFinish"/>, on the main thread: true when it was watched to its end.
    /// </summary>
    public abstract void Show(AdType type, Action<bool> onFinish, string placement);
}
