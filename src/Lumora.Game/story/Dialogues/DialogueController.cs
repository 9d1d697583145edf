using Lumora.Engine.Scenes;

namespace Lumora.Game.Story.Dialogues;

/// <summary>
/// The least stand-in for the dialogue panel until the story lands: the panel that registers last
/// is <see cref="instance"/>, and the door bell is shown under its <see cref="flashback"/> image.
/// </summary>
public sealed class DialogueController : Component
{
    /// <summary>The panel's flashback image, under which the door-bell animation is placed.</summary>
    public SceneObject? flashback;

    public static DialogueController? instance { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
