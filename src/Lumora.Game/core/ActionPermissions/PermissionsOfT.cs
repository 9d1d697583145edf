using Lumora.Game.Core.Bus;

namespace Lumora.Game.Core.ActionPermissions;

/// <summary>
/// <see cref="Permissions"/> with actions given as values of <typeparamref name="T"/>: a value
/// acts on the action named by its type's full name, a point and the value's text
/// ("Lumora.Game.Core.Bus.GameActions.Win").
/// </summary>
public static class Permissions<T> where T : notnull
{
    public static string ActionName(T action) => typeof(T).FullName + "." + action;

    public static bool IsActionAllowed(T action, IDataProvider? data = null) => Permissions.IsActionAllowed(ActionName(action), data);

    public static void AddForbider(T action, IAllowanceChecker forbider) => Permissions.AddForbider(ActionName(action), forbider);

    public static void RemoveForbider(T action, IAllowanceChecker forbider) => Permissions.RemoveForbider(ActionName(action), forbider);

    public static void AddAllower(T action, IAllowanceChecker allower) => Permissions.AddAllower(ActionName(action), allower);

    public static void RemoveAllower(T action, IAllowanceChecker allower) => Permissions.RemoveAllower(ActionName(action), allower);
}
