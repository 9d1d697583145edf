using Lumora.Game.Core.Library.SaveData;

namespace Lumora.Game.Tests.Core.Library.SaveData;

/// <summary>A record with nested records, lists and floats, to see the whole stored form.</summary>
public sealed class NestedRecord : DataSaveHolderData
{
    public float average = 1.5f;
    public Part part = new();
    public List<Part> parts = new() { new Part(), new Part { size = 2 } };

    public sealed class Part
    {
        public int size = 1;
    }
}

public sealed class NestedHolder : DataSaveHolder<NestedRecord>
{
    public override string PrefsKey => "NestedKey";

    public float Average
    {
        get => data.average;
        set
        {
            data.average = value;
            SaveData();
        }
    }
}

/// <summary>Notes when it is built, so a test can tell whether stored text made one.</summary>
public sealed class Intruder : DataSaveHolderData
{
    public static int Built;

    public Intruder()
    {
        Built++;
    }
}
