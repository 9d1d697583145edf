namespace Lumora.Game.Core.Values;

/// <summary>How an <see cref="Eventable{T}"/> is made, written and read back.</summary>
public sealed class Example
{
    public int Function()
    {
        var a = new Eventable<int>(0, "a");
        a.Value = 3;
        return a;
    }
}
