namespace Lumora.Game.Core.Library.SaveData;

/// <summary>
/// The base of every stored record. A record is plain data in public fields, with a public
/// parameterless constructor that sets its default values.
/// </summary>
public abstract class DataSaveHolderData
{
}
