namespace Lumora.Game.Services.Backend;

/// <summary>The social accounts the back end can attach; the names are path segments.</summary>
public enum AttachType
{
    google = 0,
    apple = 1,
    facebook = 2,
}
