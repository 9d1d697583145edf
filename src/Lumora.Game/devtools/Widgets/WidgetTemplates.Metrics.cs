/*
 * Adds the chart, number, overlay and log templates to the list that Build passes in. Three of
 * them start from the shared Row helper, and the chart and the log then move its anchors to change
 * how label and control share the row. The overlay makes its own root, a box of fixed size without
 * a label. The parts a widget needs later are stored in its public fields.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

public static partial class WidgetTemplates
{
    private const float ChartHeight = 220;

    static partial void AddMetricTemplates(Scene scene, SceneObject parent, List<Widget> all)
    {
        all.Add(Chart(scene, parent));
        all.Add(Number(scene, parent));
        all.Add(Overlay(scene, parent));
        all.Add(Logs(scene, parent));
    }

    private static LogsWidget Logs(Scene scene, SceneObject parent)
    {
        var w = Row<LogsWidget>(scene, parent, out var control, 860);
        // Pulls the label's right anchor to the left edge and starts the control there too, so the
        // console can use the row's whole width.
        w.label!.RectTransform.AnchorMax = new Vector2(0, 1);
        control.AnchorMin = Vector2.Zero;
        var back = UiBuild.Panel(scene, control.SceneObject, "Console", UiBuild.Pressed);
        back.RaycastTarget = false;
        var text = UiBuild.Label(UiBuild.Fill(scene, back.SceneObject, "Text", 12).SceneObject, string.Empty, TextAnchor.LowerLeft, 24);
        text.SupportRichText = true;
        text.WordWrap = true;
        w.console = text;
        return w;
    }

    private static ChartWidget Chart(Scene scene, SceneObject parent)
    {
        var w = Row<ChartWidget>(scene, parent, out var control, ChartHeight);
        // One quarter for the label, three quarters for the control: both values must change
        // together, or the two overlap or leave a gap.
        w.label!.RectTransform.AnchorMax = new Vector2(0.25f, 1);
        control.AnchorMin = new Vector2(0.25f, 0);
        var texts = UiBuild.Rect(scene, control.SceneObject, "Values", Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(200, 0));
        Text Value(string name, float y0, float y1, TextAnchor anchor)
        {
            var rt = UiBuild.Rect(scene, texts.SceneObject, name, new Vector2(0, y0), new Vector2(1, y1));
            return UiBuild.Label(rt.SceneObject, string.Empty, anchor, 26);
        }
        // Max covers the top fifth, Mid is centred on 0.5 and Min covers the bottom fifth; in a
        // control 220 high each band is 44 high.
        w.maxValue = Value("Max", 0.8f, 1, TextAnchor.UpperRight);
        w.midValue = Value("Mid", 0.4f, 0.6f, TextAnchor.MiddleRight);
        w.minValue = Value("Min", 0, 0.2f, TextAnchor.LowerRight);
        // Starts at 216, which is 16 past the 200 wide value column, and stretches to the
        // control's right edge.
        var area = UiBuild.Rect(scene, control.SceneObject, "Chart", Vector2.Zero, Vector2.One, new Vector2(216, 0), Vector2.Zero);
        var chart = area.SceneObject.AddComponent<ChartGraphic>();
        chart.Color = UiBuild.Pressed;
        chart.RaycastTarget = false;
        w.chart = chart;
        return w;
    }

    private static NumericMetricWidget Number(Scene scene, SceneObject parent)
    {
        var w = Row<NumericMetricWidget>(scene, parent, out var control);
        var back = UiBuild.Panel(scene, control.SceneObject, "Field", UiBuild.Pressed);
        var field = back.SceneObject.AddComponent<InputField>();
        field.Interactable = false;
        field.TextComponent = UiBuild.Label(UiBuild.Fill(scene, back.SceneObject, "Text", 10).SceneObject, string.Empty);
        w.inputField = field;
        return w;
    }

    private static SystemMetricWidget Overlay(Scene scene, SceneObject parent)
    {
        var rt = scene.CreateObject(nameof(SystemMetricWidget), parent).AddComponent<RectTransform>();
        // Both anchors sit on the parent's lower-left corner, so SizeDelta is the full size and
        // the anchored position runs from that corner to the box's centre.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(360, 110);
        var w = rt.SceneObject.AddComponent<SystemMetricWidget>();
        var handle = rt.SceneObject.AddComponent<Image>();
        handle.Color = new Color(0, 0, 0, 0.6f);
        handle.RaycastTarget = false;
        w.handleImage = handle;
        Text Line(string name, float y0, float y1)
        {
            // Each line takes half of the box, 55 high, with 14 kept free on both sides: 360 - 28
            // leaves 332 for the text.
            var line = UiBuild.Rect(scene, rt.SceneObject, name, new Vector2(0, y0), new Vector2(1, y1), new Vector2(14, 0), new Vector2(-14, 0));
            var text = UiBuild.Label(line.SceneObject, string.Empty, TextAnchor.MiddleLeft, 30, outline: true);
            text.SupportRichText = true;
            return text;
        }
        w.fpsText = Line("Fps", 0.5f, 1);
        w.memoryText = Line("Memory", 0, 0.5f);
        return w;
    }
}
