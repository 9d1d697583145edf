using System.Globalization;
using System.Text;
using Lumora.Engine.UI;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>
/// The always-on-top overlay: the current frame rate and frame time (each reading covers one
/// frame, unscaled), and the machine's memory in MB, red at 2048 or less, green above 3048, yellow between.
/// </summary>
public sealed class SystemMetricWidget : OverlayWidget
{
    public const string FPS_TEMPLATE = "<color=#80FF00>{0}</color> FPS <color=#80FF00>{1}</color> ms";
    public const string MEMORY_TEMPLATE = "RAM <color=#{0}>{1}</color> mb";
    public const int LOW_MEMORY = 2048;
    public const int MIDDLE_MEMORY = 3048;
    public const float MIN_TIME = 1e-9f;

    private static readonly CompositeFormat FpsFormat = CompositeFormat.Parse(FPS_TEMPLATE);
    private static readonly CompositeFormat MemoryFormat = CompositeFormat.Parse(MEMORY_TEMPLATE);

    public Text? fpsText;

    public Text? memoryText;

    private float frameTime;
    private float minFrameTime = float.MaxValue;
    private float frameRate;
    private float accumulatedTime;
    private int accumulatedFrames;

    public float FrameRate => frameRate;

    public override void Initialize(int index)
    {
        base.Initialize(index);
        var megabytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
        if (memoryText is not null) memoryText.Value = MemoryText(megabytes);
    }

    /// <summary>The memory line for a machine of <paramref name="megabytes"/> MB.</summary>
    public static string MemoryText(long megabytes)
    {
        var colour = megabytes <= LOW_MEMORY ? "FF0000" : megabytes > MIDDLE_MEMORY ? "00FF00" : "FFEB04";
        return string.Format(CultureInfo.InvariantCulture, MemoryFormat, colour, megabytes);
    }

    /// <summary>The frame line for one frame of <paramref name="seconds"/>: a frame of 0 reads as one of <see cref="MIN_TIME"/>.</summary>
    public static string FpsText(float seconds)
    {
        var time = Math.Max(float.IsFinite(seconds) ? seconds : MIN_TIME, MIN_TIME);
        return string.Format(CultureInfo.InvariantCulture, FpsFormat, (1f / time).ToString("F1", CultureInfo.InvariantCulture), (time * 1000).ToString("F1", CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        accumulatedTime += dt;
        accumulatedFrames = accumulatedFrames == int.MaxValue ? 1 : accumulatedFrames + 1;
        minFrameTime = Math.Min(minFrameTime, Math.Max(dt, MIN_TIME));
        accumulatedTime = Math.Max(accumulatedTime, MIN_TIME);
        frameTime = accumulatedTime / accumulatedFrames;
        frameRate = 1f / frameTime;
        if (fpsText is not null) fpsText.Value = FpsText(frameTime);
        accumulatedTime = 0;
        accumulatedFrames = 0;
        minFrameTime = float.MaxValue;
    }
}
