/*
 * Converts a boxed built-in number at the end of a path to float for the base class's Value
 * getter.
 */
using System.Globalization;

namespace Lumora.Game.Devtools.Trends;

/// <summary>A path to a number, read as a float.</summary>
[Serializable]
public sealed class RemoteFloatField : RemoteField<float>
{
    protected override bool TryConvert(object? current, out float converted)
    {
        converted = 0;
        // Null, bool, char, enum and string values fail here, so Value stays 0.
        if (current is not (sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal)) return false;
        converted = Convert.ToSingle(current, CultureInfo.InvariantCulture);
        return true;
    }
}
