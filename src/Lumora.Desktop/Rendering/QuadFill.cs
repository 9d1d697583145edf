namespace Lumora.Desktop.Rendering;

/// <summary>What the pixels of a textured quad are, beyond what it shows: the ways it may be drawn for less.</summary>
[Flags]
internal enum QuadFill
{
    /// <summary>Texels that may be see-through: sampled and blended over what is below.</summary>
    Blended = 0,

    /// <summary>Opaque texels under an opaque tint: it covers what is below, so nothing needs blending.</summary>
    Opaque = 1,

    /// <summary>Every texel it reads is opaque white: its pixels are its tint, so the texture need not be read.</summary>
    White = 2,
}
