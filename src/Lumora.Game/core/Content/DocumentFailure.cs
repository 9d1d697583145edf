namespace Lumora.Game.Core.Content;

/// <summary>A document asked of the content loader that could not be loaded: its path as asked and the first thing wrong with it.</summary>
public sealed record DocumentFailure(string Path, string Reason);
