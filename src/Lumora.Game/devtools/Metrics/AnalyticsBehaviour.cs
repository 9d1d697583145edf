/*
 * Lays out the analytics page and keeps its figures current on request. SetWidgets takes the
 * recorders from PerformanceAnalytics and gives each chart or number a function that reads them,
 * which a redraw uses to fetch new values. Redraws start from the update buttons or from the
 * AutoUpdate routine, which runs on the host and therefore has to be stopped through Dispose. The
 * overlay is set up last: its size, drag and active switches each change the widget and write the
 * same value to the shared save data. Widgets that could not be made stay null and are skipped.
 */
using System.Globalization;
using System.Numerics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Devtools.Panel;
using Lumora.Game.Devtools.Performance;
using Lumora.Game.Devtools.Widgets;

namespace Lumora.Game.Devtools.Metrics;

/// <summary>
/// The panel's "Analytics" page: a group each of render, memory, FPS, CPU and GPU figures as
/// charts (and, for FPS, three numbers), each with its update button; an auto-update switch with
/// its delay in seconds; and the settings of the always-on-top overlay. Charts change only when
/// redrawn, never by themselves every frame.
/// </summary>
public sealed class AnalyticsBehaviour : DevMenuBehaviour, IDisposable
{
    /// <summary>
    /// Both the first text of the delay field and what replaces an entry that is not a number.
    /// </summary>
    private const string DefaultDelay = "1.0";

    /// <summary>
    /// Not null exactly while auto-update is switched on; IsAutoUpdating relies on this.
    /// </summary>
    private RoutineHandle? cAutoupdate;
    private InputWidget? updateDelayWidget;
    /// <summary>
    /// A chart stays null when its recorder is missing, which is why the update methods use "?."
    /// throughout.
    /// </summary>
    private ChartWidget? chartSetPassCalls, chartDrawCalls, chartVertices, chartBatches, chartShadowCaster;
    private ChartWidget? chartGcReservedMemory, chartGcUsedMemory, chartTotalReservedMemory, chartTotalUsedMemory, chartTextureCount, chartTextureMemory;
    private ChartWidget? chartFPS, chartFPSMaxDeltaTimes, chartCPUTime, chartGPUTime;
    private NumericMetricWidget? metricAverageFPS, metricFpsMedianSamples, metricFpsMedianTotal;
    private SystemMetricWidget? systemMetricWidget;
    /// <summary>
    /// The reference is fixed, but its Data is changed in place by the handlers of the overlay's
    /// switches, slider and dragging.
    /// </summary>
    private readonly SystemMetricWidgetSave systemMetricWidgetSave = new();

    public InputWidget? UpdateDelayWidget => updateDelayWidget;

    public SystemMetricWidget? SystemMetricWidget => systemMetricWidget;

    /// <summary>Every chart of the page, in the order the groups show them.</summary>
    public IEnumerable<ChartWidget> Charts => new[]
    {
        chartSetPassCalls, chartDrawCalls, chartVertices, chartBatches, chartShadowCaster,
        chartGcReservedMemory, chartGcUsedMemory, chartTotalReservedMemory, chartTotalUsedMemory, chartTextureCount, chartTextureMemory,
        chartFPS, chartFPSMaxDeltaTimes, chartCPUTime, chartGPUTime,
    }.Where(c => c is not null)!;

    public bool IsAutoUpdating => cAutoupdate is not null;

