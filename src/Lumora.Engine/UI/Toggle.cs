using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// An on/off control: a click flips it; its <see cref="Graphic"/> (the check mark) shows only while
/// it is on. In a <see cref="ToggleGroup"/> at most one toggle is on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [EditorField] private bool isOn;
    [EditorField] private Graphic? graphic;
    [EditorField] private ToggleGroup? group;

    /// <summary>Raised with the new state whenever <see cref="IsOn"/> changes (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>The graphic shown while on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowState();
        }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value)) return;
            group?.Remove(this);
            group = value;
            if (IsActiveAndEnabled) group?.Add(this);
            if (isOn && group is not null && IsActiveAndEnabled) group.NotifyToggleOn(this, true);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsOn = !isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (group.IsAlive())
        {
            group.Add(this);
            if (isOn) group.NotifyToggleOn(this, false);
        }
        ShowState();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (group.IsAlive()) group.Remove(this);
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        if (!value && group.IsAlive() && group.IsActiveAndEnabled && !group.AllowSwitchOff && IsActiveAndEnabled)
        {
            // The last toggle on in a group that must keep one stays on.
            var othersOn = false;
            var toggles = group.Toggles;
            for (var i = 0; i < toggles.Count; i++)
                if (!ReferenceEquals(toggles[i], this) && toggles[i].IsOn) othersOn = true;
            if (!othersOn) return;
        }
        isOn = value;
        if (value && group.IsAlive() && IsActiveAndEnabled) group.NotifyToggleOn(this, notify);
        ShowState();
        if (notify) ValueChanged?.Invoke(isOn);
    }

    private void ShowState()
    {
        if (!graphic.IsAlive()) return;
        graphic.Tint = graphic.Tint with { A = isOn ? 1f : 0f };
    }
}
