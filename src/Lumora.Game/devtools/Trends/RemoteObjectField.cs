/*
 * Accepts the path's last value only if it is an EngineObject; null or another type makes Value
 * null.
 */
using Lumora.Engine.Scenes;

namespace Lumora.Game.Devtools.Trends;

/// <summary>A path to an engine object.</summary>
[Serializable]
public sealed class RemoteObjectField : RemoteField<EngineObject>
{
    protected override bool TryConvert(object? current, out EngineObject? converted)
    {
        converted = current as EngineObject;
        return converted is not null;
    }
}
