using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Input;

namespace Lumora.Game.Characters.Items;

/// <summary>A plain clickable named after its object; a tap on it does nothing by itself.</summary>
public class InteractableObject : Component, IClickable
{
    public bool _isActive = true;

    public int priority => 0;

    public bool isActive => _isActive;

    public string clickableID => Name;

    public void Clicked()
    {
    }
}
