using Lumora.Game.Characters.Items;

namespace Lumora.Game.Needs;

/// <summary>
/// A pacifier from the pacifier dispenser: a plain item. Dirty (its dirt marker) it must be washed
/// at the sink before the baby takes it; its <c>Parameters</c> carry the wash time and the reward
/// the dispenser's upgrade wrote.
/// </summary>
public class Pacifier : Item
{
}
