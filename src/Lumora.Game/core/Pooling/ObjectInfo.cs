using Lumora.Engine.Scenes;

namespace Lumora.Game.Core.Pooling;

/// <summary>One copy made by the <see cref="Instantiator"/>; a record shared by its two look-ups.</summary>
public sealed class ObjectInfo
{
    public ObjectInfo(SceneObject obj, Component? comp)
    {
        this.obj = obj;
        this.comp = comp;
    }

    /// <summary>The copy.</summary>
    public SceneObject obj { get; }

    /// <summary>The copy's component of the type last asked for through the component form, when there is one.</summary>
    public Component? comp { get; internal set; }

    /// <summary>True while the copy has been returned and not handed out again.</summary>
    public bool inPool { get; internal set; }
}
