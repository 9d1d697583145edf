using System.Globalization;
using Lumora.Engine.Tests;

namespace Lumora.Game.Tests.Economy;

/// <summary>
/// The game's value-moving steps played headless in a child process on a real data folder, the
/// child killed (as kill -9 does) at a seeded random moment of the step, with every disk sync held
/// 300 ms where strace can hold it, then started again on the same folder: what the start finds
/// must be whole, with nothing created or lost. A longer run is made with the rounds given in
/// LUMORA_KILL_ROUNDS.
/// </summary>
public sealed class KilledGameTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly TimeSpan SlowSync = TimeSpan.FromMilliseconds(300);

    [Fact]
    public void AWinKilledAtAnyMomentKeepsTheLevelWonWithItsLifeAndRewardOrNotWonWithTheLifeItsStartOwed()
    {
        var random = new Random(4711);
        Dictionary<string, int>? playing = null;
        var (won, lost) = (0, 0);
        using var folder = new Folder();
        for (var round = 0; round <= Rounds(3); round++)
        {
            using var child = Start("win", folder.Path);
            var start = Fields(child.ReadLine(), "start");
            var at = " after kill " + round + Seed;
            Assert.True(start["unpaid"] == 0, "a reward still unpaid once started" + at);
            if (playing is not null)
            {
                if (start["level"] == 1)
                {
                    won++;
                    Assert.True(start["lives"] == playing["lives"], start["lives"] + " lives of " + playing["lives"] + " after a win" + at);
                    Assert.True(start["happiness"] == playing["happiness"] + playing["reward"], start["happiness"] + " happiness after a win of " + playing["reward"] + " on " + playing["happiness"] + at);
                }
                else
                {
                    lost++;
                    Assert.True(start["level"] == 0, "level index " + start["level"] + at);
                    Assert.True(start["lives"] == playing["lives"] - 1, start["lives"] + " lives of " + playing["lives"] + " without the win" + at);
                    Assert.True(start["happiness"] == playing["happiness"], start["happiness"] + " happiness of " + playing["happiness"] + " without the win" + at);
                }
            }
            if (round == Rounds(3)) break;
            playing = Fields(child.ReadLine(), "playing");
            Assert.Equal("winning", child.ReadLine());
            // The level's end is a few frames after the line: a third of the kills land before it,
            // the others in its stored change or in the reward's count into the wallet.
            Thread.Sleep(random.Next(0, 3) == 0 ? random.Next(0, 40) : random.Next(0, 500));
            child.Kill();
        }
        Report(Rounds(3) + " kills during wins: " + won + " found the level won with its life and reward, " + lost + " found it not won with the life its start owed charged");
    }

    [Fact]
    public void APurchaseKilledAtAnyMomentIsCountedRecordedAndGrantedWholeOrNotAtAll()
    {
        var random = new Random(1723);
        int? owned = null;
        var purchases = 0;
        using var folder = new Folder();
        for (var round = 0; round <= Rounds(4); round++)
        {
            using var child = Start("buy", folder.Path);
            var start = Fields(child.ReadLine(), "start");
            var at = " after kill " + round + Seed;
            Assert.True(start["count"] == start["recorded"] && start["recorded"] == start["granted"] && start["stray"] == 0,
                start["count"] + " counted, " + start["recorded"] + " recorded, " + start["granted"] + " granted, " + start["stray"] + " stray" + at);
            // The crystals a fresh game starts with, and those of every purchase granted.
            owned ??= start["crystals"];
            Assert.True(start["crystals"] == owned + start["worth"], start["crystals"] + " crystals for purchases worth " + start["worth"] + " on " + owned + at);
            purchases = start["count"];
            if (round == Rounds(4)) break;
            for (var i = random.Next(0, 3); i > 0; i--) Assert.Equal("bought", child.ReadLine());
            Thread.Sleep(random.Next(0, 900));
            child.Kill();
        }
        Report(Rounds(4) + " kills during store purchases: " + purchases + " purchases counted, every one recorded and granted once");
    }

    [Fact]
    public void OrdersAndClaimsKilledAtAnyMomentKeepEveryPriceInTheWalletOrInTheLevelsItBought()
    {
        var random = new Random(2207);
        Dictionary<string, int>? first = null;
        var steps = 0;
        using var folder = new Folder();
        for (var round = 0; round <= Rounds(3); round++)
        {
            using var child = Start("order", folder.Path);
            var start = Fields(child.ReadLine(), "start");
            var at = " after kill " + round + Seed;
            first ??= start;
            Assert.True(start["happiness"] + start["spent"] == first["happiness"] + first["spent"],
                start["happiness"] + " happiness and " + start["spent"] + " in levels bought, of " + (first["happiness"] + first["spent"]) + at);
            Assert.True(start["crystals"] + start["crystalsSpent"] == first["crystals"] + first["crystalsSpent"],
                start["crystals"] + " crystals and " + start["crystalsSpent"] + " in levels bought, of " + (first["crystals"] + first["crystalsSpent"]) + at);
            if (round == Rounds(3)) break;
            for (var i = random.Next(0, 4); i > 0; i--)
            {
                var line = child.ReadLine();
                // Every item at its last level: the next child refunds them and goes on.
                if (line == "done") break;
                Assert.Contains(line, new[] { "ordered", "claimed" });
                steps++;
            }
            Thread.Sleep(random.Next(0, 900));
            child.Kill();
        }
        Report(Rounds(3) + " kills during orders and claims (" + steps + " seen done before them): every price in the wallet or in the levels it bought");
    }

    private static string Seed => " (seeded; strace " + (ChildProcess.Strace is null ? "missing: syncs at the disk's pace)" : "holding each sync " + SlowSync.TotalMilliseconds + " ms)");

    private static ChildProcess Start(string mode, string folder) =>
        ChildProcess.Strace is null ? ChildProcess.Start(mode, folder) : ChildProcess.StartOnSlowDisk(SlowSync, mode, folder);

    private static int Rounds(int normal) =>
        int.TryParse(Environment.GetEnvironmentVariable("LUMORA_KILL_ROUNDS"), NumberStyles.None, CultureInfo.InvariantCulture, out var asked) && asked > 0 ? asked : normal;

    /// <summary>The "name=value" fields of a line the child began with <paramref name="head"/>.</summary>
    private static Dictionary<string, int> Fields(string line, string head)
    {
        Assert.StartsWith(head + " ", line, StringComparison.Ordinal);
        return line[(head.Length + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(field => field.Split('='))
            .ToDictionary(pair => pair[0], pair => int.Parse(pair[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), StringComparer.Ordinal);
    }

    // The figures of a run, for whoever ran it.
    private void Report(string figures) => output.WriteLine(figures + Seed);

    private sealed class Folder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("lumora-kill-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
