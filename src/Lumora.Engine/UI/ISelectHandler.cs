namespace Lumora.Engine.UI;

/// <summary>Told when this object becomes the selected object of the UI (an input field takes the keyboard).</summary>
public interface ISelectHandler
{
    void OnSelect();
}
