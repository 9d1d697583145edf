namespace Lumora.Desktop.Tests.Window;

/// <summary>One native window per process at a time: the window tests run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowTestCollection
{
    public const string Name = "Window";
}
