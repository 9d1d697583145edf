using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Events;

/// <summary>
/// What <see cref="CallList"/> and <see cref="CallList{T}"/> share: the calls written in the
/// content document. Authored calls run first, in document order, then the listeners added in code.
/// A call that throws is logged and the others still run; a call whose target was destroyed is
/// skipped. Copying a template copies the authored calls with their targets moved to the copy;
/// listeners added in code belong to one instance and are not copied.
/// </summary>
public abstract class CallListBase : IDeepCopyable
{
    private AuthoredCall[] calls = Array.Empty<AuthoredCall>();

    private protected CallListBase()
    {
    }

    /// <summary>The calls written in the document, in order.</summary>
    public IReadOnlyList<AuthoredCall> AuthoredCalls => calls;

    /// <summary>The type of the value an authored call may take from <c>Invoke</c>; null when none is passed.</summary>
    internal virtual Type? InvokeValueType => null;

    internal void SetAuthoredCalls(AuthoredCall[] authored) => calls = authored;

    public object CopyWith(Func<object?, object?> remap)
    {
        var copy = (CallListBase)MemberwiseClone();
        var copied = new AuthoredCall[calls.Length];
        for (var i = 0; i < calls.Length; i++) copied[i] = calls[i].CopyWith(remap);
        copy.calls = copied;
        copy.ClearListenersOfCopy();
        return copy;
    }

    /// <summary>Drops the listeners a memberwise copy shares with its original.</summary>
    private protected abstract void ClearListenersOfCopy();

    private protected void RunAuthored<TValue>(TValue value)
    {
        var current = calls;
        object?[]? invokeArguments = null;
        for (var i = 0; i < current.Length; i++)
        {
            var call = current[i];
            if (!call.Enabled || !call.Target.IsAlive()) continue;
            // Boxed only when some call takes the value, so a list without such calls allocates nothing.
            if (call.PassesInvokeValue) invokeArguments ??= new object?[] { value };
            try
            {
                call.Run(invokeArguments);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[Events] Call {call} failed");
            }
        }
    }

    private protected static void Report(Exception e) => Log.Exception(e, "[Events] Listener failed");
}
