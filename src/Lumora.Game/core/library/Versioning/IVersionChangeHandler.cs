namespace Lumora.Game.Core.Library.Versioning;

/// <summary>A data asset listed in <see cref="VersionHandlerSettings"/> that runs when the version changed in the way its comparer names.</summary>
public interface IVersionChangeHandler
{
    VersionComparer VersionComparer { get; }

    void Execute(VersionChangeInfo info);
}
