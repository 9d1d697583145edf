using Lumora.Game.Characters.Needs;

namespace Lumora.Game.Needs;

/// <summary>The base of the needs that ask for a hidden object: the book, toy and TV needs.</summary>
public class HiddenObjectNeed : Need
{
    /// <summary>The category of hidden object asked for; none in the base.</summary>
    public virtual string category => "";
}
