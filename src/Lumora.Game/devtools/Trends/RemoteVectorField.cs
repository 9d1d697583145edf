/*
 * Accepts only a boxed Vector3 from the path's end; null or another type makes Value the zero
 * vector.
 */
using System.Numerics;

namespace Lumora.Game.Devtools.Trends;

/// <summary>A path to a three-component vector.</summary>
[Serializable]
public sealed class RemoteVectorField : RemoteField<Vector3>
{
    protected override bool TryConvert(object? current, out Vector3 converted)
    {
        converted = current is Vector3 v ? v : default;
        return current is Vector3;
    }
}
