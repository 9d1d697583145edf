using Lumora.Engine.Audio;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Modules;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Tests.Presentation.Audio;

/// <summary>
/// A music object with its three sources and four 20-second tracks, a camera whose view size is
/// set directly, and a level controller ready to report a level. 1280 × 720 screen, 1/30 s frames.
/// </summary>
internal sealed class MusicFixture : IDisposable
{
    public readonly AudioFixture F = new();
    public readonly DataBus Bus = new();
    public readonly FakeCamera Camera = new();
    public readonly Music Music;
    public readonly AudioSource Source;
    public readonly AudioSource Alternative;
    public readonly AudioSource Additional;
    public readonly AudioClip Menu = AudioFixture.Clip("music_menu", 20f);
    public readonly AudioClip Outside = AudioFixture.Clip("music_outside", 20f);
    public readonly AudioClip Gameplay = AudioFixture.Clip("music_gameplay", 20f);
    public readonly AudioClip Pause = AudioFixture.Clip("music_pause", 20f);
    public readonly AudioClip Birds = AudioFixture.Clip("birds", 5f);
    public int Reports;

    public MusicFixture(float? pauseSeconds = null)
    {
        if (pauseSeconds is { } seconds) Pause = AudioFixture.Clip("music_pause", seconds);
        LevelController.Instance.Reset();
        LevelController.Instance.AllowSubscription();
        var o = F.Host.Scene.CreateObject("Music");
        Music = o.AddComponent<Music>();
        Source = F.Host.Scene.CreateObject("Source", o).AddComponent<AudioSource>();
        Alternative = F.Host.Scene.CreateObject("Alternative", o).AddComponent<AudioSource>();
        Additional = F.Host.Scene.CreateObject("Additional", o).AddComponent<AudioSource>();
        Additional.Clip = Birds;
        Additional.Loop = true;
        Music.source = Source;
        Music.alternative = Alternative;
        Music.additional = Additional;
        Music.menu = Menu;
        Music.outside = Outside;
        Music.gameplay = Gameplay;
        Music.pause = Pause;
        Music.Camera = Camera;
    }

    /// <summary>Implements the music and lets it start in house <paramref name="house"/>, level <paramref name="number"/>.</summary>
    public void Start(int house = 1, int number = 3, bool intro = true)
    {
        Music.Implement(Bus, ok => Reports += ok ? 1 : 0);
        ReportLevel(house, number, intro);
        F.Host.Step();
    }

    /// <summary>Reports the level, with an intro cutscene among its scripts unless <paramref name="intro"/> is false.</summary>
    public void ReportLevel(int house, int number, bool intro = true)
    {
        var level = new Level { Name = "Level" + number, levelNumber = number };
        if (intro) level.levelScripts.Add(F.Host.Scene.CreateObject("Intro").AddComponent<IntroScript>());
        LevelController.Instance.Initialize(60f, level, house, Bus);
    }

    /// <summary>Sets the camera so the music sees this view size.</summary>
    public void ViewSize(float size) => Camera.orthographicSize = size / (1280f / 720f * 0.82f);

    public void Dispose()
    {
        F.Dispose();
        LevelController.Instance.Reset();
        LevelController.Instance.AllowSubscription();
    }

    public sealed class IntroScript : ImplementerBase, IIntroCutscene
    {
    }

    public sealed class FakeCamera : IMusicCamera
    {
        public float orthographicSize { get; set; }
    }
}
