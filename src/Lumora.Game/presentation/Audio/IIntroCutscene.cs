namespace Lumora.Game.Presentation.Audio;

/// <summary>
/// A level script that opens its level with a cutscene and, when it ends, hands over to the
/// dialogue through the named event "StartDialogue" (or "AskMotherName"). The music holds back on
/// a level only while such a script is there to hand over: a level without one would otherwise
/// stay silent for good, since nothing would ever mark its intro watched.
/// </summary>
public interface IIntroCutscene
{
}
