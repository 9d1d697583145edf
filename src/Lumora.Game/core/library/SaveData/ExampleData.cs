namespace Lumora.Game.Core.Library.SaveData;

/// <summary>A sample holder, under "TestKey": each property write saves the whole record.</summary>
public sealed class ExampleData : DataSaveHolder<ExampleData.Data>
{
    public override string PrefsKey => "TestKey";

    public int Health
    {
        get => data.health;
        set
        {
            data.health = value;
            SaveData();
        }
    }

    public string Name
    {
        get => data.name;
        set
        {
            data.name = value;
            SaveData();
        }
    }

    /// <summary>The list itself; changing its elements saves nothing until the next save.</summary>
    public List<string> ListStr
    {
        get => data.listStrings;
        set
        {
            data.listStrings = value;
            SaveData();
        }
    }

    /// <summary>The record of the sample.</summary>
    public sealed class Data : DataSaveHolderData
    {
        public int health;

        public string name = string.Empty;

        public List<string> listStrings = new();

        /// <summary>Takes over the values of the older single keys "Health" and "Name" when they are stored.</summary>
        public Data()
        {
            if (LibraryStorage.Find() is not { } settings) return;
            if (settings.HasKey("Health")) health = settings.GetInt("Health", health);
            if (settings.HasKey("Name")) name = settings.GetString("Name", name);
        }
    }
}
