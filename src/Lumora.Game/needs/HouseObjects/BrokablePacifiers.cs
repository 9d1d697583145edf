using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Library.Helpers;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>The pacifier dispenser's breakable glass: broken, it shows cracked glass and one of its fault animations, chosen at random.</summary>
public sealed class BrokablePacifiers : Brokable
{
    public SpriteRenderer? glass;

    public Sprite? brokenGlass, intactGlass;

    public List<SceneObject> animations = new();

    /// <summary>The random numbers of the choice; tests give a seeded one.</summary>
    public static Random RandomSource
    {
        get => ownRandomSource ?? LibraryRandom.Source;
        set => ownRandomSource = value;
    }

    private static Random? ownRandomSource;

    /// <summary>The animation the last break chose.</summary>
    public SceneObject? currAnim { get; private set; }

    protected override string LoopClip => "mechanics_broken_pacifier_dispenser_loop";

    protected override string TriggerClip => "mechanics_broken_pacifier_dispenser_trigger";

    protected override void ShowBroken()
    {
        CustomDebug.LogWarning("Broke");
        if (glass.IsAlive())
        {
            intactGlass = glass.Sprite;
            glass.Sprite = brokenGlass;
        }
        currAnim = animations.Count > 0 ? animations[RandomSource.Next(animations.Count)] : null;
        if (currAnim.IsAlive()) currAnim.SetActive(true);
    }

    protected override void ShowRepaired()
    {
        CustomDebug.LogWarning("Repaired " + intactGlass?.Name);
        if (glass.IsAlive()) glass.Sprite = intactGlass;
        if (currAnim.IsAlive()) currAnim.SetActive(false);
    }
}
