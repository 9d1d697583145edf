using System.Collections;
using System.Numerics;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Needs;

/// <summary>
/// A family member sits down (at the places marked with its name and "Book") and wants a book:
/// when it sits, a hidden book is chosen and can be taken; the mother brings it, the character
/// reads for <see cref="reaadTime"/> s, gets up and leaves. No book left in the house serves the
/// need at once (finalized 2 s later); dropping the chosen book fails it. The reward is the
/// "Books" upgrade's.
/// </summary>
public class BookNeed : HiddenObjectNeed
{
    private static readonly WaitSeconds sitDown = new(1.5f);
    private static readonly WaitSeconds noBook = new(2f);

    public SkeletalSequenceSettings? sitIdleAnimation, readAnimation, standUpAnimation;

    /// <summary>Sound-library names: looped while waiting for the book, and while reading.</summary>
    public string waitingSFX = "", readingSFX = "";

    /// <summary>Seconds of reading.</summary>
    public float reaadTime = 1.5f;

    /// <summary>The book asked for by its object name; any suitable book when empty.</summary>
    public string bookName = "";

    public string _WaitTimeUpgradeName = "";

    /// <summary>Names of needs right after which this one may not be drawn.</summary>
    public List<string> cantBeNext = new();

    private MyAudioSource? sound;

    /// <summary>The seat's stand point from the place; its scale faces the sitting character.</summary>
    public SceneObject? seatPoint { get; private set; }

    /// <summary>True while the routine waits (for the book, or for an animation to end).</summary>
    public bool waiting { get; private set; }

    public override string category => "Book";

    public override string WaitTimeUpgradeName => _WaitTimeUpgradeName;

    public override Need Init(SceneObject? owner)
    {
        var instance = base.Init(owner);
        if (instance is BookNeed book && !ReferenceEquals(book, this))
        {
            book.sitIdleAnimation = sitIdleAnimation;
            book.readAnimation = readAnimation;
            book.standUpAnimation = standUpAnimation;
            book.waitingSFX = waitingSFX;
            book.readingSFX = readingSFX;
            book.reaadTime = reaadTime;
            book.bookName = bookName;
            book._WaitTimeUpgradeName = _WaitTimeUpgradeName;
            book.cantBeNext = new List<string>(cantBeNext);
            book.PlaceMark = Character + "Book";
            // Registered again now that the instance knows its wait-time upgrade.
            if (book.Scene is not null)
            {
                UpgradesSystem.Instance.UnRegisterUpgradable(book);
                UpgradesSystem.Instance.RegisterUpgradable(book);
            }
        }
        return instance;
    }

    public override bool CanBeNext(string? prev) => prev != Name && (prev is null || !cantBeNext.Contains(prev));

    public override void ApplyTargetPointParameters(IHaveParameters<Parameter>? parameters)
    {
        base.ApplyTargetPointParameters(parameters);
        if (parameters is null) return;
        seatPoint = parameters.GetParameterValue<SceneObject?>(Parameter.StandPoint, null);
        settings.duration = parameters.GetParameterValue(Parameter.WaitTime, settings.duration);
    }

    /// <summary>A book is suitable unless it lies on a place excluded for this need's character.</summary>
    public bool IsAppropriateBook(HiddenObject book)
    {
        if (book.placePoint is not { } place) return true;
        var exclude = place.GetParameterValue("Exclude", "");
        return string.IsNullOrEmpty(exclude) || exclude != Character;
    }

    public override bool OnApply(Item item, Action<bool>? onFinish)
    {
        Lumora.Engine.Diagnostics.Log.Info("Apply " + (item is null ? "null" : item.Name) + " " + started + " " + done);
        if (!item.IsAlive() || !started || !IsRequiredObject(item)) return false;
        StartSatisfying();
        SatisfyNeed(false);
        onFinish?.Invoke(true);
        return true;
    }

    public override void SatisfyNeed(bool lollipop)
    {
        if (done) return;
        ReleaseObject();
        Satisfy(true, lollipop);
        waiting = false;
    }

    public override void Apply(IModifier upgrade)
    {
        base.Apply(upgrade);
        if (upgrade.ID == "Books" && upgrade is IHaveParameters<Parameter> parameters)
            happiness = parameters.GetParameterValue(Parameter.Happiness, happiness);
    }

    public override void Remove()
    {
        base.Remove();
        SetFigureOrder(0);
    }

    public override void OnTargetReached(SceneObject? target)
    {
        if (!target.IsAlive() || !player.IsAlive()) return;
        if (ReferenceEquals(target, SceneObject))
        {
            if (!HoldsLollipop() && !HoldsRequired()) HintHiddenObjects();
        }
        else if (HiddenObjectAt(target) is { } o) HiddenObjectCheck(o);
    }

    protected override void OnTimeIsUp()
    {
        ReleaseObject();
        Satisfy(false, false);
        waiting = false;
    }

    protected override void OnShouldStart() => StartRoutine(Job());

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        sound?.Stop();
    }

    private IEnumerator Job()
    {
        yield return null;
        requiredObject = string.IsNullOrEmpty(bookName)
            ? HiddenObjectsManager.Instance.RequireAppropriateObject?.Invoke(category, IsAppropriateBook)
            : Require(bookName);
        if (requiredObject is null)
        {
            Satisfy(true, false);
            yield return noBook;
            FinalizeNeed(true);
            yield break;
        }

        Transform.Position += new Vector3(0f, 0.005f, 0f);
        SetFigureOrder(-2);
        var animator = GetComponent<Character>()?.animator;
        SkeletalSequence? current = null;
        if (animator.IsAlive() && sitIdleAnimation is not null)
        {
            Lumora.Engine.Diagnostics.Log.Info("Seat " + seatPoint.IsAlive());
            animator.Transform.LocalScale = seatPoint.IsAlive() ? seatPoint.Transform.LocalScale : Vector3.One;
            current = animator.Play(sitIdleAnimation, () => waiting = false);
            yield return sitDown;
        }

        ListenToDrops();
        settings.icon = requiredObject.icon;
        base.OnShouldStart();
        if (!string.IsNullOrEmpty(waitingSFX)) sound = SFXPlayer.Play(waitingSFX, true, true, 1f, 0);
        waiting = true;
        while (waiting) yield return null;
        sound?.Stop();

        if (current is null)
        {
            SetFigureOrder(0);
            FinalizeNeed(satisfied);
            yield break;
        }
        if (!string.IsNullOrEmpty(readingSFX)) sound = SFXPlayer.Play(readingSFX, true, true, 1f, 0);
        if (satisfied)
        {
            if (readAnimation is not null && animator.IsAlive()) current = animator.Play(readAnimation, null) ?? current;
            yield return new WaitSeconds(reaadTime);
        }
        sound?.Stop();
        waiting = true;
        if (standUpAnimation is null || !animator.IsAlive() || animator.Play(standUpAnimation, () => waiting = false) is null)
        {
            // The sit-down sequence ends the wait once its exit has played; the reading one does not.
            var endsTheWait = ReferenceEquals(current.settings, sitIdleAnimation) && !current.outdated;
            current.Exit();
            if (!endsTheWait) waiting = false;
        }
        Lumora.Engine.Diagnostics.Log.Info("Exit animation");
        while (waiting) yield return null;
        Lumora.Engine.Diagnostics.Log.Info("Time is up");
        SetFigureOrder(0);
        FinalizeNeed(satisfied);
    }
}
