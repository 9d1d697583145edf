using Lumora.Game.Core.Bus;

namespace Lumora.Game.Core.ActionPermissions;

/// <summary>
/// Decides on a named action. As a forbidder, false vetoes the action and true raises no
/// objection; as an allower, true allows it over any veto and false gives no opinion.
/// </summary>
public interface IAllowanceChecker
{
    bool IsAllowed(string name, IDataProvider? data);
}
