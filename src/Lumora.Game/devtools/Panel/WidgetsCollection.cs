using Lumora.Game.Devtools.Widgets;

namespace Lumora.Game.Devtools.Panel;

/// <summary>The widget templates the host registers when it starts, one per widget type.</summary>
public sealed class WidgetsCollection : DevMenuCollection<Widget>
{
}
