using Lumora.Game.Core.Library.General;

namespace Lumora.Game.Core.Library.Attributes;

/// <summary>Editor only: shows an object field with a selector. No effect in play.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ObjectSelectorAttribute : Attribute
{
    private bool showPopup;

    /// <summary>Whether the selector opens as a popup; a change is traced through the silent logging wrapper.</summary>
    public bool shouldShowPopup
    {
        get => showPopup;
        set
        {
            showPopup = value;
            CustomDebug.Log("Change to " + (value ? "True" : "False"));
        }
    }
}
