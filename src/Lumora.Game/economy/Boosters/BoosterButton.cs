using System.Globalization;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Lumora.Game.Core.Diagnostics;
using EngineApplication = Lumora.Engine.Hosting.Application;

namespace Lumora.Game.Economy.Boosters;

/// <summary>
/// One in-level booster button of the level's screen (the lamp, the music): it shows the charges
/// of its type, greys out while the screen disables it (<see cref="SetEnabled"/>; the component's own Enabled is the engine's switch), reports clicks through <see cref="onUse"/>
/// and takes the charge when the screen reports a use (<see cref="Used"/>). A button whose charges
/// are taken by the booster service instead (a booster chosen before the level) only redraws.
/// </summary>
public sealed class BoosterButton : Component
{
    private static readonly Color Full = new(1f, 1f, 1f, 1f);
    private static readonly Color Faded = new(1f, 1f, 1f, 0.5f);

    /// <summary>The highlight the screen shows while the buy panel of this booster is open.</summary>
    public Image? purpleRays;

    public Image? backIcon;

    public Image? icon;

    public Image? knob;

    public Text? lblAmount;

    /// <summary>The add-more sign shown at 0 charges.</summary>
    public Image? btnAdd;

    /// <summary>The booster type (the lamp 3, the music 4).</summary>
    public int boosterType;

    /// <summary>In house 1, the first level on which the button shows.</summary>
    public int appearOnLevel;

    public Button? btnUse;

    /// <summary>Raised by <see cref="Click"/> with the click's id.</summary>
    public event Action<int>? onUse;

    public bool buttonEnabled { get; private set; } = true;

    public Image? PurpleRays
    {
        get => purpleRays;
        set => purpleRays = value;
    }

    /// <summary>The stored charges of the type.</summary>
    public int amount => BoosterCharges.Get(Settings, boosterType);

    private IStoredSettings? Settings => Application?.Settings ?? EngineApplication.Current?.Settings;

    /// <summary>Writes the charges (0 to 99); at 0 the count gives way to the add sign.</summary>
    public void Refresh()
    {
        var shown = BoosterCharges.Shown(Settings, boosterType);
        if (lblAmount.IsAlive())
        {
            lblAmount.Value = shown.ToString(CultureInfo.InvariantCulture);
            lblAmount.SceneObject.SetActive(shown != 0);
        }
        if (btnAdd.IsAlive()) btnAdd.SceneObject.SetActive(shown == 0);
    }

    /// <summary>Shows the button unless this is house 1 before its level, then redraws it.</summary>
    public void ApplyLevelNumber(int l, int h)
    {
        CustomDebug.Log("[Boosters] Apply " + l + " " + h);
        SceneObject.SetActive(!(h == 1 && l < appearOnLevel));
        Refresh();
    }

    /// <summary>Reports the click, except on a disabled button that still has charges (an empty one always reports, so more can be offered).</summary>
    public void Click(int id)
    {
        if (!buttonEnabled && amount != 0) return;
        onUse?.Invoke(id);
    }

    /// <summary>The screen's report that the booster was used: one charge is taken, never below 0.</summary>
    public void Used()
    {
        CustomDebug.Log("[Boosters] Used");
        if (BoosterCharges.ChargedByItsButton(boosterType)) BoosterCharges.SpendOne(Settings, boosterType);
        Refresh();
    }

    /// <summary>Greys the button out or restores it.</summary>
    public void SetEnabled(bool state)
    {
        if (state == buttonEnabled) return;
        var tint = state ? Full : Faded;
        Tint(backIcon, tint);
        Tint(icon, tint);
        if (btnUse.IsAlive()) Tint(btnUse.TargetGraphic, tint);
        var addTint = amount <= 0 ? Full : tint;
        Tint(btnAdd, addTint);
        Tint(knob, addTint);
        buttonEnabled = state;
    }

    private static void Tint(Graphic? graphic, Color color)
    {
        if (graphic.IsAlive()) graphic.Color = color;
    }
}
