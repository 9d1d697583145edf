using System.Numerics;
using Lumora.Game.Economy.Boosters;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>The speed booster lesson of level 22's start panel: after Play only the speed booster may be chosen.</summary>
public sealed class Tutorial22 : StartPanelBoosterTutorial
{
    public override string SkipKey => "SkipTutorial22";
    public override int TaughtType => (int)BoosterType.SpeedBooster;
    protected override bool ForbidBeforePlay => false;
    protected override Vector2 RowCircle => new(800f, 300f);
    protected override string FirstHint => "house1_level22_tutorial01";
    protected override string SecondHint => "house1_level22_tutorial02";
    protected override string ChoiceElement => "Booster2";
    protected override string? ThirdHint => "house1_level22_tutorial03";
}
