using Lumora.Game.Characters.Needs;

namespace Lumora.Game.Needs;

/// <summary>
/// The least stand-in for the baby's sleep need until the need kinds land: only its kind, by which
/// the baby tells which items it takes. Its sleep in the crib comes with the need kinds.
/// </summary>
public class BabySleepNeed : Need
{
}
