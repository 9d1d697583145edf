namespace Lumora.Game.Core.Library.Versioning;

/// <summary>The outcome of the version check: the comparison and both versions as numbers (major × 10000 + minor).</summary>
public readonly record struct VersionChangeInfo(VersionComparisonResult ComparisonResult, int CurrentVersionNumber, int LastVersionNumber);
