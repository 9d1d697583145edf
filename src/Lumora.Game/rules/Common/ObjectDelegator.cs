using System.Globalization;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Rules.Common;

/// <summary>
/// Registers its scene object as the object delegate named <see cref="objectName"/> when it
/// starts: the component itself under its type, and its scene object under the scene-object type.
/// An empty name becomes the component's instance number; <see cref="makeUnique"/> appends that
/// number to the name. When the name is registered already, the earlier delegate keeps its own
/// object and scene object.
/// </summary>
public sealed class ObjectDelegator : Component
{
    public string objectName = string.Empty;

    public bool makeUnique;

    protected override void Start()
    {
        var number = InstanceId.ToString(CultureInfo.InvariantCulture);
        if (string.IsNullOrEmpty(objectName)) objectName = number;
        else if (makeUnique) objectName += number;
        ObjectDelegate.RegisterObject(objectName, this).AddComponent(SceneObject);
    }
}
