namespace Lumora.Game.Devtools.Panel;

/// <summary>
/// A page of the developer panel. The host makes one of every concrete subclass when it starts
/// (and again after a scene load), through the parameterless constructor, then calls
/// <see cref="SetWidgets"/> once on it.
/// </summary>
public abstract class DevMenuBehaviour
{
    /// <summary>The host that made the page.</summary>
    public DevMenu DevMenu { get; private set; } = null!;

    public void Initialize(DevMenu devMenu) => DevMenu = devMenu;

    /// <summary>Adds the page's widgets, between the host's BeginGroup and EndGroup.</summary>
    public abstract void SetWidgets();
}
