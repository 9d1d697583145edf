using Lumora.Engine.Scenes;

namespace Lumora.Game.Core.ParameterLists;

/// <summary>
/// A component carrying an editor-authored parameter list. Every operation works on
/// <see cref="elements"/> itself (the authored list is the one read and written), so a list
/// replaced on the component is picked up at the next call.
/// </summary>
public abstract class KeyedParameters<T> : Component, IHaveParameters<T>
{
    /// <summary>The authored entries.</summary>
    public List<ParametersContainer<T>.Element> elements = new();

    private readonly ParametersContainer<T> container = new();

    /// <summary>Points the component's container at <see cref="elements"/>; every operation does this first.</summary>
    public void Init() => container.elements = elements;

    public int GetParametersCount()
    {
        Init();
        return container.GetParametersCount();
    }

    public T GetParameterName(int i)
    {
        Init();
        return container.GetParameterName(i);
    }

    public T1 GetParameterValue<T1>(T p, T1 def)
    {
        Init();
        return container.GetParameterValue(p, def);
    }

    public bool HaveParameter(T p)
    {
        Init();
        return container.HaveParameter(p);
    }

    public void SetParameter<T1>(T p, T1 val)
    {
        Init();
        container.SetParameter(p, val);
    }
}
