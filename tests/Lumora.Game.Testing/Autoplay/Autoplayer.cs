using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Commands;

namespace Lumora.Game.Testing.Autoplay;

/// <summary>
/// A bot that plays a level through the taps a player makes. Each frame it looks at what the game
/// shows (the characters' running needs, the mother's hands, her queue of commands) and, once the
/// mother is free, picks the most urgent need a move knows and does the move's next step: a tap on
/// a world point (handed to the driver, which turns it into a press and a release) or a tap on a
/// drop button of the HUD where it is drawn. The seed varies how long it takes to react and which of two needs that
/// are about as urgent it serves first. It keeps no rules of its own: the game decides what a tap does.
/// </summary>
public sealed class Autoplayer
{
    private readonly Action<Vector3> tap;
    private readonly Random random;
    private readonly AutoplayView view;
    private int cooldown;

    /// <param name="tap">Taps the screen point under a world point (the driver presses and releases there).</param>
    /// <param name="seed">Varies the reaction times and the choice between needs of about the same urgency.</param>
    /// <param name="moves">The need kinds it knows; every move of this folder when none are given.</param>
    public Autoplayer(Action<Vector3> tap, int seed, IReadOnlyList<NeedMove>? moves = null)
    {
        this.tap = tap;
        random = new Random(seed);
        Moves = moves ?? new NeedMove[] { new FetchMove(), new FoodMove(), new AppleMove(), new RepairMove(), new MilkMove(), new PacifierMove(), new DiaperMove(), new CribAndBathMove(), new LemonadeMove(), new HiddenObjectMove(), new HelpMove(), new SleepMove() };
        view = new AutoplayView(Moves);
        Guide = new TutorialFollower(tap);
    }

    public IReadOnlyList<NeedMove> Moves { get; }

    /// <summary>Frames of thought between two actions, drawn anew each time from this range.</summary>
    public (int min, int max) ReactionFrames { get; set; } = (3, 15);

    /// <summary>Every action taken, with its reason, for the test's report.</summary>
    public List<string> Journal { get; } = new();

    public int Taps { get; private set; }

    /// <summary>Follows a lesson's hints and fingers before any need is served; the lesson's actions go into <see cref="Journal"/> too.</summary>
    public TutorialFollower Guide { get; set; }

    private const int StuckRepeats = 20;

    // No need of the house takes this many of one action in a row: the move gets nowhere.
    private const int StuckActions = 100;

    private string? lastWhy;
    private int repeats;
    private string? lastTaken;
    private int takenInARow;

    /// <summary>Why the player gave up, once one action has been taken over and over to no effect; it then does nothing more.</summary>
    public string? Stuck { get; private set; }

    /// <summary>Looks at the game and acts when the mother is free; call once per frame.</summary>
    public void Think()
    {
        if (Stuck is not null) return;
        if (cooldown > 0)
        {
            cooldown--;
            return;
        }
        var mother = Player.instance;
        // A lesson refuses every tap but the one it asks for: the player follows it first. A repeat
        // hint refuses nothing, and the player plays on under it.
        if (mother.IsAlive() && mother.Scene is { } scene)
        {
            var followed = Guide.Journal.Count;
            var held = Guide.Think(scene);
            if (Guide.Journal.Count > followed) Journal.Add("lesson: " + Guide.Journal[^1]);
            if (held) return;
        }
        if (!mother.IsAlive() || mother.taking || CommandBuffer.Instance is not { } buffer || buffer.NumCommands() > 0) return;
        var open = view.OpenNeeds();
        if (open.Count == 0) return;
        // Two needs within a tenth of their time of each other are as urgent: the seed picks.
        var need = open.Count > 1 && open[0].RemainingTimePercent - open[1].RemainingTimePercent < 0.1f && random.Next(2) == 1 ? open[1] : open[0];
        var action = view.MoveFor(need)!.Next(need, mother, view);
        // A move that keeps coming back unchanged (the same tap over and over) gets nowhere: a
        // player turns to another wish for a while.
        repeats = action.why == lastWhy ? repeats + 1 : 0;
        if (repeats > StuckRepeats && open.Count > 1)
        {
            need = ReferenceEquals(need, open[0]) ? open[1] : open[0];
            action = view.MoveFor(need)!.Next(need, mother, view);
            repeats = 0;
        }
        lastWhy = action.why;
        if (action.kind == PlayerAction.Kind.Wait) return;
        takenInARow = action.why == lastTaken ? takenInARow + 1 : 1;
        lastTaken = action.why;
        if (takenInARow > StuckActions)
        {
            Stuck = "\"" + action.why + "\" was taken " + StuckActions + " times in a row and the game did not move on (the need: " + need.SceneObject.Name + ", " + need.GetType().Name + ")";
            return;
        }
        Journal.Add(action.why);
        switch (action.kind)
        {
            case PlayerAction.Kind.Tap:
                Taps++;
                tap(action.world);
                break;
            case PlayerAction.Kind.DropLeft or PlayerAction.Kind.DropRight:
                if (!AutoplayScreens.PressDrop(mother.Scene!, action.kind == PlayerAction.Kind.DropRight, tap)) Journal[^1] += " (the drop button is not there to tap: " + AutoplayScreens.DropCovered(mother.Scene!, action.kind == PlayerAction.Kind.DropRight) + ")";
                break;
        }
        cooldown = random.Next(ReactionFrames.min, ReactionFrames.max + 1);
    }
}
