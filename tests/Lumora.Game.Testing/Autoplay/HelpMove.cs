using Lumora.Game.Characters;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Needs;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>Serves a <see cref="DaughterHelpNeed"/>: a tap on the daughter while she asks for help; the help itself then takes its time.</summary>
public sealed class HelpMove : NeedMove
{
    public override bool Knows(Need need) => need is DaughterHelpNeed;

    public override PlayerAction Next(Need need, Player mother, AutoplayView view) =>
        ((DaughterHelpNeed)need).NeedHelp()
            ? PlayerAction.Tap(view.TapPoint(need.SceneObject), "help " + need.SceneObject.Name + " with her homework")
            : PlayerAction.Wait("the help is under way");
}
