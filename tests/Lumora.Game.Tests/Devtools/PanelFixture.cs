using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Tests.Devtools;

/// <summary>A headless run with the developer panel started (in a development run) and its pages built.</summary>
internal sealed class PanelFixture : IDisposable
{
    public PanelFixture(bool development = true)
    {
        Host = new HeadlessHost(new ApplicationOptions { IsDevelopmentBuild = development, ScreenWidth = 1920, ScreenHeight = 1080 });
        // Start-up, then the launch one frame later.
        Host.Step(3);
    }

    public HeadlessHost Host { get; }

    public DevMenu? Menu => Host.Scene.FindFirst<DevMenu>();

    public DevMenu RequireMenu => Menu ?? throw new InvalidOperationException("No developer panel.");

    /// <summary>The panel, opened: its controls take clicks only while it is.</summary>
    public DevMenu OpenMenu
    {
        get
        {
            RequireMenu.SwitchMenuState(true);
            return RequireMenu;
        }
    }

    /// <summary>The panel opened on the page of <paramref name="section"/>, which is begun: controls made now can be clicked.</summary>
    public DevMenu OpenOn(string section)
    {
        var menu = OpenMenu;
        menu.tabControl!.Select(menu.Sections.ToList().FindIndex(s => s.Name == section));
        menu.BeginGroup(section);
        return menu;
    }

    /// <summary>A scene load: the old scene's objects go, the panel stays.</summary>
    public void LoadScene() => Host.App.Scenes.LoadObjects("Next", Array.Empty<SceneObject>());

    public void Dispose() => Host.Dispose();
}
