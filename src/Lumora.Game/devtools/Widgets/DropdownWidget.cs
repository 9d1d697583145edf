/*
 * Wraps a drop-down control and forwards its selection changes to the listeners. The control holds
 * the options and the selection, so the index and the text are read from it each time and nothing
 * is cached here. Initialising connects the control to the widget's event, so changes made before
 * that are not forwarded.
 */
using Lumora.Engine.UI;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>A drop-down list of texts; a change of the selection raises <see cref="OnValueChanged"/> with the new index.</summary>
public sealed class DropdownWidget : Widget
{
    public Dropdown? dropdown;

    public event Action<int>? OnValueChanged;

    /// <summary>
    /// Reads -1 when there is no control, and writes are then ignored.
    /// </summary>
    public int SelectedIndex
    {
        get => dropdown?.Value ?? -1;
        set
        {
            if (dropdown is not null) dropdown.Value = value;
        }
    }

    /// <summary>The selected option's text; none without options or with the index outside them.</summary>
    public string? SelectedValue
    {
        get
        {
            if (dropdown is null) return null;
            var i = dropdown.Value;
            return i >= 0 && i < dropdown.Options.Count ? dropdown.Options[i].text : null;
        }
    }

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        if (dropdown is not null) dropdown.ValueChanged += i => OnValueChanged?.Invoke(i);
    }

    /// <summary>
    /// Replaces the whole list rather than adding to it; null leaves it empty.
    /// </summary>
    public void SetOptions(IReadOnlyList<string>? options)
    {
        if (dropdown is null) return;
        dropdown.ClearOptions();
        if (options is not null) dropdown.AddOptions(options);
    }

    public void SelectWithoutNotify(int index) => dropdown?.SetValueWithoutNotify(index);

    public static DropdownWidget? Create(DevMenu devMenu, string? label, Action<int>? onValueChangedCallback = null, GroupWidget? group = null, IReadOnlyList<string>? options = null)
    {
        var widget = devMenu.AddWidget<DropdownWidget>(label);
        if (widget is null) return null;
        // Filled before the callback is attached, so nothing raised while filling can reach it.
        if (options is not null) widget.SetOptions(options);
        if (onValueChangedCallback is not null) widget.OnValueChanged += onValueChangedCallback;
        group?.AddNestedWidget(widget);
        return widget;
    }
}
