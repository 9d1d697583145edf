using System.Globalization;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Core.Menus;

/// <summary>
/// The base of every panel (a class, despite its name). The menu loader creates each panel once
/// per scene load and hands it the bus through <see cref="Init"/>; panels show and hide themselves
/// in answer to bus signals, call <see cref="OnToBeShown"/> and <see cref="OnToBeHided"/> as they
/// start to open and close, and are reset in place at every soft reset (<see cref="Reset"/>).
/// When a panel's object is disabled it raises <see cref="onHided"/> with its <see cref="result"/>
/// and tells the menu manager, except while the application quits.
/// </summary>
public class IMenu : Component
{
    /// <summary>The panel's name; when empty, <see cref="GetName"/> makes one.</summary>
    public string menuName = string.Empty;

    /// <summary>The panel's result, handed to <see cref="onHided"/>.</summary>
    protected IDataProvider? result;

    private bool quiting;

    /// <summary>Raised by <see cref="OnToBeHided"/>, when the panel starts to close.</summary>
    public event Action<IDataProvider?>? onToBeHided;

    /// <summary>Raised with <see cref="result"/> when the panel's object is disabled.</summary>
    public event Action<IDataProvider?>? onHided;

    /// <summary>Raised by <see cref="OnToBeShown"/>, when the panel starts to open.</summary>
    public event Action<IDataProvider?>? onToBeShown;

    /// <summary>For panels that announce they are fully shown; the base never raises it.</summary>
    public event Action<IDataProvider?>? onShowed;

    /// <summary>Hands the panel its bus; the base does nothing.</summary>
    public virtual void Init(IDataBus databus)
    {
    }

    /// <summary>The panel's name: <see cref="menuName"/>, or, when that is empty, "menu" + the panel's instance number, kept from then on.</summary>
    public virtual string GetName()
    {
        if (string.IsNullOrEmpty(menuName)) menuName = "menu" + InstanceId.ToString(CultureInfo.InvariantCulture);
        return menuName;
    }

    /// <summary>Registers the panel with the menu manager under <see cref="GetName"/>.</summary>
    public virtual bool Register() => MenuManager.Instance().RegisterMenu(GetName(), this);

    /// <summary>Goes back one menu on the menu manager's stack.</summary>
    public virtual void Back() => MenuManager.Instance().Back();

    public virtual SceneObject GetSceneObject() => SceneObject;

    /// <summary>Deactivates the panel's object.</summary>
    public virtual void Hide() => SceneObject.SetActive(false);

    /// <summary>Activates the panel's object; <paramref name="data"/> is for the panels.</summary>
    public virtual void Show(IDataProvider? data) => SceneObject.SetActive(true);

    public virtual void OnToBeHided() => onToBeHided?.Invoke(null);

    public virtual void OnToBeShown() => onToBeShown?.Invoke(null);

    /// <summary>Puts the panel back at a soft reset; the base does nothing.</summary>
    public virtual void Reset()
    {
    }

    /// <summary>Raises <see cref="onToBeShown"/> with no data, as the menu manager does before it shows a panel.</summary>
    internal void RaiseToBeShown() => onToBeShown?.Invoke(null);

    /// <summary>For panels that announce they are fully shown.</summary>
    protected void RaiseShowed(IDataProvider? data) => onShowed?.Invoke(data);

    protected override void OnDisable()
    {
        if (quiting) return;
        onHided?.Invoke(result);
        MenuManager.Instance(Scene)?.MenuHided(this);
    }

    protected override void OnApplicationQuit() => quiting = true;
}
