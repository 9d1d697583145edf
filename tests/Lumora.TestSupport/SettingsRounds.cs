using System.Globalization;
using Lumora.Engine.Storage;

namespace Lumora.TestSupport;

/// <summary>
/// The writes of the kill test. Round n sets "round" to n, then "number" + (n mod Slots) to n and
/// "text" + (n mod Slots) to <see cref="Text"/>(n): ints and strings of a few pages, so write-ahead
/// log checkpoints happen between kills as well.
/// </summary>
public static class SettingsRounds
{
    public const int Slots = 8;

    public static int Last(IStoredSettings settings) => settings.GetInt("round", 0);

    public static void Write(IStoredSettings settings, int round)
    {
        var slot = (round % Slots).ToString(CultureInfo.InvariantCulture);
        settings.SetInt("round", round);
        settings.SetInt("number" + slot, round);
        settings.SetString("text" + slot, Text(round));
    }

    /// <summary>A text that names its round at both ends, so half of one could not pass for another.</summary>
    public static string Text(int round)
    {
        var n = round.ToString(CultureInfo.InvariantCulture);
        return n + ":" + new string((char)('a' + round % 26), 3000 + round % 5000) + ":" + n;
    }
}
