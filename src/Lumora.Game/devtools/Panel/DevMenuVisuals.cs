/*
 * Builds the panel's object tree in code and stores the main parts in the host's public fields,
 * which the host's launch reads afterwards. Build works from the outside in: canvas, overlay and
 * menu roots, the resizable body with its bars and page area, then the templates. The two private
 * helpers make the prototypes for a tab button and a page, which the TabControl receives. No
 * section gets its tab here; that happens when the host registers its sections.
 */
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Devtools.Widgets;

namespace Lumora.Game.Devtools.Panel;

/// <summary>
/// The panel's visual tree for a host that has no template to copy: a canvas over the game with a
/// top bar (the selected section's name, the close button), the tab strip, the page area, the
/// overlay root, and the sections and widget templates the host registers. The templates sit under
/// an inactive child of the host, so they are never drawn.
/// </summary>
public static class DevMenuVisuals
{
    /// <summary>The sections of the panel, in tab order.</summary>
    public static readonly IReadOnlyList<string> SectionNames = new[] { "Analytics", "Common", "Logs", "Cheats", "Map", "Settings", "Indicators" };

    /// <summary>
    /// The three heights are canvas units, measured against the 1920 x 1080 reference resolution,
    /// and the offsets in Build are derived from them.
    /// </summary>
    private const float TopBarHeight = 96;
    private const float TabsHeight = 72;
    private const float HandleHeight = 18;

    /// <summary>
    /// The host must already be in a scene, otherwise this throws before anything is created.
    /// </summary>
    public static void Build(DevMenu host)
    {
        var scene = host.Scene ?? throw new InvalidOperationException("The developer panel is not in a scene.");
        var root = host.SceneObject;
        RectTransform.Of(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        canvas.ReferenceResolution = new Vector2(1920, 1080);
        canvas.MatchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        host.selfCanvas = canvas;

        // The overlay draws under the open panel, whose pages show the same figures.
        var overlay = UiBuild.Fill(scene, root, "Overlay");
        host.overlayVisualRoot = overlay.SceneObject;
        // Menu is a sibling of Overlay, so switching this root off closes the panel and leaves the
        // overlay widgets on screen.
        var menuRoot = UiBuild.Fill(scene, root, "Menu").SceneObject;
        host.menuVisualRoot = menuRoot;
        // The body is what the handle at its bottom edge resizes, so the game can be seen below it.
        var body = UiBuild.Fill(scene, menuRoot, "Body");
        var menu = body.SceneObject;
        host.background = UiBuild.Panel(scene, menu, "Background", DevMenuSettings.Instance.BackgroundColor);

        var top = UiBuild.Rect(scene, menu, "TopPanel", new Vector2(0, 1), Vector2.One, new Vector2(0, -TopBarHeight), Vector2.Zero);
        host.topPanel = top.SceneObject.AddComponent<Image>();
        // The header ends 140 units from the right edge, 20 short of the close button, which
        // begins at 120.
        var header = UiBuild.Rect(scene, top.SceneObject, "Header", Vector2.Zero, Vector2.One, new Vector2(32, 0), new Vector2(-140, 0));
        var headerText = UiBuild.Label(header.SceneObject, string.Empty, TextAnchor.MiddleLeft, 44, outline: true);
        var close = UiBuild.Rect(scene, top.SceneObject, "Close", new Vector2(1, 0), Vector2.One, new Vector2(-120, 12), new Vector2(-16, -12));
        host.closeButton = UiBuild.Button(scene, close.SceneObject, "Button", "X", UiBuild.Control).Button;

        // The strip runs from 168 to 102 units below the top edge, which makes it 66 high, the
        // same as the tab template's TabsHeight - 6.
        var strip = UiBuild.Rect(scene, menu, "Tabs", new Vector2(0, 1), Vector2.One, new Vector2(16, -TopBarHeight - TabsHeight), new Vector2(-16, -TopBarHeight - 6));
        var stripLayout = strip.SceneObject.AddComponent<HorizontalLayoutGroup>();
        stripLayout.Spacing = 8;
        stripLayout.ChildForceExpandWidth = false;
        // Tabs keep their own width of 230. Seven of them with 8 between take 1658 of the 1888
        // units the strip has on a 1920-wide canvas; an eighth would need 1896.
        stripLayout.ChildControlWidth = false;
        // Pages start 26 units above the bottom edge, 8 clear of the resize handle, and end 178
        // below the top, 10 under the strip.
        var pages = UiBuild.Rect(scene, menu, "Pages", Vector2.Zero, Vector2.One, new Vector2(16, HandleHeight + 8), new Vector2(-16, -TopBarHeight - TabsHeight - 10));
        var handle = UiBuild.Rect(scene, menu, "ResizeHandle", Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, HandleHeight));
        handle.SceneObject.AddComponent<Image>().Color = DevMenuSettings.Instance.TopPanelColor;
        // The handle resizes the body, the parent of the background, bars and pages, so the parts
        // anchored to its edges follow.
        handle.SceneObject.AddComponent<AnchorResizeHandle>().resizedRect = body;

        var templates = scene.CreateObject("Templates", root);
        // Switched off before any template is created beneath it.
        templates.SetActive(false);
        RectTransform.Of(templates);

        var tabs = scene.CreateObject("TabControl", menu).AddComponent<TabControl>();
        tabs.headerText = headerText;
        tabs.tabsButtonsContent = strip.SceneObject;
        tabs.tabsContent = pages.SceneObject;
        tabs.tabButtonPrototype = TabButtonTemplate(scene, templates);
        tabs.tabRectPrototype = PageTemplate(scene, templates);
        host.tabControl = tabs;

        var sections = new SectionsCollection { Name = "DevMenuSections" };
        // A page's BeginGroup must use one of these names with exact case. With an unknown name no
        // section becomes current, so the page's widgets fall back to the first one, "Analytics",
        // with a warning.
        foreach (var name in SectionNames) sections.items.Add(new Section(name));
        host.sections = sections;
        var widgets = new WidgetsCollection { Name = "DevMenuWidgets" };
        widgets.items.AddRange(WidgetTemplates.Build(scene, templates));
        host.widgets = widgets;
    }

