namespace Lumora.Engine.Animation.Skeletal;

/// <summary>The sprite a skin shows on one part.</summary>
[Serializable]
public sealed class SkinAttachment
{
    public string part = "";
    public string sprite = "";
}
