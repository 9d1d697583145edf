using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Events;

/// <summary>Shares its simple name with a component of the content tests: documents must write the full name.</summary>
public sealed class ProbeTwin : Component
{
}
