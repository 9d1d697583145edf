using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Devtools.Trends;

/// <summary>Holds an object reference and a number path for the editor; it records nothing. Each frame its label becomes the class-wide one.</summary>
public sealed class ObjectTrender : Component
{
    public RemoteObjectField obj = new();

    public RemoteFloatField flt = new();

    public Text? _lblInfo;

    /// <summary>The label of the last object trender that ran a frame.</summary>
    public static Text? lblInfo { get; private set; }

    protected override void Update() => lblInfo = _lblInfo;
}
