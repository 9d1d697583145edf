using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Menus;

namespace Lumora.Game.Story.Bubbles;

/// <summary>The speech bubble's panel among the menus: set up with the bus, it starts with no bubble up.</summary>
public sealed class PopupDialoguePanelControl : IMenu
{
    public IDataBus? dataBus { get; private set; }

    public override void Init(IDataBus databus)
    {
        dataBus = databus;
        PopupDialogueSystem.instance?.Hide();
    }

    /// <summary>The bubble shows itself; nothing to open.</summary>
    public void OpenPanel()
    {
    }

    /// <summary>The bubble hides itself; nothing to close.</summary>
    public void ClosePanel()
    {
    }
}
