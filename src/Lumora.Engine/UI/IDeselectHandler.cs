namespace Lumora.Engine.UI;

/// <summary>Told when this object stops being the selected object (the pointer went down elsewhere, or another was selected).</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
