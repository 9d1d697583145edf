namespace Lumora.Game.Core.Library.Versioning;

/// <summary>The condition under which a version-change handler runs.</summary>
public enum VersionComparer
{
    None = 0,
    NotEqual = 1,
    Greater = 2,
    Less = 3,
    Always = 4,
}
