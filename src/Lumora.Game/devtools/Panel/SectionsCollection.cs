namespace Lumora.Game.Devtools.Panel;

/// <summary>The sections the host registers when it starts, in tab order.</summary>
public sealed class SectionsCollection : DevMenuCollection<Section>
{
}
