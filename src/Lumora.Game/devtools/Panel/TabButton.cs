using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Devtools.Panel;

/// <summary>One tab of the panel's strip: its button and the mark shown while its page is selected.</summary>
public sealed class TabButton : Component
{
    public Button? button;

    public Image? image;

    public Text? caption;

    public SceneObject? selectedObject;

    public void SetButtonSelection(bool selected) => selectedObject?.SetActive(selected);
}
