using System.Text.Json;
using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Library;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>
/// A widget whose value record survives restarts, stored as plain JSON under the widget's
/// <see cref="Widget.ID"/>. The stored text is always read as <typeparamref name="TData"/>: a type
/// name in it is never followed.
/// </summary>
public abstract class Widget<TData> : Widget where TData : WidgetData, new()
{
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    /// <summary>The record read at initialisation; none when nothing (or nothing readable) is stored.</summary>
    public TData? data;

    public override void Initialize(Section section)
    {
        base.Initialize(section);
        Deserialize();
    }

    /// <summary>Writes the record under <see cref="Widget.ID"/>.</summary>
    public virtual void SaveData() => Serialize();

    protected void Serialize()
    {
        if (LibraryStorage.Find() is not { } settings) return;
        settings.SetString(ID, data is null ? string.Empty : JsonSerializer.Serialize(data, JsonOptions));
    }

    protected void Deserialize()
    {
        data = null;
        var text = LibraryStorage.Find()?.GetString(ID, string.Empty) ?? string.Empty;
        if (text.Length == 0) return;
        try
        {
            data = JsonSerializer.Deserialize<TData>(text, JsonOptions);
        }
        catch (JsonException e)
        {
            Log.Warning($"[DevMenu] The stored value of {ID} is not a readable {typeof(TData).Name} ({e.Message}); it starts empty.");
        }
    }
}
