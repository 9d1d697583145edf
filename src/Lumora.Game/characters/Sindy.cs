using System.Collections;
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Places;
using Lumora.Game.Characters.Visitors;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;

namespace Lumora.Game.Characters;

/// <summary>
/// Sindy, the visitor who comes and goes on her scooter. The scooter is made once from
/// <see cref="vespaTemplate"/> and parked at the special place <see cref="StandMark"/> as soon as
/// that place exists. While enabled she hears <see cref="ArriveEvent"/> (<see cref="Arrive"/>) and
/// <see cref="DepartEvent"/> (<see cref="Depart"/>); each ride ends with <see cref="ArrivedEvent"/>
/// or <see cref="DepartedEvent"/>, raised once, with an empty data box.
/// <para>
/// A ride cut short (a new ride of the scooter, Sindy disabled, a departure during an arrival) still
/// ends like a finished one: she is set free at the scooter's stand point, shown, and the ride's
/// event is raised.
/// </para>
/// </summary>
public class Sindy : Character
{
    public const string ArriveEvent = "SindyArrive";
    public const string DepartEvent = "SindyDepart";
    public const string ArrivedEvent = "SindyArrived";
    public const string DepartedEvent = "SindyDeparted";

    public const string StartMark = "VespaStart";
    public const string StandMark = "VespaStand";
    public const string ExitMark = "VespaExit";

    /// <summary>How far above the stand point she gets off after arriving.</summary>
    public const float ArrivalRaise = 0.2f;

    public Vespa? vespaTemplate;

    /// <summary>The scooter made from <see cref="vespaTemplate"/>, once.</summary>
    [NonSerialized]
    public Vespa? vespa;

    private readonly Action<string, IDataProvider?> arriveListener;
    private readonly Action<string, IDataProvider?> departListener;
    private RoutineHandle placeVespaRoutine;
    private Ride ride;
    private int rideNumber;
    private int departureWalk;
    private bool detachPending;
    private bool holdOnScooter;
    private bool templateMissingLogged;

    public Sindy()
    {
        arriveListener = (_, _) => Arrive();
        departListener = (_, _) => Depart();
    }

    private enum Ride
    {
        None,
        Arriving,
        Departing,
    }

    public override float walkSpeed => 1.1f;

    /// <summary>True from the start of a ride until its end event.</summary>
    public bool IsRiding => ride != Ride.None;

    public override void OnStart()
    {
        base.OnStart();
        placeVespaRoutine = StartRoutine(PlaceVespa());
    }

    /// <summary>
    /// Rides in from <see cref="StartMark"/> to <see cref="StandMark"/> without the start phase and
    /// gets off <see cref="ArrivalRaise"/> above the scooter's stand point. Nothing when either place
    /// is missing; the parked scooter then still waits for its stand.
    /// </summary>
    public void Arrive()
    {
        CreateVespa();
        var start = SpecialPoint.Get(StartMark);
        var stand = SpecialPoint.Get(StandMark);
        if (start is null || stand is null || !vespa.IsAlive())
        {
            CustomDebug.Log("[Sindy] Cannot arrive: " + (start is null ? StartMark : stand is null ? StandMark : "no scooter"));
            return;
        }
        StopPlacing();
        InterruptRide();
        departureWalk++;
        GetOn(Ride.Arriving, start, stand, instant: true);
    }

    /// <summary>
    /// Walks to <see cref="StandMark"/>, gets on and rides out to <see cref="ExitMark"/>, with the
    /// start phase. Nothing when either place is missing: she keeps wandering, and the parked scooter
    /// still waits for its stand.
    /// </summary>
    public void Depart()
    {
        CreateVespa();
        var stand = SpecialPoint.Get(StandMark);
        var exit = SpecialPoint.Get(ExitMark);
        if (stand is null || exit is null || !vespa.IsAlive())
        {
            CustomDebug.Log("[Sindy] Cannot depart: " + (stand is null ? StandMark : exit is null ? ExitMark : "no scooter"));
            return;
        }
        StopPlacing();
        InterruptRide();
        StopWandering();
        var walk = ++departureWalk;
        void OnStandReached()
        {
            if (walk != departureWalk) return;
            if (!stand.IsAlive() || !exit.IsAlive()) return;
            GetOn(Ride.Departing, stand, exit, instant: false);
        }
        if (agent.IsAlive()) agent.SetDestination(stand.Transform.Position, OnStandReached);
        else OnStandReached();
    }

