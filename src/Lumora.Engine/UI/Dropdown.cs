using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// A choice among text options. The caption shows the selected option; a click opens the list: a
/// copy of the inactive <see cref="Template"/> (which gets a canvas of its own with override
/// sorting, order 30000 unless it carries a canvas already) holding one copy of the template's item
/// (the toggle above <see cref="ItemText"/>) per option, stacked downwards by the item's height,
/// behind which a full-screen blocker closes the list on a click elsewhere. Choosing an item sets
/// <see cref="Value"/> and closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>One option: its text and an optional picture.</summary>
    [Serializable]
    public sealed class OptionData
    {
        public string text = string.Empty;
        public Sprite? image;

        public OptionData()
        {
        }

        public OptionData(string text)
        {
            this.text = text ?? string.Empty;
        }
    }

    /// <summary>The order given to a list template that has no canvas of its own.</summary>
    public const int ListSortingOrder = 30000;

    [EditorField] private Text? captionText;
    [EditorField] private RectTransform? template;
    [EditorField] private Text? itemText;
    [EditorField] private List<OptionData> options = new();
    [EditorField] private int value;

    private SceneObject? list;
    private SceneObject? blocker;

    /// <summary>Raised with the new index whenever <see cref="Value"/> changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public event Action<int>? ValueChanged;

    public Text? CaptionText
    {
        get => captionText;
        set { captionText = value; RefreshShownValue(); }
    }

    public RectTransform? Template
    {
        get => template;
        set => template = value;
    }

    public Text? ItemText
    {
        get => itemText;
        set => itemText = value;
    }

    /// <summary>The options; after changing the list itself call <see cref="RefreshShownValue"/>.</summary>
    public List<OptionData> Options => options;

    /// <summary>The selected index, clamped to the options (0 without options).</summary>
    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    public bool IsExpanded => list.IsAlive();

    /// <summary>The opened list's object while it is open (for tests and tools).</summary>
    public SceneObject? ListObject => list.IsAlive() ? list : null;

    public void SetValueWithoutNotify(int index) => Set(index, false);

    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IReadOnlyList<string> texts)
    {
        for (var i = 0; i < texts.Count; i++) options.Add(new OptionData(texts[i]));
        RefreshShownValue();
    }

    /// <summary>Shows the selected option's text in the caption.</summary>
    public void RefreshShownValue()
    {
        if (!captionText.IsAlive()) return;
        captionText.Value = options.Count > 0 && value >= 0 && value < options.Count ? options[value].text : string.Empty;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) Show();
    }

    /// <summary>Opens the list (nothing happens while it is open, or without a template or options).</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractable() || Scene is not { } scene) return;
        if (!template.IsAlive() || options.Count == 0) return;
        var item = FindItem();
        if (item is null)
        {
            Log.Warning($"[UI] Dropdown '{SceneObject.Path}' has no item toggle above its item text in its template.");
            return;
        }
        var templateObject = template.SceneObject;
        if (templateObject.GetComponent<Canvas>() is null)
        {
            var canvas = templateObject.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = ListSortingOrder;
        }
        if (templateObject.GetComponent<GraphicRaycaster>() is null) templateObject.AddComponent<GraphicRaycaster>();

        var itemPath = RelativePath(templateObject, item.SceneObject);
        var copy = scene.Instantiate(templateObject, templateObject.Parent);
        copy.Name = "Dropdown List";
        list = copy;
        var copyItem = copy.Find(itemPath);
        if (copyItem is null)
        {
            scene.Destroy(copy);
            list = null;
            return;
        }
        CreateBlocker(scene, copy);
        copy.SetActive(true);
        var order = copy.GetComponent<Canvas>()?.SortingOrder ?? ListSortingOrder;
        if (blocker.IsAlive() && blocker.GetComponent<Canvas>() is { } blockerCanvas) blockerCanvas.SortingOrder = order - 1;

        var itemRect = RectTransform.Of(copyItem);
        var itemHeight = itemRect.Rect.Height;
        var start = itemRect.AnchoredPosition;
        var itemTextPath = itemText.IsAlive() ? RelativePath(item.SceneObject, itemText.SceneObject) : null;
        var itemParent = copyItem.Parent!;
        for (var i = 0; i < options.Count; i++)
        {
            var index = i;
            var row = scene.Instantiate(copyItem, itemParent);
            row.Name = "Item " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + options[i].text;
            row.SetActive(true);
            RectTransform.Of(row).AnchoredPosition = start - new System.Numerics.Vector2(0, itemHeight * i);
            if (itemTextPath is not null && row.Find(itemTextPath)?.GetComponent<Text>() is { } label) label.Value = options[i].text;
            else if (itemTextPath == string.Empty && row.GetComponent<Text>() is { } ownLabel) ownLabel.Value = options[i].text;
            if (row.GetComponent<Toggle>() is { } toggle)
            {
                toggle.SetIsOnWithoutNotify(i == value);
                toggle.ValueChanged += _ => Choose(index);
            }
        }
        copyItem.SetActive(false);
        var content = RectTransform.Of(itemParent);
        if (!ReferenceEquals(content.SceneObject, copy))
        {
            var size = content.SizeDelta;
            size.Y = itemHeight * options.Count;
            content.SizeDelta = size;
        }
    }

    /// <summary>Closes the list if it is open.</summary>
    public void Hide()
    {
        if (Scene is not { } scene) return;
        if (list.IsAlive()) scene.Destroy(list);
        if (blocker.IsAlive()) scene.Destroy(blocker);
        list = null;
        blocker = null;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Set(value, false);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    private void Choose(int index)
    {
        Value = index;
        Hide();
    }

    private void Set(int index, bool notify)
    {
        var clamped = options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
        var changed = clamped != value;
        value = clamped;
        RefreshShownValue();
        if (changed && notify) ValueChanged?.Invoke(value);
    }

    private Toggle? FindItem()
    {
        if (!itemText.IsAlive()) return template!.SceneObject.GetComponentInChildren<Toggle>(includeInactive: true);
        for (var o = itemText.SceneObject; o is not null && !ReferenceEquals(o, template!.SceneObject); o = o.Parent)
            if (o.GetComponent<Toggle>() is { } t) return t;
        return null;
    }

    private void CreateBlocker(Scene scene, SceneObject listObject)
    {
        var root = SceneObject.GetComponentInParent<Canvas>(includeInactive: true)?.RootCanvas;
        if (root is null) return;
        var b = scene.CreateObject("Blocker", root.SceneObject);
        var rt = RectTransform.Of(b);
        rt.AnchorMin = System.Numerics.Vector2.Zero;
        rt.AnchorMax = System.Numerics.Vector2.One;
        rt.SizeDelta = System.Numerics.Vector2.Zero;
        var canvas = b.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = (listObject.GetComponent<Canvas>()?.SortingOrder ?? ListSortingOrder) - 1;
        b.AddComponent<GraphicRaycaster>();
        b.AddComponent<Image>().Color = Color.Clear;
        b.AddComponent<Button>().Clicked += Hide;
        blocker = b;
    }

    private static string RelativePath(SceneObject ancestor, SceneObject descendant)
    {
        var parts = new List<string>();
        for (var o = descendant; o is not null && !ReferenceEquals(o, ancestor); o = o.Parent) parts.Add(o.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
