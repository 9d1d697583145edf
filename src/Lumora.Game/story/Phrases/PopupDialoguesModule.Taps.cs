using System.Globalization;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Physics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Characters.Commands;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Input;

namespace Lumora.Game.Story.Phrases;

public sealed partial class PopupDialoguesModule
{
    private static readonly Comparison<IClickable> ByPriority = (a, b) => b.priority.CompareTo(a.priority);
    private static readonly DataBox NoData = new();

    private readonly List<Collider2D> tapHits = new();
    private readonly List<IClickable> tapClickables = new();
    private readonly List<PhraseSettings> candidates = new();
    private Music? music;

    /// <summary>
    /// A tap before play: during the story it hides the bubble (the next phrase follows); after it,
    /// the tapped character says one of its tap phrases. Ignored while not allowed, before the
    /// bubbles are ready, over the UI, while a panel is open, while the outside theme plays and
    /// while a bubble is still appearing.
    /// </summary>
    public void OnClick(Vector3 screenPosition)
    {
        if (!Permissions.IsActionAllowed(HidePermission, NoData) || !ready) return;
        if (Scene is not { } scene || Application is not { } app) return;
        if (!music.IsAlive()) music = scene.FindFirst<Music>();
        if (AlternativeMusicLoud() || paused) return;
        if (UISystem.For(scene).IsPointerOverUI(app.Input.PointerPosition, 1 << PlayerMovement.DontBlockLayer)) return;
        var shown = Display();
        if (shown is { isShows: true, isShown: false }) return;
        if (story)
        {
            shown?.Hide();
            return;
        }
        if (scene.MainCamera is not { } camera) return;

        var world = camera.ScreenToWorldPoint(new Vector2(screenPosition.X, screenPosition.Y));
        var count = scene.Physics.OverlapCircle(world, PlayerMovement.TapRadius, tapHits);
        for (var i = 0; i < count; i++)
            if (tapHits[i].SceneObject.GetComponentInChildren<IClickable>() is { } clickable) tapClickables.Add(clickable);
        tapHits.Clear();
        tapClickables.Sort(ByPriority);
        PopupDialogue? tapped = null;
        foreach (var clickable in tapClickables)
        {
            if (!clickable.SceneObject.ActiveInHierarchy) continue;
            tapped = clickable.SceneObject.GetComponentInParent<PopupDialogue>();
            if (tapped is not null) break;
        }
        tapClickables.Clear();
        if (tapped is not null) RandomPhrase(tapped.characterName);
    }

    /// <summary>A random tap phrase of <paramref name="character"/> for the current level, after the bubble that is up has hidden.</summary>
    public void RandomPhrase(string character)
    {
        var known = character is not null && characters.ContainsKey(character);
        Log.Info("[Popup] random phrase " + character + " " + (known ? "True" : "False"));
        if (!known || Anchor(character) is not { } anchor) return;
        candidates.Clear();
        foreach (var phrase in randomPhrases)
            if (phrase is not null && phrase.level <= currLevelNumber && string.Equals(phrase.character, character, StringComparison.Ordinal)) candidates.Add(phrase);
        Log.Info("[Popup] found " + candidates.Count.ToString(CultureInfo.InvariantCulture) + " random phrases");
        if (candidates.Count == 0) return;
        var pick = candidates[RandomSource.Next(candidates.Count)];
        candidates.Clear();
        if (Display() is { isShows: true } shown)
        {
            nextRandomPhrase = pick;
            shown.Hide();
            return;
        }
        anchor.ShowPhrase(Text(pick.key));
    }

    /// <summary>Each time a bubble has hidden after the story: the tap phrase waiting for it.</summary>
    private void NextRandomPhrase()
    {
        Log.Info("[Popup] next random phrase " + nextRandomPhrase?.key);
        if (nextRandomPhrase is not { } waiting) return;
        nextRandomPhrase = null;
        Anchor(waiting.character)?.ShowPhrase(Text(waiting.key));
    }

    private void StopListeningToTaps()
    {
        if (!listeningToTaps) return;
        listeningToTaps = false;
        if (input is not null) input.OnClick -= OnClick;
    }

    /// <summary>The outside theme drowns the house: no bubbles then.</summary>
    private bool AlternativeMusicLoud() => music.IsAlive() && music.alternative is { } outside && outside.IsPlaying && outside.Volume > 0.5f;
}
