/*
 * Builds the panel's visuals in layers, each helper resting on a simpler one. Rect makes the
 * object and does the anchor arithmetic, Fill calls it with full-parent anchors, and Panel puts a
 * coloured image on a Fill. Button and WidgetRow combine these with Label, which adds text to an
 * object the caller has already made. Nothing is kept between calls: every call creates new
 * objects or components, and the caller holds the results.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Devtools.Panel;

/// <summary>The few shapes the panel's code-made visuals are put together from, in the panel's flat palette.</summary>
internal static class UiBuild
{
    public static readonly Color Row = Color.FromBytes(128, 121, 131);
    public static readonly Color Control = Color.FromBytes(74, 68, 77);
    public static readonly Color Accent = Color.FromBytes(242, 178, 68);
    public static readonly Color Pressed = Color.FromBytes(58, 53, 61);
    public static readonly Color Field = Color.FromBytes(236, 232, 238);
    public static readonly Color FieldText = Color.FromBytes(40, 36, 42);

    public const int FontSize = 30;
    public const float RowHeight = 64;

    /// <summary>A rectangle under <paramref name="parent"/>, anchored from (x0, y0) to (x1, y1) of the parent, inset by the offsets.</summary>
    public static RectTransform Rect(Scene scene, SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        var rt = scene.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        // Offsets are measured from the anchor corners, so their difference is how much larger
        // than the anchored area the rectangle is. Offsets (8, 8) and (-12, -8) give (-20, -16):
        // 20 narrower and 16 lower.
        rt.SizeDelta = offsetMax - offsetMin;
        // With the pivot at the centre, the position is the midpoint of the two offsets; the same
        // pair gives (-2, 0). Another pivot would need a different formula.
        rt.AnchoredPosition = (offsetMin + offsetMax) * 0.5f;
        return rt;
    }

    /// <summary>A rectangle filling its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(Scene scene, SceneObject parent, string name, float inset = 0) =>
        Rect(scene, parent, name, Vector2.Zero, Vector2.One, new Vector2(inset, inset), new Vector2(-inset, -inset));

    public static Image Panel(Scene scene, SceneObject parent, string name, Color color, float inset = 0)
    {
        var image = Fill(scene, parent, name, inset).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(SceneObject on, string value, TextAnchor alignment = TextAnchor.MiddleLeft, int size = FontSize, bool outline = false)
    {
        var text = on.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = alignment;
        // Text lies over the graphic that takes the pointer, such as a button's image, and must
        // let clicks through to it.
        text.RaycastTarget = false;
        if (outline)
        {
            var o = on.AddComponent<Outline>();
            o.EffectDistance = new Vector2(1.5f, -1.5f);
        }
        return text;
    }

    /// <summary>A flat button with a centred caption.</summary>
    public static (Button Button, Image Image, Text Caption) Button(Scene scene, SceneObject parent, string name, string caption, Color color)
    {
        var image = Panel(scene, parent, name, color);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // The caption gets its own child object, inset by 6, so the image stays on the button's
        // object as its target graphic.
        var text = Label(Fill(scene, image.SceneObject, "Caption", 6).SceneObject, caption, TextAnchor.MiddleCenter);
        return (button, image, text);
    }

    /// <summary>A row of the page: fixed height, label on the left 40 %, its control area on the right.</summary>
    public static (RectTransform Row, Text Label, RectTransform Control) WidgetRow(Scene scene, SceneObject parent, string name, float height = RowHeight)
    {
        var row = scene.CreateObject(name, parent).AddComponent<RectTransform>();
        row.SizeDelta = new Vector2(0, height);
        var layout = row.SceneObject.AddComponent<LayoutElement>();
        // Minimum and preferred height match the rectangle's own, so a layout group that reads
        // them arrives at the same row height.
        layout.MinHeight = height;
        layout.PreferredHeight = height;
        var back = row.SceneObject.AddComponent<Image>();
        back.Color = Row;
        back.RaycastTarget = false;
        var labelRect = Rect(scene, row.SceneObject, "Label", Vector2.Zero, new Vector2(0.4f, 1), new Vector2(16, 0), Vector2.Zero);
        var label = Label(labelRect.SceneObject, string.Empty, outline: true);
        // Starts at the 40 % line where the label ends. In a row of the default height 64, the
        // insets of 8 above and below leave a control area 48 high.
        var control = Rect(scene, row.SceneObject, "Control", new Vector2(0.4f, 0), Vector2.One, new Vector2(8, 8), new Vector2(-12, -8));
        return (row, label, control);
    }
}