    public override void SetWidgets()
    {
        var menu = DevMenu;
        // May be null; the page is still built, then without charts and with 0 for the three FPS
        // numbers.
        var metrics = PerformanceAnalytics.Instance;
        menu.BeginGroup("Analytics");
        updateDelayWidget = InputWidget.Create(menu, "Autoupdate delay (seconds)", null, DefaultDelay, OnDelayEdited);
        TumblerWidget.Create(menu, "Autoupdate", false, ToggleAutoUpdate);
        ButtonWidget.Create(menu, null, "Update ALL", UpdateAll);

        var render = GroupWidget.Create(menu, "Render Metrics");
        ButtonWidget.Create(menu, null, "Update Render", UpdateRender, render);
        var r = metrics?.RenderMetrics;
        chartSetPassCalls = Chart(menu, r?.SetPassCalls, render);
        chartDrawCalls = Chart(menu, r?.DrawCalls, render);
        chartVertices = Chart(menu, r?.Vertices, render);
        chartBatches = Chart(menu, r?.Batches, render);
        chartShadowCaster = Chart(menu, r?.ShadowCaster, render);

        var memory = GroupWidget.Create(menu, "Memory Metrics");
        ButtonWidget.Create(menu, null, "Update Memory", UpdateMemory, memory);
        var m = metrics?.MemoryMetrics;
        chartGcReservedMemory = Chart(menu, m?.GcReservedMemory, memory);
        chartGcUsedMemory = Chart(menu, m?.GcUsedMemory, memory);
        chartTotalReservedMemory = Chart(menu, m?.TotalReservedMemory, memory);
        chartTotalUsedMemory = Chart(menu, m?.TotalUsedMemory, memory);
        chartTextureCount = Chart(menu, m?.TextureCount, memory);
        chartTextureMemory = Chart(menu, m?.TextureMemory, memory);

        var fpsGroup = GroupWidget.Create(menu, "FPS Metrics");
        ButtonWidget.Create(menu, null, "Update FPS", UpdateFPS, fpsGroup);
        var f = metrics?.FPSMetrics;
        chartFPS = Chart(menu, f?.Fps, fpsGroup);
        chartFPSMaxDeltaTimes = Chart(menu, f?.MaxDeltaTimes, fpsGroup);
        // Reads the value when the function is called, from the metrics object taken above; 0
        // stands in when there is none.
        metricAverageFPS = NumericMetricWidget.Create(menu, "Average FPS", fpsGroup, () => f?.AverageFPS ?? 0f);
        metricFpsMedianSamples = NumericMetricWidget.Create(menu, "Average FPS Median Samples", fpsGroup, () => f?.FpsMedianSamples ?? 0);
        metricFpsMedianTotal = NumericMetricWidget.Create(menu, "Average FPS Median Total", fpsGroup, () => f?.FpsMedianTotal ?? 0);

        var cpu = GroupWidget.Create(menu, "CPU Metrics");
        ButtonWidget.Create(menu, null, "Update CPU", UpdateCPU, cpu);
        chartCPUTime = Chart(menu, metrics?.CPUMetrics?.CpuTime, cpu);

        var gpu = GroupWidget.Create(menu, "GPU Metrics");
        ButtonWidget.Create(menu, null, "Update GPU", UpdateGPU, gpu);
        chartGPUTime = Chart(menu, metrics?.GPUMetrics?.GpuTime, gpu);

        // Called before EndGroup so that the overlay's settings belong to this page too.
        SystemMetricWidgetDraw();
        menu.EndGroup();
    }

    /// <summary>Stops the auto-update: the host lives on after the page is replaced.</summary>
    public void Dispose() => ToggleAutoUpdate(false);

    /// <summary>
    /// Each chart runs its data function again; the same holds for the other groups.
    /// </summary>
    public void UpdateRender()
    {
        chartSetPassCalls?.RedrawUsingDataSource();
        chartDrawCalls?.RedrawUsingDataSource();
        chartVertices?.RedrawUsingDataSource();
        chartBatches?.RedrawUsingDataSource();
        chartShadowCaster?.RedrawUsingDataSource();
    }

    public void UpdateMemory()
    {
        chartGcReservedMemory?.RedrawUsingDataSource();
        chartGcUsedMemory?.RedrawUsingDataSource();
        chartTotalReservedMemory?.RedrawUsingDataSource();
        chartTotalUsedMemory?.RedrawUsingDataSource();
        chartTextureCount?.RedrawUsingDataSource();
        chartTextureMemory?.RedrawUsingDataSource();
    }

    /// <summary>
    /// Redraws the three numbers along with the two charts, so they are refreshed by the same
    /// click.
    /// </summary>
    public void UpdateFPS()
    {
        chartFPS?.RedrawUsingDataSource();
        chartFPSMaxDeltaTimes?.RedrawUsingDataSource();
        metricAverageFPS?.RedrawUsingDataSource();
        metricFpsMedianSamples?.RedrawUsingDataSource();
        metricFpsMedianTotal?.RedrawUsingDataSource();
    }

    public void UpdateCPU() => chartCPUTime?.RedrawUsingDataSource();

    public void UpdateGPU() => chartGPUTime?.RedrawUsingDataSource();

    /// <summary>
    /// Shared by the "Update ALL" button and each round of the auto-update.
    /// </summary>
    public void UpdateAll()
    {
        UpdateFPS();
        UpdateCPU();
        UpdateRender();
        UpdateMemory();
        UpdateGPU();
    }

    /// <summary>Stops the running auto-update; when <paramref name="value"/> is on, starts a new one (its first update one delay later).</summary>
    public void ToggleAutoUpdate(bool value)
    {
        // Stopping first keeps two loops from running at once when the switch is turned on twice.
        // The host is checked because Dispose may come after it is gone.
        if (cAutoupdate is { } running && DevMenu.IsAlive()) DevMenu.StopRoutine(running);
        cAutoupdate = null;
        if (value) cAutoupdate = DevMenu.StartRoutine(AutoUpdate());
    }

