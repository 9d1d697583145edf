using Lumora.Game.Core.Bus;

namespace Lumora.Game.Core.ActionPermissions;

/// <summary>
/// A checker made of a function, or of a fixed answer when there is none: no function and false is
/// an unconditional forbidder, no function and true an unconditional allower.
/// </summary>
public sealed class AllowanceChecker : IAllowanceChecker
{
    private readonly Func<string, IDataProvider?, bool>? checker;
    private readonly bool defaultValue;

    public AllowanceChecker(Func<string, IDataProvider?, bool>? checker, bool defaultValue)
    {
        this.checker = checker;
        this.defaultValue = defaultValue;
    }

    public bool IsAllowed(string name, IDataProvider? data) => checker is null ? defaultValue : checker(name, data);
}
