namespace Lumora.Game.Services.Backend;

/// <summary>The back end a build talks to; the plug-in settings hold one server address for each.</summary>
public enum Environment
{
    Local = 0,
    Develop = 1,
    Production = 2,
}
