namespace Lumora.Game.Services.Backend;

/// <summary>What the attribution provider has reported.</summary>
public enum AppsFlyerCallbackStates
{
    NoCallback = 0,
    DataReceived = 1,
    DataError = 2,
}
