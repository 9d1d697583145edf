/*
 * Pins how the static Permissions registry decides whether a named action may run. Forbidders and
 * allowers are kept per action name, and a second pair of "super" lists, filled by the overloads
 * without a name, covers all actions. An action is allowed until a forbidder denies it, and an
 * allower that says yes overturns that denial. The registry is shared by the whole process, so the
 * fixture empties it before and after each test.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Tests.Core.ActionPermissions;

public sealed class PermissionsTests : IDisposable
{
    /// <summary>
    /// With no callback the checker gives its fixed second argument; where a test passes a
    /// callback, the callback's result is the answer.
    /// </summary>
    private static readonly IAllowanceChecker Deny = new AllowanceChecker(null, false);

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before each one and Dispose after
    /// it, even when an assertion fails.
    /// </summary>
    public PermissionsTests() => Permissions.Clear();

    public void Dispose() => Permissions.Clear();

    /// <summary>
    /// A checker that is also a scene component, so a test can destroy it while it is still
    /// registered.
    /// </summary>
    private sealed class TutorialChecker : Component, IAllowanceChecker
    {
        public bool IsAllowed(string name, IDataProvider? data) => false;
    }

    [Fact]
    public void ForbiddersAndAllowersAnswerInTheirOrder()
    {
        var first = new AllowanceChecker(null, false);
        var second = new AllowanceChecker(null, false);
        var allow = new AllowanceChecker(null, true);
        var answers = new List<bool>();

        Permissions.AddForbider("DropItem", first);
        answers.Add(Permissions.IsActionAllowed("DropItem"));
        Permissions.AddForbider("DropItem", second);
        Permissions.RemoveForbider("DropItem", first);
        answers.Add(Permissions.IsActionAllowed("DropItem"));
        Permissions.AddAllower("DropItem", allow);
        answers.Add(Permissions.IsActionAllowed("DropItem"));
        Permissions.RemoveAllower("DropItem", allow);
        answers.Add(Permissions.IsActionAllowed("DropItem"));
        Permissions.RemoveForbider("DropItem", second);
        answers.Add(Permissions.IsActionAllowed("DropItem"));

        // In turn: the first forbidder denies, the second still denies once the first is gone, the
        // allower overturns it, removing the allower brings the denial back, and with no forbidder
        // left the action is allowed.
        Assert.Equal(new[] { false, false, true, false, true }, answers);
    }

    [Fact]
    public void ClearAllowsEverything()
    {
        Permissions.AddForbider("ClickObject", Deny);
        Permissions.AddForbider(Deny);
        // "OpenPanel" has no forbidder of its own, so this denial shows that the super list was
        // filled before Clear.
        Assert.False(Permissions.IsActionAllowed("OpenPanel"));

        Permissions.Clear();

        Assert.True(Permissions.IsActionAllowed("ClickObject"));
        Assert.True(Permissions.IsActionAllowed("OpenPanel"));
    }

    [Fact]
    public void AnAllowerOfAnActionWithoutForbiddersIsNeverAsked()
    {
        var asked = false;
        // The callback records that it was consulted. With no denial to overturn, the registry has
        // to answer yes without calling it.
        Permissions.AddAllower("StartGame", new AllowanceChecker((_, _) => asked = true, false));
        Assert.True(Permissions.IsActionAllowed("StartGame"));
        Assert.False(asked);
        Assert.True(Permissions.IsActionAllowed("DropItem"));
    }

    [Fact]
    public void ASuperForbidderDeniesEveryActionUnlessASuperAllowerSaysYes()
    {
        Permissions.AddForbider(Deny);
        Assert.False(Permissions.IsActionAllowed("ClickObject"));
        Assert.False(Permissions.IsActionAllowed("Anything"));

        // This super allower says yes to one name only, so the super forbidder's denial stands for
        // the rest.
        Permissions.AddAllower(new AllowanceChecker((name, _) => name == "ClickObject", false));
        Assert.True(Permissions.IsActionAllowed("ClickObject"));
        Assert.False(Permissions.IsActionAllowed("Anything"));
    }

    [Fact]
    public void TheNewestCheckerIsAskedFirstWithTheActionAndItsPayload()
    {
        var asked = new List<string>();
        var payload = new DataBox("Panel", "Shop");
        Permissions.AddForbider("OpenPanel", new AllowanceChecker((n, d) => { asked.Add("old " + d!.Get<string>("Panel")); return true; }, true));
        Permissions.AddForbider("OpenPanel", new AllowanceChecker((n, d) => { asked.Add("new " + n); return false; }, true));

        Assert.False(Permissions.IsActionAllowed("OpenPanel", payload));
        // The newest forbidder's false settles the answer, so the older one, which would have
        // recorded "old Shop", is not reached.
        Assert.Equal(new[] { "new OpenPanel" }, asked);
    }

    [Fact]
    public void TheSameCheckerIsAtMostOnceInAList()
    {
        Permissions.AddForbider("DropItem", Deny);
        Permissions.AddForbider("DropItem", Deny);
        // One removal undoes both additions, which shows that the second one made no further
        // entry.
        Permissions.RemoveForbider("DropItem", Deny);
        Assert.True(Permissions.IsActionAllowed("DropItem"));
    }

    [Fact]
    public void ADestroyedCheckerCountsAsAbsent()
    {
        using var host = new HeadlessHost();
        var checker = host.Scene.CreateObject("Tutorial").AddComponent<TutorialChecker>();
        Permissions.AddForbider("ClickObject", checker);
        Assert.False(Permissions.IsActionAllowed("ClickObject"));

        // The checker is destroyed but not removed from the list, so the registry itself has to
        // skip it.
        host.Scene.DestroyImmediate(checker);
        Assert.True(Permissions.IsActionAllowed("ClickObject"));
    }

    [Fact]
    public void ACheckerThatChangesTheListsWhileDecidingDoesNotDisturbTheWalk()
    {
        IAllowanceChecker? self = null;
        // Being the newest, this checker is asked first, removes itself and answers true; the walk
        // must still reach Deny behind it. The variable is declared beforehand so that the lambda
        // can refer to its own checker.
        self = new AllowanceChecker((_, _) => { Permissions.RemoveForbider("DropItem", self!); return true; }, true);
        Permissions.AddForbider("DropItem", Deny);
        Permissions.AddForbider("DropItem", self);

        Assert.False(Permissions.IsActionAllowed("DropItem"));
        Assert.False(Permissions.IsActionAllowed("DropItem"));
    }

    [Fact]
    public void TypedActionsShareTheListsOfTheirFullNames()
    {
        // The typed form builds its key from the enumeration's full name and the member, so the
        // plain string finds the same entry.
        Permissions<GameActions>.AddForbider(GameActions.Tap, Deny);
        Assert.False(Permissions.IsActionAllowed("Lumora.Game.Core.Bus.GameActions.Tap"));
        Assert.False(Permissions<GameActions>.IsActionAllowed(GameActions.Tap));
        Assert.True(Permissions<GameActions>.IsActionAllowed(GameActions.Win));
    }
}
