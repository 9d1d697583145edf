namespace Lumora.Engine.Tests.Rendering;

/// <summary>Tests that configure the process-wide sorting layers run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SortingLayersCollection
{
    public const string Name = "Sorting layers";
}
