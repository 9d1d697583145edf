using Lumora.Engine.UI;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>
/// A choice stepped through with a left and a right button. Each selection raises
/// <see cref="OnChanged"/>, <see cref="OnValueChanged"/> and <see cref="OnIndexChanged"/>, in that
/// order; the left button wraps from the first option to the last, the right from the last to the first.
/// </summary>
public sealed class SwitchWidget : Widget
{
    public Button? leftButton;

    public Button? rightButton;

    public Text? selectedText;

    private IReadOnlyList<string>? options;
    private int current = -1;

    public event Action<int, string?>? OnChanged;

    public event Action<string?>? OnValueChanged;

    public event Action<int>? OnIndexChanged;

    /// <summary>Setting the options clears the selection and the shown text.</summary>
    public IReadOnlyList<string>? Options
    {
        get => options;
        set
        {
            options = value is null ? null : value.ToArray();
            current = -1;
            if (selectedText is not null) selectedText.Value = string.Empty;
        }
    }

    public int SelectedIndex
    {
        get => current;
        set
        {
            SelectWithoutNotify(value);
            var option = GetCurrentOption();
            OnChanged?.Invoke(current, option);
            OnValueChanged?.Invoke(option);
            OnIndexChanged?.Invoke(current);
        }
    }

    /// <summary>The selected option; setting selects the first equal option, or -1 when there is none.</summary>
    public string? SelectedValue
    {
        get => GetCurrentOption();
        set
        {
            var index = -1;
            if (options is not null)
                for (var i = 0; i < options.Count; i++)
                    if (string.Equals(options[i], value, StringComparison.Ordinal))
                    {
                        index = i;
                        break;
                    }
            SelectedIndex = index;
        }
    }

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        if (leftButton is not null) leftButton.Clicked += MoveLeft;
        if (rightButton is not null) rightButton.Clicked += MoveRight;
    }

    public void SetOptions(IReadOnlyList<string>? values) => Options = values;

    public string? GetCurrentOption() => options is not null && current >= 0 && current < options.Count ? options[current] : null;

    public void SelectWithoutNotify(int index)
    {
        current = index;
        if (selectedText is not null) selectedText.Value = GetCurrentOption() ?? string.Empty;
    }

    public void MoveLeft()
    {
        if (options is null) return;
        var last = options.Count - 1;
        var next = current - 1;
        SelectedIndex = next < 0 ? last : Math.Min(next, last);
    }

    public void MoveRight()
    {
        if (options is null) return;
        var next = current + 1;
        SelectedIndex = next > 0 && next < options.Count ? next : 0;
    }

    public static SwitchWidget? Create(DevMenu devMenu, string? label, Action<int, string?>? onChangeCallback = null, GroupWidget? group = null, IReadOnlyList<string>? options = null)
    {
        var widget = devMenu.AddWidget<SwitchWidget>(label);
        if (widget is null) return null;
        if (options is not null) widget.Options = options;
        if (onChangeCallback is not null) widget.OnChanged += onChangeCallback;
        group?.AddNestedWidget(widget);
        return widget;
    }
}
