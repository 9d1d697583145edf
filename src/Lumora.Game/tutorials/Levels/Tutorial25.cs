using System.Numerics;
using Lumora.Game.Economy.Boosters;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>The double-happiness booster lesson of level 25's start panel: starting and choosing are refused from the lesson's start, and after Play only that booster may be chosen.</summary>
public sealed class Tutorial25 : StartPanelBoosterTutorial
{
    public override string SkipKey => "SkipTutorial25";
    public override int TaughtType => (int)BoosterType.DoubleHappyBooster;
    protected override bool ForbidBeforePlay => true;
    protected override Vector2 RowCircle => new(800f, 320f);
    protected override string FirstHint => "house1_level25popup_tutorial01";
    protected override string SecondHint => "house1_level25popup_tutorial02";
    protected override string ChoiceElement => "Booster3";
    protected override string? ThirdHint => null;
}
