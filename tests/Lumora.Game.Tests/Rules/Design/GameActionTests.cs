/*
 * Tests the two static lists behind GameAction: checkers, which can refuse an action, and
 * listeners, which hear of it once it is executed or triggered. Either can be added for one type
 * or for all types, and both receive the parameters the action was made with. The lists are shared
 * by the whole process, so each test starts and ends with Clear.
 */
using Lumora.Game.Rules.Design;

namespace Lumora.Game.Tests.Rules.Design;

public sealed class GameActionTests : IDisposable
{
    private readonly List<string> asked = new();

    public GameActionTests() => GameAction.Clear();

    public void Dispose() => GameAction.Clear();

    /// <summary>
    /// Built from the enum itself, so a type added later is covered without touching the test.
    /// </summary>
    public static TheoryData<GameAction.Type> Types => new(Enum.GetValues<GameAction.Type>());

    [Theory]
    [MemberData(nameof(Types))]
    public void WithNoCheckersEveryTypeIsAllowed(GameAction.Type type)
    {
        Assert.True(GameAction.Allowed(type, 1, "two"));
        Assert.True(new GameAction(type).Allowed());
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void ATypedActionWithAnAllowanceCheckerRunsOnlyWhenAllowed(int strength, bool allowed)
    {
        var executed = new List<object?>();
        // The checker reads the first parameter only: 3 passes and is then heard by the listener,
        // 0 is refused and leaves the list empty.
        GameAction.AddChecker(GameAction.Type.canAttack, (_, p) => p[0] is int s && s > 0);
        GameAction.AddListener(GameAction.Type.canAttack, p => executed.Add(p[0]));
        var action = new GameAction(GameAction.Type.canAttack, strength);

        var answer = action.Allowed();
        // The caller does the gating here: Executed is reached only after Allowed has said yes.
        if (answer) action.Executed();

        Assert.Equal(allowed, answer);
        Assert.Equal(allowed ? new object?[] { strength } : Array.Empty<object?>(), executed);
    }

    [Fact]
    public void ACheckerAskingAboutItsOwnTypeIsLeftOutOfThatAnswer()
    {
        var inner = (bool?)null;
        GameAction.AllowenceChecker self = null!;
        self = (type, p) =>
        {
            asked.Add("self");
            // Only the first call asks again, as inner is set from then on. The outer question
            // reaches self, whose nested question skips self and asks other; then the outer one
            // goes on to other itself. That gives self, other, other.
            inner ??= GameAction.Allowed(type, p);
            return true;
        };
        GameAction.AddChecker(GameAction.Type.canAttack, self);
        GameAction.AddChecker(GameAction.Type.canAttack, (_, _) =>
        {
            asked.Add("other");
            return true;
        });

        Assert.True(GameAction.Allowed(GameAction.Type.canAttack));

        Assert.True(inner);
        Assert.Equal(new[] { "self", "other", "other" }, asked);
    }

    [Fact]
    public void ACheckerForEveryTypeAndForItsOwnIsAskedTwiceAndTheFirstRefusalDecides()
    {
        GameAction.AllowenceChecker both = (_, _) =>
        {
            asked.Add("both");
            return true;
        };
        GameAction.AddChecker(both);
        // A repeat in the same list is dropped, while the list for one type is separate. Three
        // registrations therefore make two calls: one for every type and one for figureDied.
        GameAction.AddChecker(both);
        GameAction.AddChecker(GameAction.Type.figureDied, both);
        GameAction.AddChecker(GameAction.Type.figureDied, (_, _) => false);
        // Stands behind the refusing checker, so being asked at all would put never into the list.
        GameAction.AddChecker(GameAction.Type.figureDied, (_, _) =>
        {
            asked.Add("never");
            return true;
        });

        Assert.False(GameAction.Allowed(GameAction.Type.figureDied));
        GameAction.RemoveChecker(both);
        // This checker was not added for battleStarted, so removing it there has to pass without
        // effect.
        GameAction.RemoveChecker(GameAction.Type.battleStarted, both);

        Assert.Equal(new[] { "both", "both" }, asked);
        Assert.True(GameAction.Allowed(GameAction.Type.battleStarted));
    }

    [Fact]
    public void ListenersHearTheirTypesAndNoneIsAnnouncedOnlyWhenTriggered()
    {
        var heard = new List<string>();
        Action<GameAction.Type, List<object?>> any = (type, p) => heard.Add("any " + type + " " + p.Count);
        GameAction.AddListener(any);
        // Added twice but heard once per action, as the expected list shows.
        GameAction.AddListener(any);
        GameAction.AddListener(GameAction.Type.figureSummoned, p => heard.Add("own " + p[0]));

        // Executed with type none tells nobody, not even the listener for all types; TriggerAction
        // with none, two lines down, does reach it, with zero parameters.
        new GameAction(GameAction.Type.none, 1).Executed();
        new GameAction(GameAction.Type.figureSummoned, "dragon").Executed();
        GameAction.TriggerAction(GameAction.Type.none);
        // From here only the listener for figureSummoned is left, so cat is heard once, as own.
        GameAction.RemoveListener(any);
        GameAction.TriggerAction(GameAction.Type.figureSummoned, "cat");

        Assert.Equal(new[] { "any figureSummoned 1", "own dragon", "any none 0", "own cat" }, heard);
    }
}
