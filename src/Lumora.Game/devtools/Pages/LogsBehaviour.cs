using Lumora.Game.Devtools.Panel;
using Lumora.Game.Devtools.Widgets;

namespace Lumora.Game.Devtools.Pages;

/// <summary>The panel's "Logs" page: the log console, without a label.</summary>
public sealed class LogsBehaviour : DevMenuBehaviour
{
    public override void SetWidgets()
    {
        DevMenu.BeginGroup("Logs");
        DevMenu.AddWidget<LogsWidget>(null);
        DevMenu.EndGroup();
    }
}
