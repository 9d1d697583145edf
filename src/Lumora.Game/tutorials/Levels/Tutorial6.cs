using System.Collections;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs;
using Lumora.Game.Core.Library.Helpers;

namespace Lumora.Game.Tutorials.Levels;

/// <summary>
/// The book lesson of level 10. Before the level a book is put on the special point "Book" (one
/// already there stays; another hidden object there swaps places with a random book); at Play the
/// daughter goes to "ChildrenRoom"; once the game has started a book need for that very book is
/// placed on her and the mother is led to fetch it and hand it over. The lesson runs every time
/// the level is played, beside the level's own popup tutorial: each keeps its own listeners and
/// holds, so neither ends the other's.
/// </summary>
public sealed class Tutorial6 : LessonTutorial
{
    public const string BookMark = "Book";
    public const float FingerGrace = 5f;

    private readonly Action<GameActions, IDataProvider?> onPlay;
    private readonly Action<GameActions, IDataProvider?> onModulesReady;
    private bool modulesReady;

    /// <summary>The daughter's book need: the template, then the copy made for this play.</summary>
    public BookNeed? bookNeed;

    /// <summary>The <see cref="HiddenObject.objectName"/> of the book chosen before the level.</summary>
    public string targetBook { get; private set; } = string.Empty;

    /// <summary>Chooses among the candidate books: the game's shared source unless one is set.</summary>
    public Random Random
    {
        get => random ?? LibraryRandom.Source;
        set => random = value;
    }

    private Random? random;

    public Tutorial6()
    {
        onPlay = (_, _) => waiting = false;
        onModulesReady = (_, _) => modulesReady = true;
    }

    public override bool waitForGameStart => false;

    protected override void PrepareSteps()
    {
        steps.Add(SendDaughter);
        steps.Add(FetchBook);
        StartRoutine(PlaceBook());
    }

    public override void Dispose()
    {
        dataBus?.RemoveListener(GameActions.BtnPlayPressed, onPlay);
        dataBus?.RemoveListener(GameActions.AllModulesInitialized, onModulesReady);
        base.Dispose();
    }

    private IEnumerator PlaceBook()
    {
        modulesReady = false;
        dataBus?.RemoveListener(GameActions.AllModulesInitialized, onModulesReady);
        dataBus?.OnSignal(GameActions.AllModulesInitialized, onModulesReady);
        while (!modulesReady) yield return null;
        yield return null;
        yield return null;
        ChooseBook();
    }

    /// <summary>Puts a book on the point "Book" and makes it <see cref="targetBook"/>.</summary>
    public void ChooseBook()
    {
        if (Scene is not { } scene) return;
        SpecialPoint? point = null;
        foreach (var p in SpecialPoint.allPoints)
            if (p.IsAlive() && string.Equals(p.mark, BookMark, StringComparison.Ordinal))
            {
                point = p;
                break;
            }
        var candidates = new List<Book>();
        HiddenObject? occupant = null;
        foreach (var hidden in scene.FindAll<HiddenObject>())
        {
            if (!hidden.SceneObject.ActiveInHierarchy) continue;
            if (hidden is Book book) candidates.Add(book);
            if (point is not null && Vector3.Distance(hidden.Transform.Position, point.Transform.Position) < 0.1f) occupant = hidden;
        }
        if (occupant is Book placed)
        {
            targetBook = placed.objectName;
            return;
        }
        var chosen = candidates.Count > 0 ? candidates[Random.Next(candidates.Count)] : null;
        if (point is null || chosen is null)
        {
            Log.Warning("[Tutorial] Tutorial6: " + (point is null ? "no special point \"Book\"" : "no book in the house") + "; the book need asks for any book");
            return;
        }
        if (occupant is not null) Swap(occupant, chosen);
        if (point.GetComponent<Parameters>()?.GetParameterValue<SceneObject?>(Parameter.StandPoint, null) is { } stand)
        {
            var standPoints = chosen.GetComponent<StandPoints>() ?? chosen.SceneObject.AddComponent<StandPoints>();
            if (!standPoints.points.Contains(stand)) standPoints.points.Add(stand);
        }
        chosen.Transform.Position = point.Transform.Position;
        targetBook = chosen.objectName;
    }

    // The occupant takes the book's place and its drawing order, and forgets its own stand points.
    private static void Swap(HiddenObject occupant, Book book)
    {
        occupant.Transform.Position = book.Transform.Position;
        var from = book.SceneObject.GetComponentInChildren<SpriteRenderer>();
        var to = occupant.SceneObject.GetComponentInChildren<SpriteRenderer>();
        if (from is not null && to is not null)
        {
            to.SortingLayerName = from.SortingLayerName;
            to.SortingOrder = from.SortingOrder;
        }
        occupant.GetComponent<StandPoints>()?.points.Clear();
    }

    private IEnumerator SendDaughter()
    {
        if (!restarting) waiting = true;
        dataBus?.RemoveListener(GameActions.BtnPlayPressed, onPlay);
        dataBus?.OnSignal(GameActions.BtnPlayPressed, onPlay);
        while (waiting) yield return null;
        SchedulePoint("Daughter", "ChildrenRoom", 0.5f, 0);
    }

    private IEnumerator FetchBook()
    {
        while (!gameStarted) yield return null;
        bookNeed = CopyOf(bookNeed);
        if (bookNeed is not null) bookNeed.bookName = targetBook;
        yield return WaitForNewNeed(bookNeed, "Daughter");
        var current = currentNeed as BookNeed;
        while (current is { requiredObject: null } && current.IsAlive()) yield return null;
        var book = current?.requiredObject;
        yield return HintUntilTapped("house1_level10_tutorial01", OnScreen(new Vector2(-513f, -106f)));
        Hint("house1_level10_tutorial02", OnScreen(new Vector2(-513f, -106f)), true);
        yield return null;
        if (book.IsAlive())
        {
            yield return FindAndTap(book, new Vector2(200f, 200f), Vector2.Zero, WatchArrival(limit: 15f), hideHint: true, grace: FingerGrace);
        }
        else Log.Warning("[Tutorial] Tutorial6: the book need asks for no book; the fetch is skipped");
        var walk = WatchArrival(limit: 15f);
        Hint("house1_level10_tutorial03", OnScreen(new Vector2(-565f, 29f)));
        yield return null;
        yield return GuidedTap(CharacterNamed("Daughter"), Finger(Tutorial1.DaughterFinger, new Vector2(200f, 400f), new Vector2(0.75f, 2.25f)), walk);
    }
}
