/*
 * Keeps the metric overlay's state in one record that each property reads directly and, when set,
 * changes and then hands to SaveData. The Data class supplies the values a fresh record starts
 * with.
 */
using Lumora.Game.Core.Library.SaveData;

namespace Lumora.Game.Devtools.Metrics;

/// <summary>The overlay's stored state, under "SystemMetricWidget": every property write stores the whole record.</summary>
public sealed class SystemMetricSaveData : DataSaveHolder<SystemMetricSaveData.Data>
{
    public const float DEFAULT_SIZE_FACTOR = 1f;

    public override string PrefsKey => "SystemMetricWidget";

    public bool IsFirstSave
    {
        get => data.IsFirstSave;
        set
        {
            data.IsFirstSave = value;
            SaveData();
        }
    }

    public bool IsActive
    {
        get => data.IsActive;
        set
        {
            data.IsActive = value;
            SaveData();
        }
    }

    public bool IsDrag
    {
        get => data.IsDrag;
        set
        {
            data.IsDrag = value;
            SaveData();
        }
    }

    /// <summary>The overlay's size factor, kept inside the slider's 0.1 .. 2.5 when read back.</summary>
    public float SizeFactor
    {
        // Only the read is guarded, since the setter stores what it is given: a stored 7 reads as
        // 2.5, 0 reads as 0.1, and NaN or infinity reads as 1.
        get => float.IsFinite(data.SizeFactor) ? Math.Clamp(data.SizeFactor, 0.1f, 2.5f) : DEFAULT_SIZE_FACTOR;
        set
        {
            data.SizeFactor = value;
            SaveData();
        }
    }

    public SerializableVector3 Position
    {
        // The getter returns a struct copy, so moving the overlay means assigning a whole new
        // value.
        get => data.Position;
        set
        {
            data.Position = value;
            SaveData();
        }
    }

    public sealed class Data : DataSaveHolderData
    {
        public bool IsFirstSave = true;
        public bool IsActive = true;
        public bool IsDrag;
        public float SizeFactor = DEFAULT_SIZE_FACTOR;
        public SerializableVector3 Position;
    }
}
