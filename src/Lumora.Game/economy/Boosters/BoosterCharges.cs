using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;

namespace Lumora.Game.Economy.Boosters;

/// <summary>
/// The stored charges of the boosters ("BoosterNum" + type, 3 for a new player) and the marks of
/// boosters selected for the next level ("RestoreBooster" + type). Each kind of booster has one
/// owner of its charge, so a use heard by two listeners costs one charge: the booster service
/// charges the boosters chosen before a level when it applies them; the level's own buttons charge
/// the lamp and the music (<see cref="ChargedByItsButton"/>).
/// </summary>
public static class BoosterCharges
{
    public const int DefaultCharges = 3;

    /// <summary>The largest count a widget shows.</summary>
    public const int ShownMaximum = 99;

    /// <summary>The types that carry a selection mark: every booster but infinite lives.</summary>
    public const int MarkedTypes = 5;

    public static string CountKey(int type) => "BoosterNum" + type.ToString(CultureInfo.InvariantCulture);

    public static string RestoreKey(int type) => "RestoreBooster" + type.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the in-level button of this type takes its charge, rather than the booster service.</summary>
    public static bool ChargedByItsButton(int type) => type is (int)BoosterType.LampBooster or (int)BoosterType.MusicBooster;

    /// <summary>The charges of a type; 0 without stored settings.</summary>
    public static int Get(IStoredSettings? settings, int type) => settings?.GetInt(CountKey(type), DefaultCharges) ?? 0;

    /// <summary>The charges as a widget shows them: 0 to 99.</summary>
    public static int Shown(IStoredSettings? settings, int type) => Math.Clamp(Get(settings, type), 0, ShownMaximum);

    /// <summary>Takes one charge, never below 0.</summary>
    public static void SpendOne(IStoredSettings? settings, int type)
    {
        if (settings is null)
        {
            Log.Warning("[Boosters] No stored settings: the charge of booster " + type + " was not taken.");
            return;
        }
        settings.SetInt(CountKey(type), Math.Max(0, Get(settings, type) - 1));
    }

    /// <summary>Adds <paramref name="amount"/> charges (a gift, a purchase); nothing for 0 or less.</summary>
    public static void Add(IStoredSettings? settings, int type, int amount)
    {
        if (amount <= 0) return;
        if (settings is null)
        {
            Log.Warning("[Boosters] No stored settings: " + amount + " charges of booster " + type + " were not added.");
            return;
        }
        settings.SetInt(CountKey(type), Get(settings, type) + amount);
    }

    /// <summary>Clears the selection marks of every marked type.</summary>
    public static void ClearMarks(IStoredSettings? settings)
    {
        if (settings is null) return;
        for (var i = 0; i < MarkedTypes; i++) settings.SetInt(RestoreKey(i), 0);
    }
}
