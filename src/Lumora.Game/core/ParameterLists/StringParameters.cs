namespace Lumora.Game.Core.ParameterLists;

/// <summary>A parameter list keyed by case-sensitive text.</summary>
public class StringParameters : KeyedParameters<string>
{
}
