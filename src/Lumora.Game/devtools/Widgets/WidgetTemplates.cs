/*
 * Builds widget templates as object trees in code and returns their widget components in one list.
 * Build makes the common controls, then passes the list to AddMetricTemplates, which appends its
 * own. Row-shaped templates start with Row, fill the control area it hands out and store the parts
 * in the widget's public fields; Group and Separator make their own root instead. SliderControl is
 * shared by the two slider templates and the alpha slider inside the colour template.
 */
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>
/// The code-made templates of the panel's widgets, one per widget type, under an inactive parent.
/// Each is a page row: the label on the left, the control on the right.
/// </summary>
public static partial class WidgetTemplates
{
    /// <summary>Every widget template, made under <paramref name="parent"/>.</summary>
    public static List<Widget> Build(Scene scene, SceneObject parent)
    {
        // The initializer runs in the written order, so the template objects are created under the
        // parent in that order too. Widget types that share a generic method still need an entry
        // each, because templates are matched by exact type.
        var all = new List<Widget>
        {
            Button(scene, parent), Tumbler(scene, parent), Dropdown(scene, parent), Switch(scene, parent),
            Slider<SliderWidget>(scene, parent), Slider<SliderIntWidget>(scene, parent), Input<InputWidget>(scene, parent, UiBuild.RowHeight),
            Input<TextFieldWidget>(scene, parent, UiBuild.RowHeight * 2), Color(scene, parent), Group(scene, parent),
            Header(scene, parent), Separator(scene, parent),
        };
        AddMetricTemplates(scene, parent, all);
        return all;
    }

    /// <summary>
    /// A partial method without an access modifier can only return void, so its templates come back
    /// through the shared list. If no part of the class implemented it, the call in Build would
    /// vanish without an error.
    /// </summary>
    static partial void AddMetricTemplates(Scene scene, SceneObject parent, List<Widget> all);

    /// <summary>
    /// Names the row after the widget type, puts the widget on the row's own object and hands out
    /// the area for the control. What callers build there lies below the widget's object, and so
    /// belongs to the template that is cloned.
    /// </summary>
    private static T Row<T>(Scene scene, SceneObject parent, out RectTransform control, float height = UiBuild.RowHeight) where T : Widget, new()
    {
        var (row, label, area) = UiBuild.WidgetRow(scene, parent, typeof(T).Name, height);
        var widget = row.SceneObject.AddComponent<T>();
        widget.label = label;
        control = area;
        return widget;
    }

    private static ButtonWidget Button(Scene scene, SceneObject parent)
    {
        var w = Row<ButtonWidget>(scene, parent, out var control);
        (w.button, _, w.caption) = UiBuild.Button(scene, control.SceneObject, "Button", "Button", UiBuild.Control);
        return w;
    }

    private static TumblerWidget Tumbler(Scene scene, SceneObject parent)
    {
        var w = Row<TumblerWidget>(scene, parent, out var control);
        var box = UiBuild.Rect(scene, control.SceneObject, "Switch", Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(120, 0));
        var (button, image, _) = UiBuild.Button(scene, box.SceneObject, "Button", string.Empty, UiBuild.Control);
        w.button = button;
        w.background = image;
        // On takes the right half of the 120 wide box and Off the left half. Neither takes pointer
        // hits, so a click lands on the button's image beneath them.
        w.indicatorOn = UiBuild.Panel(scene, image.SceneObject, "On", UiBuild.Accent, 6);
        w.indicatorOn.RectTransform.AnchorMin = new Vector2(0.5f, 0);
        w.indicatorOn.RaycastTarget = false;
        w.indicatorOff = UiBuild.Panel(scene, image.SceneObject, "Off", UiBuild.Row, 6);
        w.indicatorOff.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        w.indicatorOff.RaycastTarget = false;
        return w;
    }

