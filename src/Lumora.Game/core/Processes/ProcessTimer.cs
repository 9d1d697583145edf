using System.Reflection;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Loop;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Core.Processes;

/// <summary>
/// The picture of a process countdown: a back and a centre sprite, swapped for the upgrade's
/// <see cref="Parameter.Image1"/> and <see cref="Parameter.Image2"/> while "InstantWork" is in
/// force. It registers with the modifier registry when it starts (which resets it and applies the
/// modifiers in force) and, after each soft reset (<see cref="GameActions.Resetted"/>), shows its
/// starting sprites and then the modifiers in force again. It leaves the registry and the bus when
/// destroyed.
/// </summary>
public sealed class ProcessTimer : Component, IModifiable
{
    /// <summary>The renderer of the back sprite: a component with a read-write <c>Sprite</c> property.</summary>
    public Component? backSprite;

    /// <summary>The renderer of the centre sprite: a component with a read-write <c>Sprite</c> property.</summary>
    public Component? centerSprite;

    private Sprite? back;
    private Sprite? center;
    private IDataBus? listenedBus;

    /// <summary>Shows the upgrade's sprites when it is "InstantWork"; a sprite it does not carry leaves that part as it is.</summary>
    public void Apply(IModifier upgrade)
    {
        if (upgrade?.ID != "InstantWork") return;
        CustomDebug.LogError("[PT] Apply " + this);
        if (upgrade is not IHaveParameters<Parameter> parameters) return;
        if (parameters.GetParameterValue<Sprite?>(Parameter.Image1, null) is { } image1) SpriteSlot.Set(backSprite, image1);
        if (parameters.GetParameterValue<Sprite?>(Parameter.Image2, null) is { } image2) SpriteSlot.Set(centerSprite, image2);
    }

    /// <summary>Shows the starting sprites again, then the modifiers in force.</summary>
    public void Reset()
    {
        SpriteSlot.Set(backSprite, back);
        SpriteSlot.Set(centerSprite, center);
        CustomDebug.LogError("[PT] Reset " + this);
        UpgradesSystem.Instance.ApplyUpgrades(this);
    }

    protected override void Start()
    {
        back = SpriteSlot.Get(backSprite);
        center = SpriteSlot.Get(centerSprite);
        UpgradesSystem.Instance.RegisterUpgradable(this);
        // The scene's bus reaches the process clock when the game loop connects.
        ControllerBase<IUpdater>.OnInit += ListenForResets;
    }

    protected override void OnDestroy()
    {
        ControllerBase<IUpdater>.OnInit -= ListenForResets;
        listenedBus?.RemoveListener<GameActions>(GameActions.Resetted, OnResetted);
        listenedBus = null;
        if (UpgradesSystem.Exists) UpgradesSystem.Instance.UnRegisterUpgradable(this);
    }

    private void ListenForResets(IUpdater updater)
    {
        if (ProcessUpdater.databus is not { } bus || IsDestroyed) return;
        listenedBus = bus;
        bus.OnSignal<GameActions>(GameActions.Resetted, OnResetted);
    }

    private void OnResetted(GameActions action, IDataProvider? data) => Reset();

    /// <summary>
    /// Reads and writes the sprite of a renderer component through its public <c>Sprite</c>
    /// property, so the timer works with whichever sprite-drawing component the scene gives it.
    /// </summary>
    private static class SpriteSlot
    {
        private static readonly Dictionary<Type, PropertyInfo?> properties = new();

        public static Sprite? Get(Component? renderer) =>
            renderer.IsAlive() && PropertyOf(renderer) is { } p ? p.GetValue(renderer) as Sprite : null;

        public static void Set(Component? renderer, Sprite? sprite)
        {
            if (renderer.IsAlive() && PropertyOf(renderer) is { } p) p.SetValue(renderer, sprite);
        }

        private static PropertyInfo? PropertyOf(Component renderer)
        {
            var type = renderer.GetType();
            if (properties.TryGetValue(type, out var known)) return known;
            var p = type.GetProperty("Sprite", BindingFlags.Public | BindingFlags.Instance);
            if (p is null || p.PropertyType != typeof(Sprite) || !p.CanRead || !p.CanWrite)
            {
                Log.Warning($"[PT] '{renderer}' draws no sprite; the process timer leaves it alone.");
                p = null;
            }
            properties[type] = p;
            return p;
        }
    }
}
