/*
 * Covers small try-out components and colour helpers by watching what they log, hold or return.
 * The components are added to objects in a bare HeadlessHost, and time or pointer input reaches
 * them as the host is stepped. LogCapture is created just before the action of interest, and its
 * messages are read by level, so the level of a line is part of what is checked.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Devtools.Testing;

namespace Lumora.Game.Tests.Devtools.Testing;

public sealed class TestComponentsTests
{
    [Fact]
    public void TheCoreTriesLogWhatTheBuildingBlocksDo()
    {
        using var host = new HeadlessHost();
        var tester = host.Scene.CreateObject("Tester").AddComponent<Tester>();
        using var log = new LogCapture();
        tester.Test();
        tester.Test3();
        // Permissions are static and shared by the whole process. Clearing before Test2 gives it a
        // known start, and clearing after it keeps its entries from reaching other tests.
        Permissions.Clear();
        tester.Test2();
        Permissions.Clear();
        var lines = log.Messages(LogLevel.Log);
        Assert.Equal(new[] { "4 4", "6 6", "Condition changed to True", "Condition changed to False" }, lines.Take(4));
        // The fifth line holds six answers separated by spaces; the first, second and last are
        // pinned down here.
        var answers = lines[4].Split(' ');
        Assert.Equal(6, answers.Length);
        Assert.Equal("True", answers[0]);
        Assert.Equal("False", answers[1]);
        Assert.Equal("True", answers[5]);
    }

    [Fact]
    public void TheLeftButtonDrivesTheTestersCondition()
    {
        using var host = new HeadlessHost();
        var tester = host.Scene.CreateObject("Tester").AddComponent<Tester>();
        host.Step();
        host.Input.SetPointer(true, System.Numerics.Vector2.Zero);
        // The condition changes when a frame runs, not when the pointer is set, so each change of
        // the button needs a step before it is read.
        host.Step();
        Assert.True(tester.condition!.Value);
        host.Input.SetPointer(false, System.Numerics.Vector2.Zero);
        host.Step();
        Assert.False(tester.condition.Value);
    }

    /// <summary>
    /// Surrounding blanks are trimmed and lower case is accepted: 80 in the second case is 8 x 16 =
    /// 128. Text that cannot be read gives black, with alpha still 255.
    /// </summary>
    [Theory]
    [InlineData("FF0000", 255, 0, 0)]
    [InlineData("  00ff80 ", 0, 255, 128)]
    [InlineData("nothex", 0, 0, 0)]
    [InlineData("", 0, 0, 0)]
    public void HexadecimalTextBecomesAnOpaqueColourOrBlack(string hex, byte r, byte g, byte b) =>
        Assert.Equal(Color.FromBytes(r, g, b, 255), TestScript.HexToColor(hex));

    [Fact]
    public void AColourBecomesItsHexadecimalTextWithoutAlpha()
    {
        // The alpha of 0.2 leaves no trace in the text. This helper puts a # in front, while
        // ColorToHex below does not and pads each byte to two digits, so 10 becomes 0A.
        Assert.Equal("#FF0000", TestScript.ConvertToHex(Color.Red with { A = 0.2f }));
        Assert.Equal("0A0B0C", TestScript.ColorToHex(10, 11, 12));
    }

    [Fact]
    public void TheClockTicksAndTacksOnceASecond()
    {
        using var host = new HeadlessHost();
        var clock = host.Scene.CreateObject("Clock").AddComponent<TestClock>();
        using var log = new LogCapture();
        clock.RunClock(3);
        // The first line comes at the start and the second after one second, so 1.5 s gives two.
        // The next 3 s would have room for more than one, but a clock run for 3 stops at its third
        // line.
        host.StepSeconds(1.5f);
        Assert.Equal(new[] { "Tick", "Tack" }, log.Messages(LogLevel.Log));
        host.StepSeconds(3);
        Assert.Equal(new[] { "Tick", "Tack", "Tick" }, log.Messages(LogLevel.Log));
    }

    [Fact]
    public void TheTrackerTracesOnlyWhenAskedAndRaisesItsEventWhenSwitchedOn()
    {
        using var host = new HeadlessHost();
        var o = host.Scene.CreateObject("Tracked");
        // Switched off before the component is added, so that prefix, flag and listener are in
        // place when it is first enabled.
        o.SetActive(false);
        var tracker = o.AddComponent<EnableTracker>();
        tracker.prefix = "Box ";
        tracker.log = true;
        var raised = 0;
        tracker.onEnable.AddListener(() => raised++);
        using var log = new LogCapture();
        o.SetActive(true);
        o.SetActive(false);
        Assert.Equal(1, raised);
        // Enabling is logged as a warning and disabling as a plain line; the event was raised for
        // the first alone.
        Assert.Equal(new[] { "Box Enabled" }, log.Messages(LogLevel.Warning));
        Assert.Equal(new[] { "Box Disabled" }, log.Messages(LogLevel.Log));
    }
}
