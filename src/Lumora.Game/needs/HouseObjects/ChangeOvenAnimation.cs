using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The cake behind the oven's window: the story and the tutorials put it in with the named event
/// "CakeInOven" and take it out with "CakeNotInOven". It shows nothing about the dishes the
/// mother cooks; those have the oven's own glow.
/// </summary>
public sealed class ChangeOvenAnimation : Component
{
    public const string InEvent = "CakeInOven", OutEvent = "CakeNotInOven";

    public SceneObject? cakeAnim;

    private readonly Action<string, IDataProvider?> putIn, takeOut;

    public ChangeOvenAnimation()
    {
        putIn = (_, _) => Show(true);
        takeOut = (_, _) => Show(false);
    }

    protected override void Start()
    {
        EventDelegate.GetEvent(InEvent).AddListener(putIn);
        EventDelegate.GetEvent(OutEvent).AddListener(takeOut);
    }

    protected override void OnDestroy()
    {
        EventDelegate.GetEvent(InEvent).RemoveListener(putIn);
        EventDelegate.GetEvent(OutEvent).RemoveListener(takeOut);
    }

    private void Show(bool on)
    {
        if (cakeAnim.IsAlive()) cakeAnim.SetActive(on);
    }
}
