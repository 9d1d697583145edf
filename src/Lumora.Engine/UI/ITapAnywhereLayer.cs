namespace Lumora.Engine.UI;

/// <summary>
/// Something drawn at a canvas order that answers a tap anywhere on the screen (a tutorial bubble
/// that closes on the next tap). While it wants a tap, the UI hands it each press whose front
/// element lies at its order or below, before any control sees the press; the press is then its
/// alone (see <see cref="UISystem.AddTapAnywhereLayer"/>). A press on a canvas drawn above it
/// stays with that canvas.
/// </summary>
public interface ITapAnywhereLayer
{
    /// <summary>The highest canvas order the layer draws on.</summary>
    int SortingOrder { get; }

    /// <summary>The layer takes the next press.</summary>
    bool WantsTap { get; }

    /// <summary>The layer took a press.</summary>
    void Tapped();
}
