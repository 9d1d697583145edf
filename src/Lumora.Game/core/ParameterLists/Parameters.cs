namespace Lumora.Game.Core.ParameterLists;

/// <summary>A parameter list keyed by <see cref="Parameter"/>, on objects and templates; the base of upgrades.</summary>
public class Parameters : KeyedParameters<Parameter>
{
}