    private static DropdownWidget Dropdown(Scene scene, SceneObject parent)
    {
        var w = Row<DropdownWidget>(scene, parent, out var control);
        var (_, image, caption) = UiBuild.Button(scene, control.SceneObject, "Dropdown", string.Empty, UiBuild.Field);
        // Only the builder's image and caption are wanted. Its Button is destroyed at once, so the
        // object no longer has one when the Dropdown is added to it.
        scene.DestroyImmediate(image.SceneObject.GetComponent<Button>()!);
        caption.Color = UiBuild.FieldText;
        var dropdown = image.SceneObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = image;
        dropdown.CaptionText = caption;

        // Hangs below the control: both vertical anchors are on its bottom edge and the offsets
        // run from -RowHeight to 0. With the pivot at the top, a change of height extends the list
        // downwards.
        var list = UiBuild.Rect(scene, image.SceneObject, "Template", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, -UiBuild.RowHeight), Vector2.Zero);
        list.Pivot = new Vector2(0.5f, 1);
        list.SceneObject.AddComponent<Canvas>();
        list.SceneObject.AddComponent<DropdownTemplateFixer>();
        var item = UiBuild.Rect(scene, list.SceneObject, "Item", new Vector2(0, 1), Vector2.One, new Vector2(0, -UiBuild.RowHeight), Vector2.Zero);
        var itemBack = item.SceneObject.AddComponent<Image>();
        itemBack.Color = UiBuild.Field;
        var toggle = item.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = itemBack;
        var itemText = UiBuild.Label(UiBuild.Fill(scene, item.SceneObject, "Text", 8).SceneObject, string.Empty, TextAnchor.MiddleCenter);
        itemText.Color = UiBuild.FieldText;
        // The list needs its own inactive state: the template parent is inactive too, but a clone
        // shown on a page would otherwise appear with its list open.
        list.SceneObject.SetActive(false);
        dropdown.Template = list;
        dropdown.ItemText = itemText;
        w.dropdown = dropdown;
        return w;
    }

    private static SwitchWidget Switch(Scene scene, SceneObject parent)
    {
        var w = Row<SwitchWidget>(scene, parent, out var control);
        var left = UiBuild.Rect(scene, control.SceneObject, "Left", Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(80, 0));
        w.leftButton = UiBuild.Button(scene, left.SceneObject, "Button", "<", UiBuild.Control).Button;
        var right = UiBuild.Rect(scene, control.SceneObject, "Right", new Vector2(1, 0), Vector2.One, new Vector2(-80, 0), Vector2.Zero);
        w.rightButton = UiBuild.Button(scene, right.SceneObject, "Button", ">", UiBuild.Control).Button;
        // 90 on both sides clears the 80 wide buttons with a gap of 10; a control 600 wide leaves
        // 420 for the text.
        var text = UiBuild.Rect(scene, control.SceneObject, "Selected", Vector2.Zero, Vector2.One, new Vector2(90, 0), new Vector2(-90, 0));
        w.selectedText = UiBuild.Label(text.SceneObject, string.Empty, TextAnchor.MiddleCenter);
        return w;
    }

    /// <summary>
    /// Lays out min text, track, max text and value text from left to right with gaps of 10. In a
    /// control 800 wide they cover 0 to 70, 80 to 600, 610 to 680 and 690 to 800, so widening one
    /// means moving its neighbours' offsets too.
    /// </summary>
    private static Slider SliderControl(Scene scene, RectTransform control, out Text min, out Text max, out Text value)
    {
        var minRect = UiBuild.Rect(scene, control.SceneObject, "Min", Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(70, 0));
        min = UiBuild.Label(minRect.SceneObject, string.Empty, TextAnchor.MiddleCenter, 24);
        var maxRect = UiBuild.Rect(scene, control.SceneObject, "Max", new Vector2(1, 0), Vector2.One, new Vector2(-190, 0), new Vector2(-120, 0));
        max = UiBuild.Label(maxRect.SceneObject, string.Empty, TextAnchor.MiddleCenter, 24);
        var valueRect = UiBuild.Rect(scene, control.SceneObject, "Value", new Vector2(1, 0), Vector2.One, new Vector2(-110, 0), Vector2.Zero);
        value = UiBuild.Label(valueRect.SceneObject, string.Empty, TextAnchor.MiddleCenter);
        var track = UiBuild.Rect(scene, control.SceneObject, "Track", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(80, -8), new Vector2(-200, 8));
        var back = track.SceneObject.AddComponent<Image>();
        back.Color = UiBuild.Control;
        var fill = UiBuild.Fill(scene, track.SceneObject, "Fill");
        fill.SceneObject.AddComponent<Image>().Color = UiBuild.Accent;
        var handleArea = UiBuild.Fill(scene, track.SceneObject, "Handle Area");
        // 28 wide and centred on the left edge of its area; it reaches 14 above and below the 16
        // high track, which makes it 44 high.
        var handle = UiBuild.Rect(scene, handleArea.SceneObject, "Handle", Vector2.Zero, new Vector2(0, 1), new Vector2(-14, -14), new Vector2(14, 14));
        handle.SceneObject.AddComponent<Image>().Color = UiBuild.Field;
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = back;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    private static T Slider<T>(Scene scene, SceneObject parent) where T : SliderWidgetBase, new()
    {
        var w = Row<T>(scene, parent, out var control);
        w.slider = SliderControl(scene, control, out var min, out var max, out var value);
        (w.minValue, w.maxValue, w.sliderValue) = (min, max, value);
        return w;
    }

    private static T Input<T>(Scene scene, SceneObject parent, float height) where T : InputWidget, new()
    {
        var w = Row<T>(scene, parent, out var control, height);
        var back = UiBuild.Panel(scene, control.SceneObject, "Field", UiBuild.Field);
        var field = back.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = back;
        // Only the exact type TextFieldWidget, two rows high, starts its text at the top. The
        // placeholder copies this alignment so that both texts begin at the same spot.
        var text = UiBuild.Label(UiBuild.Fill(scene, back.SceneObject, "Text", 10).SceneObject, string.Empty, typeof(T) == typeof(TextFieldWidget) ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft);
        text.Color = UiBuild.FieldText;
        var placeholder = UiBuild.Label(UiBuild.Fill(scene, back.SceneObject, "Placeholder", 10).SceneObject, string.Empty, text.Alignment);
        placeholder.Color = UiBuild.FieldText with { A = 0.5f };
        field.TextComponent = text;
        field.Placeholder = placeholder;
        w.inputField = field;
        return w;
    }

    private static ColorWidget Color(Scene scene, SceneObject parent)
    {
        var w = Row<ColorWidget>(scene, parent, out var control, UiBuild.RowHeight * 2);
        // The swatch keeps the upper half and the alpha slider the lower, each drawn back 4 from
        // the middle, which leaves a gap of 8.
        var swatch = UiBuild.Rect(scene, control.SceneObject, "Swatch", new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0, 4), Vector2.Zero);
        w.swatch = swatch.SceneObject.AddComponent<Image>();
        var alpha = UiBuild.Rect(scene, control.SceneObject, "Alpha", Vector2.Zero, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(0, -4));
        var alphaLabel = UiBuild.Rect(scene, alpha.SceneObject, "Label", Vector2.Zero, new Vector2(0.2f, 1));
        // A complete SliderWidget without a row of its own: its label gets a fifth of the width
        // and its control the rest. It is reached through alphaSlider and is not in the list Build
        // returns.
        var slider = alpha.SceneObject.AddComponent<SliderWidget>();
        slider.label = UiBuild.Label(alphaLabel.SceneObject, string.Empty, outline: true);
        var area = UiBuild.Rect(scene, alpha.SceneObject, "Control", new Vector2(0.2f, 0), Vector2.One);
        slider.slider = SliderControl(scene, area, out var min, out var max, out var value);
        (slider.minValue, slider.maxValue, slider.sliderValue) = (min, max, value);
        w.alphaSlider = slider;
        return w;
    }

    private static GroupWidget Group(Scene scene, SceneObject parent)
    {
        var root = scene.CreateObject(nameof(GroupWidget), parent).AddComponent<RectTransform>();
        var layout = root.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6;
        layout.ChildForceExpandHeight = false;
        var w = root.SceneObject.AddComponent<GroupWidget>();
        var (header, label, _) = UiBuild.WidgetRow(scene, root.SceneObject, "Header");
        header.GetComponent<Image>()!.Color = UiBuild.Control;
        // The header's button sits on this same object and is clicked through this image, which
        // must therefore take pointer hits.
        header.GetComponent<Image>()!.RaycastTarget = true;
        w.headerButton = header.SceneObject.AddComponent<Button>();
        w.headerButton.TargetGraphic = header.GetComponent<Image>();
        label.RectTransform.AnchorMax = Vector2.One;
        w.label = label;
        var body = scene.CreateObject("Body", root.SceneObject).AddComponent<RectTransform>();
        var bodyLayout = body.SceneObject.AddComponent<VerticalLayoutGroup>();
        bodyLayout.Spacing = 6;
        bodyLayout.ChildForceExpandHeight = false;
        bodyLayout.Padding = new RectOffset(32, 0, 0, 0);
        // Both fields point to one object, so switching it off also hides whatever has been put
        // into it.
        w.groupObject = body.SceneObject;
        w.container = body.SceneObject;
        return w;
    }

    private static HeaderWidget Header(Scene scene, SceneObject parent)
    {
        var w = Row<HeaderWidget>(scene, parent, out _);
        w.GetComponent<Image>()!.Color = UiBuild.Control;
        // The control area stays empty, so the label may run over the whole row.
        w.label!.RectTransform.AnchorMax = Vector2.One;
        return w;
    }

    private static SeparatorWidget Separator(Scene scene, SceneObject parent)
    {
        var rt = scene.CreateObject(nameof(SeparatorWidget), parent).AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(0, 24);
        var layout = rt.SceneObject.AddComponent<LayoutElement>();
        // Equal minimum and preferred heights ask a layout group for exactly 24. The widget's
        // label stays unset, which Widget.Initialize allows.
        layout.MinHeight = layout.PreferredHeight = 24;
        var w = rt.SceneObject.AddComponent<SeparatorWidget>();
        w.ownRect = rt;
        return w;
    }
}