    /// <summary>The delay typed in, in seconds; 0 when it is not a number.</summary>
    public static float ParseDelay(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 0f;

    /// <summary>
    /// Has no end of its own and runs until ToggleAutoUpdate stops it or its host stops running it.
    /// </summary>
    private IEnumerator<object?> AutoUpdate()
    {
        while (true)
        {
            // Read anew in each round, so an edited delay counts from the next wait without a
            // restart. "0.5" waits half a second; "0", "-1" or "abc" give an update each frame.
            var delay = ParseDelay(updateDelayWidget?.Text);
            if (delay > 0) yield return new WaitSeconds(delay);
            else yield return null;
            UpdateAll();
        }
    }

    private void OnDelayEdited(string text)
    {
        // The field is null until Create has returned, so a call during creation is ignored.
        if (updateDelayWidget is null) return;
        // Writes the number back in its plain form: "2.50" becomes "2.5", while "abc" and
        // "Infinity" become "1.0". A negative number is kept, and AutoUpdate then treats it like
        // 0.
        updateDelayWidget.Text = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v.ToString(CultureInfo.InvariantCulture)
            : DefaultDelay;
    }

    // A history this machine cannot fill hands the chart none, which it shows as "n/a".
    private static ChartWidget? Chart<T>(DevMenu menu, CustomPerformanceRecorder<T>? recorder, GroupWidget? group) where T : IConvertible =>
        recorder is null
            ? null
            : ChartWidget.Create(menu, recorder.Name, () => recorder.IsAvailable ? recorder.Select(v => v.ToSingle(CultureInfo.InvariantCulture)).ToArray() : null, group);

    /// <summary>
    /// Applies the saved settings to a new overlay and adds the controls for them. If the panel
    /// gives no overlay, none of these controls are made.
    /// </summary>
    private void SystemMetricWidgetDraw()
    {
        var menu = DevMenu;
        if (!menu.TryAddOverlayWidget<SystemMetricWidget>(out var overlay) || overlay is null) return;
        // Must be set before the calls below, since SetSize, SetDragStatus and SetActiveStatus
        // reach the overlay through this field.
        systemMetricWidget = overlay;
        var save = systemMetricWidgetSave.Data;
        // The starting place is worked out once, and needs both the handle's size and the
        // screen's; while either is missing the flag stays set.
        if (save.IsFirstSave && overlay.handleImage is { } handle && menu.Application is { } app)
        {
            var size = handle.RectTransform.SizeDelta;
            // Half the handle's size in from the far edges: on a 1920 × 1080 screen a handle of
            // 200 × 100 gives (1820, 1030).
            save.Position = new SerializableVector3(new Vector3(app.ScreenWidth - size.X * 0.5f, app.ScreenHeight - size.Y * 0.5f, 0));
            save.IsFirstSave = false;
        }

        var group = GroupWidget.Create(menu, "Overlay System Metric");
        if (menu.TryAddWidget<SliderWidget>(out var sizeSlider, "Metric Size") && sizeSlider is not null)
        {
            // The limits come before the value, so the saved size is set against this range and
            // not the slider's earlier one.
            sizeSlider.MinValue = 0.1f;
            sizeSlider.MaxValue = 2.5f;
            sizeSlider.Value = save.SizeFactor;
            sizeSlider.OnValueChanged += SetSize;
            // The handler was attached after the value was set, so the size is applied by hand. It
            // is read back from the slider, so a size the slider has limited is also the one
            // stored.
            SetSize(sizeSlider.Value);
        }
        if (menu.TryAddWidget<TumblerWidget>(out var drag, "Drag status:") && drag is not null)
        {
            drag.SetValueWithoutNotify(save.IsDrag);
            drag.OnValueChanged += SetDragStatus;
            // Keeps the saved position in step with each drag the overlay reports.
            overlay.OnWidgetDrag += p => save.Position = new SerializableVector3(p);
            // The switch was set silently, so the overlay has to be told here.
            SetDragStatus(drag.Value);
            // Comes after the first placement above, so a new save moves to the computed corner
            // and not to an unset position.
            overlay.MoveTo(save.Position.ToVector3());
        }
        if (menu.TryAddWidget<TumblerWidget>(out var active, "Active status:") && active is not null)
        {
            active.SetValueWithoutNotify(save.IsActive);
            active.OnValueChanged += SetActiveStatus;
            SetActiveStatus(save.IsActive);
        }
        // Without a group the three controls stay directly on the page and still work.
        if (group is null) return;
        // The nesting order is active, size, drag, which differs from the order in which they were
        // made.
        if (active is not null) group.AddNestedWidget(active);
        if (sizeSlider is not null) group.AddNestedWidget(sizeSlider);
        if (drag is not null) group.AddNestedWidget(drag);
    }

    /// <summary>
    /// Like the two methods after it, changes the overlay and then records the value; without an
    /// overlay just the record changes.
    /// </summary>
    private void SetSize(float value)
    {
        systemMetricWidget?.SetSize(value);
        systemMetricWidgetSave.Data.SizeFactor = value;
    }

    private void SetDragStatus(bool value)
    {
        systemMetricWidget?.SetDragStatus(value);
        systemMetricWidgetSave.Data.IsDrag = value;
    }

    private void SetActiveStatus(bool value)
    {
        // Switches the object off instead of removing it, so its size and position are still there
        // when it is shown again.
        systemMetricWidget?.SceneObject.SetActive(value);
        systemMetricWidgetSave.Data.IsActive = value;
    }
}
