using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Widgets;

/// <summary>
/// The base of the colour effects on a UI graphic. When enabled it takes the graphic on its own
/// object and gives it a new material of <see cref="m_Shader"/> named "UISprite/" + the effect's
/// type name, carrying over the old material's colour, texture placement and pixel snapping; when
/// disabled the platform's default material returns. Without a graphic, or without a shader this
/// platform can draw, it writes a warning and disables itself.
/// </summary>
public abstract class UISpriteColorBase : Component
{
    public UIShader? m_Shader;

    /// <summary>The UI graphic on the same object, taken when enabled.</summary>
    [NonSerialized] public Graphic? graphic;

    /// <summary>The effect's material while it is enabled.</summary>
    protected UIMaterial? material;

    public UIMaterial? Material => material;

    protected override void OnEnable()
    {
        graphic = GetComponent<Graphic>();
        if (graphic is null)
        {
            Log.Warning($"'{GetType().Name}' without UISpriteRenderer, disabled.");
            Enabled = false;
            return;
        }
        if (!CreateMaterial()) return;
        Initialize();
    }

    protected override void Update()
    {
        if (graphic.IsAlive() && material is not null) UpdateMaterial(material);
    }

    protected override void OnDisable()
    {
        if (graphic.IsAlive() && UIMaterial.Of(graphic) is { } current && current.Name != UIMaterial.DefaultName) UIMaterial.Set(graphic, null);
        material = null;
    }

    /// <summary>Called once the material exists (look up property ids here).</summary>
    protected virtual void Initialize()
    {
    }

    /// <summary>Writes the effect's values into its material, every frame.</summary>
    protected abstract void UpdateMaterial(UIMaterial target);

    private bool CreateMaterial()
    {
        var typeName = GetType().Name.Replace("UISpriteColorBase.", "", StringComparison.Ordinal);
        if (m_Shader is null)
        {
            Log.Warning($"Failed to load 'Shader', {typeName} disabled.");
            Enabled = false;
            return false;
        }
        if (!m_Shader.isSupported)
        {
            Log.Warning($"Shader 'Shader' not supported, {typeName} disabled.");
            Enabled = false;
            return false;
        }
        var old = UIMaterial.Of(graphic!);
        var made = new UIMaterial(m_Shader) { Name = "UISprite/" + typeName };
        if (old is not null)
        {
            if (old.IsKeywordEnabled("PIXELSNAP_ON"))
            {
                made.SetFloat("PixelSnap", 1);
                made.EnableKeyword("PIXELSNAP_ON");
            }
            made.SetColor("_Color", old.GetColor("_Color"));
            made.SetTextureOffset("_MainTex", old.GetTextureOffset("_MainTex"));
            made.SetTextureScale("_MainTex", old.GetTextureScale("_MainTex"));
            if (old.IsKeywordEnabled("_BumpMap"))
            {
                made.SetTextureOffset("_BumpMap", old.GetTextureOffset("_BumpMap"));
                made.SetTextureScale("_BumpMap", old.GetTextureScale("_BumpMap"));
            }
        }
        else
        {
            made.SetColor("_Color", Color.White);
            made.SetTextureOffset("_MainTex", Vector2.Zero);
            made.SetTextureScale("_MainTex", Vector2.One);
        }
        material = made;
        UIMaterial.Set(graphic!, made);
        return true;
    }
}
