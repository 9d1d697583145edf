using Lumora.Engine.Rendering;

namespace Lumora.Engine.UI;

/// <summary>A stretch of visible characters of a text (a range of the source string, tags excluded) with one style.</summary>
internal readonly record struct TextSegment(int Start, int Length, bool HasColor, Color Color, bool Bold, float Size);
