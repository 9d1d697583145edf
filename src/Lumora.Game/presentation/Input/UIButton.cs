using Lumora.Engine.Input;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Input;

/// <summary>
/// An on-screen button that holds a virtual button of <see cref="InputManager"/> while the pointer
/// is down on it (the pause button "BtnPause" is one). An empty <see cref="btnName"/> becomes the
/// key code's name. Disabling the component while it is held releases the button.
/// </summary>
public sealed class UIButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public KeyCode key;

    public string btnName = "";

    /// <summary>Editor data kept with the button; not read at run time.</summary>
    public bool inEditor;

    [NonSerialized] public bool down;

    public void OnPointerDown(PointerEventData eventData)
    {
        down = true;
        InputManager.Instance().SetButton(btnName, true);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    protected override void Start()
    {
        if (string.IsNullOrEmpty(btnName)) btnName = key.ToString();
        InputManager.Instance().AddButton(btnName);
    }

    protected override void OnDisable()
    {
        if (down) Release();
    }

    private void Release()
    {
        down = false;
        InputManager.Instance().SetButton(btnName, false);
    }
}
