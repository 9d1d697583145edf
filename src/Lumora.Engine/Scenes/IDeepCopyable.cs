namespace Lumora.Engine.Scenes;

/// <summary>
/// A value that knows how to copy itself when its template is copied; <c>remap</c> turns a
/// reference into the template tree into the matching reference in the copy (other references are
/// returned unchanged).
/// </summary>
public interface IDeepCopyable
{
    object CopyWith(Func<object?, object?> remap);
}
