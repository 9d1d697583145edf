namespace Lumora.Game.Devtools.Metrics;

/// <summary>The overlay's stored state, loaded (and stored back) on first use and kept.</summary>
public sealed class SystemMetricWidgetSave
{
    private SystemMetricSaveData? data;

    public SystemMetricSaveData Data => data ??= new SystemMetricSaveData();
}
