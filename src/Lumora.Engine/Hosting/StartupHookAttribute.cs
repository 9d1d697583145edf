namespace Lumora.Engine.Hosting;

/// <summary>
/// Marks a static method, parameterless or taking the <see cref="Application"/>, that runs once per
/// application after the first scene's objects exist and before any of them starts. Hooks run
/// ordered by <see cref="Order"/>, then by type and method name.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StartupHookAttribute : Attribute
{
    public int Order { get; init; }
}
