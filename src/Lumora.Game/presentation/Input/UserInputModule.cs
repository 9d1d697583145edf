using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Modules;

namespace Lumora.Game.Presentation.Input;

/// <summary>
/// The module that publishes the scene's input object on the bus as "UserInputModule" (type
/// <see cref="IInput"/>) when it connects. It is ready as soon as it is initialised and again at
/// once on a reset. An <see cref="input"/> object without an <see cref="IInput"/> is logged, and an
/// <see cref="InputSystem"/> on the module's own object stands in, so taps still arrive.
/// </summary>
public sealed class UserInputModule : ModuleBase
{
    /// <summary>The bus name and the name in the module's own values.</summary>
    public const string ProviderName = "UserInputModule";

    /// <summary>The scene object that carries the scene's input component.</summary>
    public SceneObject? input;

    public override void Connect(IDataBus bus)
    {
        base.Connect(bus);
        var component = input.IsAlive() ? input.GetComponent<IInput>() : null;
        if (component is null)
        {
            Log.Error("[Input] UserInputModule: the input object " + (input.IsAlive() ? "'" + input.Name + "' has no input component" : "is not set") + "; using an input system on the module.");
            component = GetComponent<IInput>() ?? SceneObject.AddComponent<InputSystem>();
        }
        Set(ProviderName, component);
        bus.AddDataProvider<IInput>(ProviderName, this);
    }

    public override void Reset() => ready = true;
}
