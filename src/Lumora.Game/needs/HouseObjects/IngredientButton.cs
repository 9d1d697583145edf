using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Widgets;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>One button of the fridge's menu: an ingredient (or, in recipe mode, a dish) that a tap toggles in and out of the fridge's selection.</summary>
public class IngredientButton : Component
{
    public float normalScale = 0.55f, selectScale = 0.65f;

    /// <summary>What the button stands for; empty on a cleared button.</summary>
    public string ingredientName = "";

    public SpriteRenderer? icon;

    /// <summary>The "selected" mark.</summary>
    public SceneObject? inIcon;

    public bool inside;

    public Frige? frige;

    public SceneObject? namePlate, greenPlateBackground;

    /// <summary>The button's label; optional.</summary>
    public SceneObject? lblName;

    public SpriteButton? button;

    public bool selected => inside;

    /// <summary>The tap on the button: ignored while it is hidden or cleared.</summary>
    public void Switch()
    {
        if (!SceneObject.ActiveInHierarchy || string.IsNullOrEmpty(ingredientName)) return;
        SetInsideState(!inside);
        if (!frige.IsAlive()) return;
        if (inside) frige.AddIngredient(this);
        else frige.RemoveIngredient(this);
    }

    public void SetInsideState(bool state)
    {
        inside = state;
        if (inIcon.IsAlive()) inIcon.SetActive(state);
        var s = state ? selectScale : normalScale;
        Transform.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>Unselects the button without telling the fridge.</summary>
    public void Clear() => SetInsideState(false);

    /// <summary>Shows <paramref name="ingredient"/> on the button; none clears and disables it.</summary>
    public void Apply(Frige.Ingredient? ingredient)
    {
        Show(ingredient?.icon, ingredient?.ingredient, ingredient is not null);
        if (namePlate.IsAlive()) namePlate.SetActive(ingredient is not null);
    }

    /// <summary>Shows <paramref name="receipt"/>'s dish on the button; none clears and disables it.</summary>
    public void Apply(Frige.Receipt? receipt)
    {
        Show(receipt?.resultIcon, receipt?.foodName, receipt is not null);
        if (namePlate.IsAlive()) namePlate.SetActive(false);
    }

    /// <summary>The label's text, when the label can show one.</summary>
    public void SetLabel(string text)
    {
        if (lblName.IsAlive() && lblName.GetComponent<IText>() is { } label) label.text = text;
    }

    private void Show(Sprite? sprite, string? name, bool on)
    {
        if (button.IsAlive()) button.Enabled = on;
        if (icon.IsAlive())
        {
            icon.Enabled = on;
            icon.Sprite = sprite;
        }
        ingredientName = name ?? "";
        if (!on) Clear();
    }
}
