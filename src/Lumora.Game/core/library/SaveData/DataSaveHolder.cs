namespace Lumora.Game.Core.Library.SaveData;

/// <summary>
/// One stored record of type <typeparamref name="T"/> under <see cref="PrefsKey"/>. Construction
/// loads the record (a new one with default values when none is stored, or when the stored one
/// cannot be read) and saves it at once, so the record stands in stored settings from the first
/// construction on. Concrete holders expose the record's values as properties whose setters call
/// <see cref="SaveData"/>, so every change rewrites the whole record immediately.
/// </summary>
public abstract class DataSaveHolder<T> where T : DataSaveHolderData, new()
{
    /// <summary>The record; never null after construction.</summary>
    public T data;

    protected DataSaveHolder()
    {
        data = CustomPrefs.GetObjectValue<T>(PrefsKey) ?? new T();
        SaveData();
    }

    /// <summary>The stored-settings key; read during construction, so it must not depend on the subclass's fields.</summary>
    public abstract string PrefsKey { get; }

    /// <summary>Writes the whole record under <see cref="PrefsKey"/>.</summary>
    public void SaveData() => CustomPrefs.SetObjectValue(data, PrefsKey);
}
