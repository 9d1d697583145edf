/*
 * Holds six summary figures in a Data object and exposes each through a property. Getters read the
 * field directly, while setters change it and then call SaveData. The storage itself belongs to
 * the base class, which is given the key and the Data type.
 */
using Lumora.Game.Core.Library.SaveData;

namespace Lumora.Game.Devtools.Performance;

/// <summary>A stored summary of a run's performance, under "module_general_analytics_data"; nothing fills it yet.</summary>
public sealed class PerformanceAnalyticsData : DataSaveHolder<PerformanceAnalyticsData.Data>
{
    public override string PrefsKey => "module_general_analytics_data";

    public int AverageFps
    {
        get => data.averageFps;
        set
        {
            // The field is assigned first so that the save includes the new value. Each setter
            // saves on its own, so filling in all six figures calls SaveData six times.
            data.averageFps = value;
            SaveData();
        }
    }

    public int MedianFps
    {
        get => data.medianFps;
        set
        {
            data.medianFps = value;
            SaveData();
        }
    }

    public float AverageDeltaTime
    {
        get => data.averageDeltaTime;
        set
        {
            data.averageDeltaTime = value;
            SaveData();
        }
    }

    public float AverageCpuUssage
    {
        get => data.averageCpuUssage;
        set
        {
            data.averageCpuUssage = value;
            SaveData();
        }
    }

    public float AverageGpuUssage
    {
        get => data.averageGpuUssage;
        set
        {
            data.averageGpuUssage = value;
            SaveData();
        }
    }

    public float AverageRamUssage
    {
        get => data.averageRamUssage;
        set
        {
            data.averageRamUssage = value;
            SaveData();
        }
    }

    /// <summary>
    /// A new instance has 0 in each field, so a figure that was never set looks the same as a
    /// measured 0.
    /// </summary>
    public sealed class Data : DataSaveHolderData
    {
        public int averageFps;
        public int medianFps;
        public float averageDeltaTime;
        public float averageCpuUssage;
        public float averageGpuUssage;
        public float averageRamUssage;
    }
}