    protected override void OnEnable()
    {
        EventDelegate.GetEvent(ArriveEvent).AddListener(arriveListener);
        EventDelegate.GetEvent(DepartEvent).AddListener(departListener);
    }

    protected override void OnDisable()
    {
        EventDelegate.GetEvent(ArriveEvent).RemoveListener(arriveListener);
        EventDelegate.GetEvent(DepartEvent).RemoveListener(departListener);
        // A walk to the scooter is dropped with her; a ride under way ends now. When the scooter's
        // own tree is being switched off or destroyed, she stays on it meanwhile: leaving would
        // change the child list the engine is walking, and a destroyed scooter takes her along.
        departureWalk++;
        holdOnScooter = Enabled && SceneObject.ActiveSelf;
        InterruptRide();
        holdOnScooter = false;
    }

    protected override void Update()
    {
        base.Update();
        if (detachPending) Detach();
    }

    private void GetOn(Ride kind, SpecialPoint from, SpecialPoint to, bool instant)
    {
        StopWandering();
        SetSkeletonShown(false);
        SceneObject.SetParent(vespa!.SceneObject);
        Transform.LocalPosition = Vector3.Zero;
        vespa.BikerOn();
        ride = kind;
        var number = ++rideNumber;
        vespa.Move(from.Transform, to.Transform, instant, () => GetOff(number), () => GetOff(number));
    }

    // The one way a ride ends, finished or cut short, so its event is raised exactly once.
    private void GetOff(int number)
    {
        if (ride == Ride.None || number != rideNumber) return;
        var kind = ride;
        ride = Ride.None;
        if (vespa.IsAlive()) vespa.BikerOff();
        Detach();
        var place = vespa.IsAlive() ? (vespa.standPoint.IsAlive() ? vespa.standPoint.Transform.Position : vespa.Transform.Position) : Transform.Position;
        if (kind == Ride.Arriving) place.Y += ArrivalRaise;
        if (agent.IsAlive()) agent.SetPosition(place);
        else Transform.Position = place;
        SetSkeletonShown(true);
        EventDelegate.GetEvent(kind == Ride.Arriving ? ArrivedEvent : DepartedEvent).Trigger(new DataBox());
    }

    private void InterruptRide()
    {
        if (ride == Ride.None) return;
        var number = rideNumber;
        if (vespa.IsAlive()) vespa.StopRide();
        // The scooter had no ride left to cancel (it was destroyed, or another caller took it over).
        GetOff(number);
    }

    // Off a switched-off scooter she gets on her next frame back in play.
    private void Detach()
    {
        detachPending = false;
        if (!vespa.IsAlive() || SceneObject.Parent != vespa.SceneObject) return;
        if (holdOnScooter || !vespa.SceneObject.ActiveInHierarchy)
        {
            detachPending = true;
            return;
        }
        var position = Transform.Position;
        SceneObject.SetParent(null);
        Transform.Position = position;
    }

    private void StopWandering()
    {
        if (GetComponent<RandomWalk>() is { } walk) walk.Stop();
        else if (agent.IsAlive()) agent.SetPosition(agent.Transform.Position);
    }

    private void SetSkeletonShown(bool shown)
    {
        if (!animator.IsAlive() || !animator.skeletonAnimation.IsAlive()) return;
        var skeleton = animator.skeletonAnimation;
        // A figure drawn on her own object is hidden by its renderer: switching the object off would switch her off too.
        if (skeleton.SceneObject == SceneObject) skeleton.Enabled = shown;
        else skeleton.SceneObject.SetActive(shown);
    }

    private void CreateVespa()
    {
        if (vespa.IsAlive()) return;
        if (!vespaTemplate.IsAlive())
        {
            if (!templateMissingLogged) Log.Warning("[Sindy] No scooter template; she cannot ride.");
            templateMissingLogged = true;
            return;
        }
        vespa = Scene!.Instantiate(vespaTemplate);
    }

    private void StopPlacing()
    {
        StopRoutine(placeVespaRoutine);
        placeVespaRoutine = default;
    }

    private IEnumerator PlaceVespa()
    {
        CreateVespa();
        SpecialPoint? stand;
        while ((stand = SpecialPoint.Get(StandMark)) is null) yield return null;
        if (vespa.IsAlive())
        {
            vespa.Transform.Position = stand.Transform.Position;
            vespa.BikerOff();
        }
        placeVespaRoutine = default;
    }
}
