/*
 * Exercises the developer panel as a whole: when it exists, how it opens and closes, how sections,
 * groups and widget IDs are kept, and what a scene load does to them. Most tests take a started
 * panel from PanelFixture and call it directly, while LogCapture collects the messages of refused
 * calls. A group begun with BeginGroup decides where AddWidget puts a widget, so the order of
 * those calls matters throughout. The last test uses a bare host to show the component doing
 * nothing there.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Game.Devtools.Panel;
using Lumora.Game.Devtools.Widgets;

namespace Lumora.Game.Tests.Devtools.Panel;

public sealed class DevMenuTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePanelExistsInADevelopmentRunOnlyAndStartsClosed(bool development)
    {
        using var run = new PanelFixture(development);
        if (!development)
        {
            // Reads Menu and not RequireMenu, which would throw when the panel is absent.
            Assert.Null(run.Menu);
            return;
        }
        var menu = run.RequireMenu;
        Assert.False(menu.IsOpen);
        Assert.Equal(DevMenuVisuals.SectionNames, menu.Sections.Select(s => s.Name));
        Assert.Equal(DevMenuVisuals.SectionNames.Count, menu.tabControl!.TabButtons.Count);
        Assert.Equal(DevMenuSettings.Instance.SortingOrder, menu.selfCanvas!.SortingOrder);
    }

    /// <summary>
    /// Keys are pressed one per frame and stay down, so the last case completes the chord two
    /// frames after D went down. It still opens: the order of pressing does not count, but both
    /// modifiers are needed.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.D }, false)]
    [InlineData(new[] { KeyCode.LeftShift, KeyCode.D }, false)]
    [InlineData(new[] { KeyCode.LeftControl, KeyCode.LeftShift, KeyCode.D }, true)]
    [InlineData(new[] { KeyCode.D, KeyCode.LeftControl, KeyCode.LeftShift }, true)]
    public void TheKeyChordOpensThePanelOnlyWhenEveryKeyIsHeld(KeyCode[] held, bool opens)
    {
        using var run = new PanelFixture();
        foreach (var key in held)
        {
            run.Host.Input.SetKey(key, true);
            run.Host.Step();
        }
        Assert.Equal(opens, run.RequireMenu.IsOpen);
    }

    [Fact]
    public void TheCloseButtonClosesThePanelAndTheChordAloneNeverDoes()
    {
        using var run = new PanelFixture();
        var menu = run.RequireMenu;
        menu.SwitchMenuState(true);
        // Two frames without any key held must leave the panel open, so its state does not simply
        // follow the chord.
        run.Host.Step(2);
        Assert.True(menu.IsOpen);
        menu.closeButton!.Press();
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void AnUnknownSectionIsAnErrorAndWidgetsWithoutAGroupLandInTheFirstSection()
    {
        using var run = new PanelFixture();
        var menu = run.RequireMenu;
        using var log = new LogCapture();
        menu.BeginGroup("Nowhere");
        Assert.Contains("Section with name <b>Nowhere</b> does not exists!", log.Messages(LogLevel.Error));
        // The failed BeginGroup left no group open. The widget is still created, but falls back to
        // the first section, with an error for the missing group and a warning that names the
        // section used.
        var widget = menu.AddWidget<HeaderWidget>("Stray");
        Assert.NotNull(widget);
        Assert.Same(menu.Sections[0], widget.RootSection);
        Assert.Contains("Attempt to create HeaderWidget without section!", log.Messages(LogLevel.Error));
        Assert.Contains("New widget was placed in the \"Analytics\" section.", log.Messages(LogLevel.Warning));
        // Neither the unknown name nor the fallback opened a group, so there is nothing to end
        // here.
        menu.EndGroup();
        Assert.Contains("Attempt to end group without BeginGroup!", log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ASectionNameIsRegisteredOnceAndASecondContainerIsRefused()
    {
        using var run = new PanelFixture();
        var menu = run.RequireMenu;
        using var log = new LogCapture();
        var count = menu.Sections.Count;
        // A new Section object with a used name is refused with an error and the list keeps its
        // length; names are what sections are looked up by.
        menu.AddSection(new Section("Common"));
        Assert.Equal(count, menu.Sections.Count);
        Assert.Contains("View with name <b>Common</b> already exists!", log.Messages(LogLevel.Error));
        var common = menu.Sections.Single(s => s.Name == "Common");
        var first = common.Container;
        // Any container other than its own would do; the first section's is at hand. The call is
        // refused and the old container stays.
        common.SetSectionContainer(menu.Sections[0].Container!);
        Assert.Same(first, common.Container);
        Assert.Contains("Section Common already contains Container!", log.Messages(LogLevel.Error));
    }

    [Fact]
    public void WidgetsAreNumberedInTheirSectionAndATabOutsideTheStripIsIgnored()
    {
        using var run = new PanelFixture();
        var menu = run.RequireMenu;
        menu.BeginGroup("Settings");
        var a = menu.AddWidget<HeaderWidget>("A")!;
        var b = menu.AddWidget<HeaderWidget>("B")!;
        menu.EndGroup();
        Assert.Equal(a.indexInSection + 1, b.indexInSection);
        Assert.NotEqual(a.ID, b.ID);
        // An ID is the section name, the widget's full type name and its index, joined by
        // underscores. Widgets save their data under this ID, so a changed section name, namespace
        // or order makes stored values unreachable.
        Assert.Equal("Settings_Lumora.Game.Devtools.Widgets.HeaderWidget_" + b.indexInSection.ToString(System.Globalization.CultureInfo.InvariantCulture), b.ID);

        var tabs = menu.tabControl!;
        tabs.Select(2);
        // Both calls are out of range, one past the end and one below zero. They neither throw nor
        // clamp: tab 2 stays selected and the header keeps its title.
        tabs.Select(99);
        tabs.Select(-1);
        Assert.Equal(2, tabs.SelectedIndex);
        Assert.Equal(menu.Sections[2].Name, tabs.headerText!.Value);
    }

    [Fact]
    public void AfterASceneLoadThePagesAreBuiltAgainInsteadOfPilingUp()
    {
        using var run = new PanelFixture();
        var menu = run.RequireMenu;
        // Counts, widgets and pages are copied before the load, because the panel object survives
        // it and its own lists will then hold the rebuilt content.
        var before = menu.Sections.ToDictionary(s => s.Name, s => s.Widgets.Count);
        var oldWidgets = menu.Sections.SelectMany(s => s.Widgets).ToArray();
        var oldPages = menu.Behaviours.ToArray();
        menu.BeginGroup("Settings");
        run.LoadScene();
        run.Host.Step(2);
        Assert.Equal(before, menu.Sections.ToDictionary(s => s.Name, s => s.Widgets.Count));
        Assert.All(oldWidgets, w => Assert.True(w.IsDestroyed));
        // Equal numbers alone would also fit pages that were simply kept; the next check shows
        // that none of the old instances is still in the list.
        Assert.Equal(oldPages.Length, menu.Behaviours.Count);
        Assert.DoesNotContain(menu.Behaviours, p => oldPages.Contains(p));
        // The group begun before the load does not catch the new scene's widgets.
        Assert.NotEqual("Settings", menu.AddWidget<HeaderWidget>("after")!.RootSection!.Name);
    }

    [Fact]
    public void AHostWithoutVisualsInANormalRunStaysInert()
    {
        // A host with default options, with the component added by hand. It gets the same three
        // frames PanelFixture allows for start-up, yet builds no sections or pages and does not
        // mark its object to outlive a scene load.
        using var host = new HeadlessHost();
        var o = host.Scene.CreateObject("DevMenu");
        var menu = o.AddComponent<DevMenu>();
        host.Step(3);
        Assert.Empty(menu.Sections);
        Assert.Empty(menu.Behaviours);
        Assert.False(menu.IsOpen);
        Assert.False(o.SurvivesSceneLoad);
    }
}
