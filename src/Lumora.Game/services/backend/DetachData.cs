namespace Lumora.Game.Services.Backend;

/// <summary>The empty body type of the requests that send none.</summary>
public sealed class DetachData;
