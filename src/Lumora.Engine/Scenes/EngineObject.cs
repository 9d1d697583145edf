using System.Diagnostics.CodeAnalysis;

namespace Lumora.Engine.Scenes;

/// <summary>
/// The common base of scene objects and components. A destroyed engine object stays a valid C#
/// reference but reads as absent: always test with <see cref="EngineObjectExtensions.IsAlive"/>,
/// never with <c>!= null</c> alone.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextId);
    }

    /// <summary>A process-wide unique, increasing id; used wherever a stable order is needed.</summary>
    public int InstanceId { get; }

    /// <summary>True once the object has been destroyed (immediately or at the end of its frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from a deferred destroy until the end of the frame, when it takes effect.</summary>
    public bool DestroyPending { get; internal set; }
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is not null and the object has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? value) => value is not null && !value.IsDestroyed;
}
