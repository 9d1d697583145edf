namespace Lumora.Game.Core.Library.Versioning;

/// <summary>How the running version compares with the one that ran last.</summary>
public enum VersionComparisonResult
{
    Same = 0,
    Upgrade = 1,
    Downgrade = 2,
}
