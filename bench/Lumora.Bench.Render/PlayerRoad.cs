using System.Numerics;
using Lumora.Desktop;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Story.Cutscenes;

namespace Lumora.Bench.Render;

/// <summary>
/// The road a new player takes from a fresh save to the first level's play, walked through the
/// pointer as a player's taps come: taps on the intro's captions until it ends, the name prompt's
/// Ok (the name it offers kept), taps through the level's dialogue, until the game starts.
/// </summary>
internal sealed class PlayerRoad
{
    // Frames between taps: the captions and the dialogue type their lines in about this long.
    private const int TapEvery = 20;

    private readonly GameWindow window;
    private bool started;

    public PlayerRoad(GameWindow window)
    {
        this.window = window;
        window.FeedsWindowInput = false;
        if (window.App.Scene.FindFirst<Assembler>()?.dataBus is { } bus) bus.OnSignal(GameActions.GameStarted, (_, _) => started = true);
    }

    /// <summary>True once the first level's play has started.</summary>
    public bool Started => started;

    /// <summary>True while the intro's cutscene shows, where a fresh save waits for the player.</summary>
    public bool AtIntro => window.App.Scene.FindFirst<CutsceneCanvas>() is { } c && c.SceneObject.ActiveInHierarchy;

    /// <summary>Walks on until play starts, at most <paramref name="frames"/> frames; false when it never did.</summary>
    public bool WalkToPlay(int frames)
    {
        var scene = window.App.Scene;
        for (var i = 0; i < frames && !started; i++)
        {
            if (i % TapEvery != 0)
            {
                window.Step();
                continue;
            }
            var prompt = scene.FindFirst<FirstInputNameCanvas>();
            var ok = prompt is { IsOpen: true } && prompt.namePanel is { } panel ? Named(panel, "Ok")?.GetComponent<RectTransform>() : null;
            Tap(ok is null ? ScreenMapping.ReferenceResolution / 2 : Centre(ok));
        }
        return started;
    }

    // A tap as the window's mouse gives it: the press in one frame, the release in the next.
    private void Tap(Vector2 at)
    {
        window.App.Input.SetPointer(true, at);
        window.Step();
        window.App.Input.SetPointer(false, at);
        window.Step();
    }

    private static SceneObject? Named(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Children)
            if (Named(child, name) is { } found) return found;
        return null;
    }

    // The screen point of an element on an overlay canvas, whose world space is the screen.
    private static Vector2 Centre(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }
}
