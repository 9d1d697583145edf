using Lumora.Engine.Diagnostics;
using Lumora.Game.Devtools.Panel;
using Lumora.Game.Devtools.Widgets;

namespace Lumora.Game.Devtools.Pages;

/// <summary>
/// The panel's "Common" page: one button that deletes every stored setting and writes the store
/// at once, and deletes the back-end token from the credential store. What the running game holds
/// in memory stays until it is read from the store again.
/// </summary>
public sealed class CommonBehaviour : DevMenuBehaviour
{
    public const string ClearCaption = "Clear all stored settings";

    public override void SetWidgets()
    {
        DevMenu.BeginGroup("Common");
        ButtonWidget.Create(DevMenu, null, ClearCaption, () => ClearStoredSettings(DevMenu));
        DevMenu.EndGroup();
    }

    /// <summary>Deletes every stored key of the running game and saves the store.</summary>
    public static void ClearStoredSettings(DevMenu menu)
    {
        if (menu.Application?.Settings is not { } settings) return;
        settings.DeleteAll();
        settings.Save();
        _ = Services.Backend.StartUp.ForgetStoredToken(menu.Application!);
        Log.Info("[DevMenu] Every stored setting was deleted.");
    }
}
