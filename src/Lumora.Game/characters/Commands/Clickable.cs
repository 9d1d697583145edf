using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Input;

namespace Lumora.Game.Characters.Commands;

/// <summary>
/// A tap proxy: it answers taps on its own collider on behalf of <see cref="provider"/>. The tap
/// chain sees the provider's object as the one tapped (so the mother walks to it and interacts
/// with it), and the proxy forwards <see cref="Clicked"/>, <see cref="isActive"/> and
/// <see cref="clickableID"/> to the first other clickable on the provider. Without a provider it
/// answers for its own object: always active, id "Provider". The baby's chair and changing table
/// point their proxies at the baby while it sits there (<see cref="Set"/>).
/// </summary>
public class Clickable : Component, IClickable
{
    /// <summary>The id answered while no clickable is forwarded to.</summary>
    public const string ProviderID = "Provider";

    /// <summary>Tap priority, read through <see cref="priority"/>.</summary>
    public int _priority;

    /// <summary>The object the proxy answers for; none means its own object.</summary>
    public SceneObject? provider;

    /// <summary>The clickable found on <see cref="provider"/>, cached when the provider is set.</summary>
    [NonSerialized]
    public IClickable? clickable;

    /// <summary>Run after every tap; optional.</summary>
    [NonSerialized]
    public Action? onClicked;

    public int priority => _priority;

    /// <summary>The provider's object when set, else the proxy's own.</summary>
    SceneObject IClickable.SceneObject => provider.IsAlive() ? provider : SceneObject;

    /// <summary>The forwarded clickable's answer; true when there is none.</summary>
    public bool isActive => Forwarded?.isActive ?? true;

    /// <summary>The forwarded clickable's id; <see cref="ProviderID"/> when there is none.</summary>
    public string clickableID => Forwarded?.clickableID ?? ProviderID;

    /// <summary>Points the proxy at <paramref name="target"/> (none: its own object) and caches the clickable found there.</summary>
    public void Set(SceneObject? target)
    {
        provider = target;
        clickable = null;
        if (!target.IsAlive()) return;
        // The proxy itself may sit on the provider; forwarding to itself would never end.
        foreach (var component in target.Components)
        {
            if (component is IClickable found && !ReferenceEquals(component, this))
            {
                clickable = found;
                break;
            }
        }
    }

    /// <summary>Forwards the tap to the cached clickable, then runs <see cref="onClicked"/>.</summary>
    public void Clicked()
    {
        Forwarded?.Clicked();
        onClicked?.Invoke();
    }

    protected override void Awake() => Set(provider);

    // A clickable destroyed since it was cached no longer answers.
    private IClickable? Forwarded => clickable is EngineObject o && !o.IsAlive() ? null : clickable;
}
