using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The start panel before a level: the first four levels of the first house skip it; it says that
/// it opens and closes (<see cref="GameActions.PanelOpening"/>, <see cref="GameActions.PanelClosed"/>
/// with "StartGame") and fits its goal row to the number of extra goals.
/// </summary>
public sealed class StartGamePanelControl : StartPanelBase
{
    /// <summary>The last level of the first house that starts without the panel.</summary>
    public const int LastSkippedLevel = 4;

    public HorizontalLayoutGroup? hlgTargets;
    public HorizontalLayoutGroup? hlgAddTargets;
    public Image? separator;

    public override bool Skips(int levelNumber, int houseIndex) => houseIndex == 1 && levelNumber <= LastSkippedLevel;

    protected override void OnOpened() => dataBus?.Signal(GameActions.PanelOpening, new DataBox("Panel", PanelName));

    protected override void OnClosed() => dataBus?.Signal(GameActions.PanelClosed, new DataBox("Panel", PanelName));

    protected override void LayOut(int extraGoals) => PanelTexts.FitGoalRow(hlgTargets, hlgAddTargets, separator, extraGoals, leftPadding: 50);
}
