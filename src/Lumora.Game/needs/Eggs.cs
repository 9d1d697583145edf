namespace Lumora.Game.Needs;

/// <summary>Eggs: a food of its own kind, so that food templates can tell them apart.</summary>
public class Eggs : Food
{
}