    private static TabButton TabButtonTemplate(Scene scene, SceneObject templates)
    {
        var rt = scene.CreateObject("Tab", templates).AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(230, TabsHeight - 6);
        var tab = rt.SceneObject.AddComponent<TabButton>();
        var (button, image, caption) = UiBuild.Button(scene, rt.SceneObject, "Button", string.Empty, UiBuild.Control);
        tab.button = button;
        tab.image = image;
        tab.caption = caption;
        // An 8-unit bar along the tab's bottom edge, handed to the tab as its selected mark.
        var mark = UiBuild.Rect(scene, rt.SceneObject, "Selected", Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 8));
        mark.SceneObject.AddComponent<Image>().Color = UiBuild.Accent;
        tab.selectedObject = mark.SceneObject;
        return tab;
    }

    private static ScrollRect PageTemplate(Scene scene, SceneObject templates)
    {
        var page = UiBuild.Fill(scene, templates, "Page");
        var scroll = page.SceneObject.AddComponent<ScrollRect>();
        var hit = page.SceneObject.AddComponent<Image>();
        // Invisible, but it catches drags between rows so the page scrolls.
        hit.Color = Engine.Rendering.Color.Clear;
        var viewport = UiBuild.Fill(scene, page.SceneObject, "Viewport");
        viewport.SceneObject.AddComponent<RectMask>();
        var content = UiBuild.Rect(scene, viewport.SceneObject, "Content", new Vector2(0, 1), Vector2.One);
        // With the pivot on the top edge, the content grows downwards as rows are added and its
        // first row stays in place.
        content.Pivot = new Vector2(0.5f, 1);
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6;
        layout.ChildForceExpandHeight = false;
        layout.ChildControlHeight = true;
        layout.Padding = new RectOffset(0, 0, 0, 8);
        // Takes the content's height from the rows' preferred heights, which gives the scroll view
        // its range; without it the content would not grow with its rows.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        return scroll;
    }
}
