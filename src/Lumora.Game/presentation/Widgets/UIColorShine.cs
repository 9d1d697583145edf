/*
 * Resolves three property ids once the base class has made the material, then copies the public
 * fields into it at each update, so a new value, such as the position ShineAnimation writes, needs
 * no further call.
 */
namespace Lumora.Game.Presentation.Widgets;

/// <summary>A shine band over a UI graphic: each frame it writes the band's position, width and emission into its material.</summary>
public sealed class UIColorShine : UISpriteColorBase
{
    public string m_LocationPropertyName = "_ShineLocation";

    public string m_ShineWidthPropertyName = "_ShineWidth";

    public string m_EmissionPropertyName = "_EmissionGain";

    public float shinePosition;

    public float shineWidth = 0.01f;

    public float shineEmission = 0.3f;

    [NonSerialized] public int shineLocationParameterID;
    [NonSerialized] public int shineWidthParameterID;
    [NonSerialized] public int shineEmissionParameterID;

    /// <summary>
    /// Runs on each successful enable, so a property name changed while the effect is enabled is
    /// not used until it is enabled again.
    /// </summary>
    protected override void Initialize()
    {
        shineLocationParameterID = UIMaterial.PropertyToID(m_LocationPropertyName);
        shineWidthParameterID = UIMaterial.PropertyToID(m_ShineWidthPropertyName);
        shineEmissionParameterID = UIMaterial.PropertyToID(m_EmissionPropertyName);
    }

    protected override void UpdateMaterial(UIMaterial target)
    {
        target.SetFloat(shineLocationParameterID, shinePosition);
        target.SetFloat(shineWidthParameterID, shineWidth);
        target.SetFloat(shineEmissionParameterID, shineEmission);
    }
}
