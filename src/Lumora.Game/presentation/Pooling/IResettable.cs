namespace Lumora.Game.Presentation.Pooling;

/// <summary>A component of a pooled copy that puts itself back to a fresh state each time the copy is handed out.</summary>
public interface IResettable
{
    void ResetSettings();
}
