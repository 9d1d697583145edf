using System.Numerics;
using System.Runtime.CompilerServices;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Widgets;

/// <summary>
/// The material of a UI graphic: a shader with named float, colour and texture-placement
/// properties and keywords. Graphics have none until one is set with <see cref="Set"/>; the
/// platform's default UI material is then used, named <see cref="DefaultName"/>. Property ids come
/// from <see cref="PropertyToID"/>. Main thread only.
/// </summary>
public sealed class UIMaterial
{
    /// <summary>The name of the platform's default UI material.</summary>
    public const string DefaultName = "UI/Default";

    private static readonly Dictionary<string, int> propertyIds = new(StringComparer.Ordinal);
    private static readonly ConditionalWeakTable<Graphic, UIMaterial> materials = new();

    private readonly Dictionary<int, float> floats = new();
    private readonly Dictionary<int, Color> colors = new();
    private readonly Dictionary<int, (Vector2 Offset, Vector2 Scale)> textures = new();
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    public UIMaterial(UIShader? shader)
    {
        Shader = shader;
    }

    public UIShader? Shader { get; }

    public string Name { get; set; } = "";

    /// <summary>The id of a property name, the same for every material.</summary>
    public static int PropertyToID(string name)
    {
        if (!propertyIds.TryGetValue(name, out var id)) propertyIds[name] = id = propertyIds.Count + 1;
        return id;
    }

    /// <summary>The material set on a graphic, or null while it uses the platform default.</summary>
    public static UIMaterial? Of(Graphic graphic) => materials.TryGetValue(graphic, out var m) ? m : null;

    /// <summary>Sets (or, with null, takes off) a graphic's material.</summary>
    public static void Set(Graphic graphic, UIMaterial? material)
    {
        materials.Remove(graphic);
        if (material is not null) materials.Add(graphic, material);
    }

    public void SetFloat(int id, float value) => floats[id] = value;

    public void SetFloat(string name, float value) => SetFloat(PropertyToID(name), value);

    public float GetFloat(int id) => floats.TryGetValue(id, out var v) ? v : 0f;

    public float GetFloat(string name) => GetFloat(PropertyToID(name));

    public void SetColor(string name, Color value) => colors[PropertyToID(name)] = value;

    /// <summary>The colour; white when it was never set.</summary>
    public Color GetColor(string name) => colors.TryGetValue(PropertyToID(name), out var c) ? c : Color.White;

    public void SetTextureOffset(string name, Vector2 offset) => textures[PropertyToID(name)] = (offset, GetTextureScale(name));

    public void SetTextureScale(string name, Vector2 scale) => textures[PropertyToID(name)] = (GetTextureOffset(name), scale);

    public Vector2 GetTextureOffset(string name) => textures.TryGetValue(PropertyToID(name), out var t) ? t.Offset : Vector2.Zero;

    /// <summary>The texture scale; (1, 1) when it was never set.</summary>
    public Vector2 GetTextureScale(string name) => textures.TryGetValue(PropertyToID(name), out var t) ? t.Scale : Vector2.One;

    public void EnableKeyword(string keyword) => keywords.Add(keyword);

    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public override string ToString() => Name;
}
