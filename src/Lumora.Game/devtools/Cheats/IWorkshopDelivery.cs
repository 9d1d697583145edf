namespace Lumora.Game.Devtools.Cheats;

/// <summary>
/// What the cheats need of the upgrade workshop: to make every pending delivery due at once. The
/// workshop's journal implements it; until one is in the scene the cheats answer "no workshop".
/// </summary>
public interface IWorkshopDelivery
{
    /// <summary>Makes every pending delivery due now; answers how many there were.</summary>
    int InstantDelivery();
}
