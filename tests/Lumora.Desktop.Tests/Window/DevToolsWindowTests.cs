/*
 * Opens the main scene twice over, once as a development build and once as a normal one, and sends
 * the same key chord to both. A run pairs the window with a step delegate that moves a manual
 * clock by one frame before stepping, so chart data depends on the number of steps and not on the
 * speed of the machine. Live state such as chart points and rectangles is read while the window is
 * open, and the saved frames are examined after it closes. Process-wide game state is reset before
 * and after each test.
 */
using System.Numerics;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.Timing;
using Lumora.Engine.UI;
using Lumora.Game.Devtools.Metrics;
using Lumora.Game.Devtools.Panel;
using Lumora.Game.Devtools.Widgets;

using static Lumora.Desktop.Tests.Window.WindowFixtures;

namespace Lumora.Desktop.Tests.Window;

/// <summary>
/// The developer panel in the real window: in a development run the key chord opens it on the
/// metrics page, whose frame-rate chart fills as the auto-update redraws it and whose draw-call
/// chart reads the window's own counter; in a normal run the same chord shows nothing.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class DevToolsWindowTests : IDisposable
{
    private const float FrameTime = 1f / 30f;
    private static readonly KeyCode[] Chord = { KeyCode.LeftControl, KeyCode.LeftShift, KeyCode.D };
    private static readonly Color TopBar = Color.FromBytes(92, 85, 95);
    private readonly FrameFolder folder = new();

    /// <summary>
    /// The reset runs on both sides of a test: here against what earlier tests left in the process,
    /// and in Dispose for the sake of later ones.
    /// </summary>
    public DevToolsWindowTests() => ResetGameProcessState();

    public void Dispose()
    {
        ResetGameProcessState();
        folder.Dispose();
    }

    /// <summary>
    /// Couples the window with the only way these tests advance it. The helpers below go through
    /// Step, so input changes and clock time stay in line.
    /// </summary>
    private sealed record Run(GameWindow Window, Action<string?> Step)
    {
        public void Press(Vector2 screen)
        {
            Window.App.Input.SetPointer(true, screen);
            Step(null);
            Window.App.Input.SetPointer(false, screen);
            Step(null);
        }

        /// <summary>
        /// The keys go down together before one step, so a single frame sees the whole chord, and
        /// come up before the next, so it is not still held afterwards.
        /// </summary>
        public void PressChord()
        {
            foreach (var key in Chord) Window.App.Input.SetKey(key, true);
            Step(null);
            foreach (var key in Chord) Window.App.Input.SetKey(key, false);
            Step(null);
        }
    }

    private Run Open(bool development)
    {
        TestDisplay.Require();
        var clock = new ManualClock();
        var options = new DesktopOptions { DataDirectory = folder["data"], WindowWidth = 1280, WindowHeight = 720, Clock = clock, DevelopmentBuild = development };
        var window = GameWindow.Open(options, out var error);
        Assert.True(window is not null, error);
        window.FeedsWindowInput = false;
        window.App.Scenes.LoadNow("Scenes/Main");
        // The clock moves first, so the frame being stepped already sees 1/30 of a second gone by.
        return new Run(window, shot =>
        {
            clock.Advance(FrameTime);
            window.Step(shot);
        });
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their average is the middle: (100, 200) and
    /// (300, 260) give (200, 230).
    /// </summary>
    private static Vector2 Centre(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>
    /// Takes corner 0 as the lower left and corner 2 as the upper right; the result has its origin
    /// at the bottom, as CountNear expects.
    /// </summary>
    private static RectF ScreenRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new RectF(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    private static int CountNear(Texture frame, ScreenMapping mapping, RectF screenRect, Color colour)
    {
        // Window rows run downwards, so the scan starts from the rectangle's upper edge, YMax. For
        // the bar at (0, 1000, 1920, 80) that is 1080, and at a scale of 2/3 the scan covers rows
        // 0 to 53.
        var topLeft = mapping.ScreenToWindow(new Vector2(screenRect.X, screenRect.YMax));
        var count = 0;
        for (var x = (int)topLeft.X; x < topLeft.X + screenRect.Width * mapping.Scale; x++)
        for (var y = (int)topLeft.Y; y < topLeft.Y + screenRect.Height * mapping.Scale; y++)
            if (x >= 0 && y >= 0 && x < frame.Width && y < frame.Height && Near(colour, frame.GetPixel(x, y))) count++;
        return count;
    }

    [SkippableFact]
    public void InADevelopmentRunTheChordOpensTheMetricsPageWithLiveCharts()
    {
        var early = folder["devtools-early.png"];
        var later = folder["devtools-later.png"];
        RectF chartRect;
        int earlyPoints, laterPoints;
        string drawCallsMax;
        // The var pattern matches whatever Open returns, so the null branch is not taken. It is
        // there to name the run while the using statement owns, and closes, its window.
        using (var run = Open(development: true) is var r ? r.Window : null)
        {
            r.Step(null);
            r.Step(null);
            var menu = run!.App.Scene.FindFirst<DevMenu>()!;
            Assert.False(menu.IsOpen);
            r.PressChord();
            Assert.True(menu.IsOpen);
            Assert.Equal("Analytics", menu.tabControl!.headerText!.Value);

            var page = menu.Behaviours.OfType<AnalyticsBehaviour>().Single();
            var analytics = menu.Sections.Single(s => s.Name == "Analytics");
            var autoupdate = analytics.Widgets.OfType<TumblerWidget>().Single(w => w.Label == "Autoupdate");
            var fpsGroup = analytics.Widgets.OfType<GroupWidget>().Single(w => w.Label == "FPS Metrics");
            // One more step after the panel opens, before the positions of its buttons are read.
            r.Step(null);
            r.Press(Centre(autoupdate.button!.GetComponent<RectTransform>()!));
            Assert.True(page.IsAutoUpdating);
            // The header's centre is worked out only now, after the previous press has been
            // handled, so it is where the header currently stands.
            r.Press(Centre(fpsGroup.headerButton!.GetComponent<RectTransform>()!));
            Assert.False(fpsGroup.IsCollapsed);

            var fpsChart = page.Charts.Single(c => c.Label == "FPS");
            // 37 frames up to the early shot are about 1.2 seconds of clock time; the 46 that
            // follow add about 1.5 more, time enough for further points.
            for (var i = 0; i < 36; i++) r.Step(null);
            r.Step(early);
            earlyPoints = fpsChart.chart!.Points.Length;
            for (var i = 0; i < 45; i++) r.Step(null);
            r.Step(later);
            laterPoints = fpsChart.chart.Points.Length;
            chartRect = ScreenRect(fpsChart.chart.RectTransform);
            drawCallsMax = page.Charts.Single(c => c.Label == "Draw Calls Count").maxValue!.Value;
            // A metric without a reading shows the unavailable text, which is why the draw-call
            // value is compared with the same constant below.
            Assert.Equal(ChartWidget.Unavailable, page.Charts.Single(c => c.Label == "Shadow Casters Count").maxValue!.Value);
        }

        Assert.InRange(earlyPoints, 20, 59);
        Assert.True(laterPoints > earlyPoints, $"the chart had {earlyPoints} points, then {laterPoints}");
        Assert.NotEqual(ChartWidget.Unavailable, drawCallsMax);
        // The text may carry group separators: "1,234" parses as 1234. Signs and spaces are not
        // allowed and would throw.
        Assert.True(long.Parse(drawCallsMax, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture) > 0);

        var mapping = ScreenMapping.Fit(ScreenMapping.ReferenceResolution, new Vector2(1280, 720));
        var frame = TextureLoader.LoadFile(later);
        Assert.True(CountNear(frame, mapping, chartRect, Color.FromBytes(255, 0, 0)) > 50, "the chart's red line is drawn");
        Assert.True(CountNear(frame, mapping, new RectF(0, 1000, 1920, 80), TopBar) > 1000, "the panel's top bar is drawn");
    }

    [SkippableFact]
    public void InANormalRunTheSameChordShowsNothing()
    {
        var before = folder["normal-before.png"];
        var after = folder["normal-after.png"];
        using (var window = Open(development: false) is var r ? r.Window : null)
        {
            r.Step(null);
            r.Step(before);
            r.PressChord();
            r.Step(after);
            Assert.Null(window!.App.Scene.FindFirst<DevMenu>());
        }
        var mapping = ScreenMapping.Fit(ScreenMapping.ReferenceResolution, new Vector2(1280, 720));
        // A few chance matches in the game's own picture are tolerated; the open panel is expected
        // to give more than 1000 in the same strip.
        Assert.True(CountNear(TextureLoader.LoadFile(after), mapping, new RectF(0, 1000, 1920, 80), TopBar) < 100, "no panel bar over the game");
    }
}
