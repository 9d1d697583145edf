using System.Globalization;
using System.Text.RegularExpressions;
using Lumora.Engine.Content;
using Lumora.Engine.Scenes;
using Lumora.Game.Testing.Autoplay;
using Lumora.Game.Testing.Tutorials;
using Lumora.Game.Tutorials;

namespace Lumora.Game.Tests.Tutorials.Levels;

/// <summary>
/// Every step of every lesson of house 1, as a new player meets it in the 1280x720 window: the
/// levels that teach are read from the shipped content (a new lesson is met here without a new
/// row), each played from its menu to its end by a person at their own pace and slow hands, so
/// the lessons of the menus and start panels and the repeat hints show too. At each step the
/// finger, the hint's text and what the finger points at are measured where they are drawn, and
/// the test fails on anything a player could not read (see <see cref="LessonStepsOnScreen"/>).
/// </summary>
public sealed class LessonStepsOnScreenTests
{
    // The levels whose scripts hold a lesson, from their assets: a lesson prefab is any script but the repeat hints.
    public static TheoryData<int> TeachingLevels()
    {
        var data = new TheoryData<int>();
        var folder = Path.Combine(ContentRoot.FindInRepository()!, "House1", "Levels");
        var levels = new List<int>();
        foreach (var file in Directory.GetFiles(folder, "Level*.asset.json"))
        {
            var match = Regex.Match(Path.GetFileName(file), @"^Level(\d+)\.asset\.json$");
            if (!match.Success) continue;
            var text = File.ReadAllText(file);
            var scripts = Regex.Match(text, "\"levelScripts\"\\s*:\\s*\\[(.*?)\\]", RegexOptions.Singleline);
            if (scripts.Success && Regex.IsMatch(scripts.Groups[1].Value, "\"House1/Levels/Level\\d+[A-Za-z]+\\.prefab\""))
                levels.Add(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        levels.Sort();
        foreach (var level in levels) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(TeachingLevels))]
    public void EveryStepLeavesItsTargetAndTextReadableInTheWindow(int level)
    {
        using var f = new LessonFixture(level, repeatHints: true);
        f.Follower.FailOnFault = false;
        f.Follower.Pace = new PersonPace(level) { Beside = 0, DoubleClick = 0, InFront = 0 };
        var probe = new LessonStepsOnScreen(f.Scene);

        Assert.True(f.PlayUntil(() =>
        {
            probe.Look();
            return f.Started;
        }, 30 * 600), "the level did not start; taps: " + f.Journal + "; " + f.Describe());
        // Slow hands let the repeat hints come up between the wishes.
        var bot = new Autoplayer(f.Tap, level) { Guide = f.Follower, ReactionFrames = (45, 120) };
        for (var frame = 0; frame < 30 * 400 && !f.Signals.Contains(Lumora.Game.Core.Bus.GameActions.Win) && !f.Signals.Contains(Lumora.Game.Core.Bus.GameActions.Fail); frame++)
        {
            bot.Think();
            probe.Look();
            f.Host.Step();
        }

        Assert.True(probe.StepsSeen > 0, "no lesson step was seen on level " + level);
        var faults = probe.Faults.Concat(f.Follower.Faults).ToList();
        Assert.True(faults.Count == 0, "level " + level + ", " + faults.Count + " faults over " + probe.StepsSeen + " steps:\n" + string.Join("\n", faults));
    }
}
