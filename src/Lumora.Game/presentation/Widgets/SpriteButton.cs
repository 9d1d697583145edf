using Lumora.Engine.Events;
using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Input;

namespace Lumora.Game.Presentation.Widgets;

/// <summary>
/// A button in the house scene that the tap chain can pick (it needs a collider). It is always
/// active, even while the component is disabled, but a disabled one does nothing when clicked.
/// It registers in <see cref="SpriteButtonsManager"/> under its object's name when created, so the
/// tutorials find it by name.
/// </summary>
public sealed class SpriteButton : Component, IClickable, ISpriteButton
{
    public int _priority;

    public CallList onClick = new();

    public int priority => _priority;

    public bool isActive => true;

    public string clickableID => "Button" + Name;

    public void Clicked()
    {
        if (Enabled) onClick.Invoke();
    }

    protected override void Awake() => SpriteButtonsManager.Instance.Add(Name, this);
}
