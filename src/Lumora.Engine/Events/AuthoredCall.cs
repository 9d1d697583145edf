using System.Reflection;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Events;

/// <summary>
/// One call of a <see cref="CallListBase"/> written in a content document: an operation (a method
/// of the target component, or of the object itself) with an optional fixed argument. The target
/// and the method were checked when the document was loaded. Only <see cref="Enabled"/> can change
/// at run time, and only on a live copy.
/// </summary>
public sealed class AuthoredCall
{
    private readonly object?[]? fixedArguments;

    internal AuthoredCall(string objectPath, string componentName, string operation, EngineObject target, MethodInfo method, bool hasArgument, object? argument, bool passesInvokeValue)
    {
        ObjectPath = objectPath;
        ComponentName = componentName;
        Operation = operation;
        Target = target;
        Method = method;
        HasArgument = hasArgument;
        Argument = argument;
        PassesInvokeValue = passesInvokeValue;
        if (hasArgument) fixedArguments = new[] { argument };
    }

    /// <summary>The target object's path from the document root, as written.</summary>
    public string ObjectPath { get; }

    /// <summary>The component type as written ("SceneObject" for the object itself).</summary>
    public string ComponentName { get; }

    /// <summary>The method name.</summary>
    public string Operation { get; }

    /// <summary>The fixed argument, when <see cref="HasArgument"/>.</summary>
    public object? Argument { get; }

    public bool HasArgument { get; }

    /// <summary>A switched-off call is skipped by <c>Invoke</c> until switched on again.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The component (or scene object) the call runs on.</summary>
    public EngineObject Target { get; }

    internal MethodInfo Method { get; }

    /// <summary>The call takes the value given to <see cref="CallList{T}.Invoke"/> instead of a fixed argument.</summary>
    internal bool PassesInvokeValue { get; }

    internal AuthoredCall CopyWith(Func<object?, object?> remap)
    {
        var target = remap(Target) as EngineObject ?? Target;
        var argument = Argument is EngineObject or Transform ? remap(Argument) : Argument;
        return new AuthoredCall(ObjectPath, ComponentName, Operation, target, Method, HasArgument, argument, PassesInvokeValue) { Enabled = Enabled };
    }

    /// <summary>Runs the call; <paramref name="invokeArguments"/> is used only by a call that takes the invoked value.</summary>
    internal void Run(object?[]? invokeArguments) =>
        Method.Invoke(Target, BindingFlags.DoNotWrapExceptions, null, PassesInvokeValue ? invokeArguments : fixedArguments, null);

    public override string ToString() => $"{ObjectPath} ({ComponentName}).{Operation}";
}
