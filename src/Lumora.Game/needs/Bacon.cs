namespace Lumora.Game.Needs;

/// <summary>Bacon: a food of its own kind, so that food templates can tell it apart.</summary>
public class Bacon : Food
{
}
