using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Game.Core.Library.SelfInstancing;

namespace Lumora.Game.Devtools.Panel;

/// <summary>
/// How the developer panel looks and opens: the built-in resource "DevMenuSettings", or these
/// defaults when there is none. On the desktop the panel opens with the key chord
/// Ctrl+Shift+D (<see cref="PressedLegacyInputKeys"/>); the touch check stays for touch screens.
/// </summary>
public sealed class DevMenuSettings : ScriptableSingleton<DevMenuSettings>
{
    /// <summary>The smallest and largest sorting order the panel canvas may take.</summary>
    public const int MinSortingOrder = 30000, MaxSortingOrder = 32766;

    public int sortingOrder = 31000;

    public Color backgroundColor = Color.FromBytes(115, 109, 117);

    public Color topPanelColor = Color.FromBytes(92, 85, 95);

    public Color textColor = Color.White;

    public Color outlineColor = Color.Black;

    public bool useTouches = true;

    public int minTouchesCount = 4;

    public bool useLegacyInputKeys = true;

    public List<KeyCode> pressedLegacyInputKeys = new() { KeyCode.LeftControl, KeyCode.LeftShift, KeyCode.D };

    /// <summary>The panel canvas's order, kept inside its range; drop-down lists draw one above it.</summary>
    public int SortingOrder => Math.Clamp(sortingOrder, MinSortingOrder, MaxSortingOrder);

    public Color BackgroundColor => backgroundColor;

    public Color TopPanelColor => topPanelColor;

    public Color TextColor => textColor;

    public Color OutlineColor => outlineColor;

    public bool UseTouches => useTouches;

    /// <summary>Touches that open the panel, kept inside 0..10.</summary>
    public int MinTouchesCount => Math.Clamp(minTouchesCount, 0, 10);

    public bool UseLegacyInputKeys => useLegacyInputKeys;

    public IReadOnlyList<KeyCode> PressedLegacyInputKeys => pressedLegacyInputKeys;
}
