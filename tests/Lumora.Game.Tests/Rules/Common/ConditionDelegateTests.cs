/*
 * Pins down how ConditionDelegate gathers predicates under a name and evaluates them. Predicates
 * given through AddTo can make a condition true, with an optional callback for each true
 * evaluation, while those added with + can only hold it back. AddTo may come before or after
 * GetCondition, since predicates wait for their condition. The registry is static, so it is
 * cleared around each test.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Rules.Common;

namespace Lumora.Game.Tests.Rules.Common;

public sealed class ConditionDelegateTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly List<string> asked = new();

    public ConditionDelegateTests() => ConditionDelegate.Clear();

    public void Dispose()
    {
        ConditionDelegate.Clear();
        log.Dispose();
    }

    /// <summary>
    /// Wraps an answer so that each evaluation leaves its name in asked, which exposes both the
    /// order of the calls and where evaluation stopped.
    /// </summary>
    private Func<bool> Predicate(string name, Func<bool> answer) => () =>
    {
        asked.Add(name);
        return answer();
    };

    [Fact]
    public void AFalsePredicateMovesToTheEndAndIsAskedFirstNextTime()
    {
        var bHolds = false;
        foreach (var (name, answer) in new (string, Func<bool>)[] { ("A", () => true), ("B", () => bHolds), ("C", () => true) })
            ConditionDelegate.AddTo("Ready", Predicate(name, answer));
        var condition = ConditionDelegate.GetCondition("Ready");

        // Evaluation starts at the end of the list and stops at the first false. With A, B, C it
        // asks C, then B, and leaves A out. B moves to the end, giving A, C, B, so the next call
        // asks B alone, and once B holds the order is B, C, A.
        Assert.False(condition.IsTrue());
        Assert.Equal(new[] { "C", "B" }, asked);
        asked.Clear();
        Assert.False(condition.IsTrue());
        Assert.Equal(new[] { "B" }, asked);
        bHolds = true;
        asked.Clear();
        Assert.True(condition.IsTrue());
        Assert.Equal(new[] { "B", "C", "A" }, asked);
    }

    [Fact]
    public void PairsWaitingForTheConditionComeFirstAndEveryCallbackRunsOnEachTrueEvaluation()
    {
        var fulfilled = new List<string>();
        ConditionDelegate.AddTo("Door", () => true, () => fulfilled.Add("early"));
        ConditionDelegate.AddTo("Door", () => true, () => fulfilled.Add("early again"));
        // Fetching the condition takes over the two waiting pairs in the order they were added;
        // the pair added afterwards follows them.
        var condition = ConditionDelegate.GetCondition("Door");
        ConditionDelegate.AddTo("Door", () => true, () => fulfilled.Add("late"));

        Assert.True(condition.IsTrue());
        Assert.True(condition.IsTrue());

        Assert.Same(condition, (ConditionDelegate)"Door");
        Assert.Equal(new[] { "early", "early again", "late", "early", "early again", "late" }, fulfilled);
    }

    [Fact]
    public void PlainPredicatesAloneNeverMakeAConditionTrueAndItSaysSoOnce()
    {
        // The predicate holds, yet it was added with +, so the condition lacks the AddTo entry it
        // needs and stays false.
        var condition = ConditionDelegate.GetCondition("Plain") + (() => true);

        for (var frame = 0; frame < 10; frame++) Assert.False(condition.IsTrue());

        Assert.Equal(new[] { "No delegates for Plain found" }, log.Messages(LogLevel.Log));
    }

    [Fact]
    public void APlainPredicateIsAddedOnceAndCanBeTakenOutAgain()
    {
        Func<bool> refuses = () => false;
        ConditionDelegate.AddTo("Gate", () => true);
        // The second + is ignored because the same delegate is already there. Otherwise the single
        // removal below would leave a copy behind and the condition would remain false.
        var condition = ConditionDelegate.GetCondition("Gate") + refuses + refuses;

        Assert.False(condition.IsTrue());
        _ = condition - refuses;
        Assert.True(condition.IsTrue());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void TheNamelessConditionIsFalseAndAnAbsentNameOrPredicateIsOnlyLogged(string? name)
    {
        ConditionDelegate.AddTo(name, () => true);
        ConditionDelegate.AddTo("Something", null);
        var condition = ConditionDelegate.GetCondition(name);

        Assert.False(condition.IsTrue());
        Assert.Null(condition.conditionName);
        // Nothing throws: an absent name or predicate leaves "Not found", and the last line comes
        // from evaluating the nameless condition, with a double space where the name would be.
        Assert.Equal(new[] { "Not found", "Not found", "Not found", "No delegates for  found" }, log.Messages(LogLevel.Log));
    }

    [Fact]
    public void ClearDropsEveryPredicateButTheHeldConditionHearsTheNextContribution()
    {
        var oldAsked = false;
        ConditionDelegate.AddTo("Lamp", () => oldAsked = true);
        // Waiting is not fetched until after Clear, so the test covers predicates still waiting
        // for a condition as well as those already held by one.
        ConditionDelegate.AddTo("Waiting", () => true);
        var held = ConditionDelegate.GetCondition("Lamp");

        ConditionDelegate.Clear();
        Assert.False(held.IsTrue());
        Assert.False(ConditionDelegate.GetCondition("Waiting").IsTrue());
        ConditionDelegate.AddTo("Lamp", () => true);

        Assert.True(held.IsTrue());
        Assert.False(oldAsked);
    }
}
