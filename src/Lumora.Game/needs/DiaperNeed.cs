using Lumora.Game.Characters.Needs;

namespace Lumora.Game.Needs;

/// <summary>
/// The least stand-in for the baby's diaper need until the need kinds land: only its kind, by which
/// the baby tells where an item may be applied to it. Its diaper change comes with the need kinds.
/// </summary>
public class DiaperNeed : Need
{
}
