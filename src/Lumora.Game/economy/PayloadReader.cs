using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Economy;

/// <summary>Reads one value of a signal's payload without letting a garbled payload break the signal.</summary>
internal static class PayloadReader
{
    /// <summary>True with the value when <paramref name="data"/> carries <paramref name="name"/> as a <typeparamref name="T"/>; a value of another type is logged under <paramref name="owner"/> and answers false.</summary>
    public static bool TryGet<T>(IDataProvider? data, string name, string owner, out T value)
    {
        value = default!;
        if (data is null) return false;
        try
        {
            return data.Has(name, ref value);
        }
        catch (InvalidCastException e)
        {
            Log.Warning(owner + " ignored a signal: " + e.Message);
            value = default!;
            return false;
        }
    }
}
