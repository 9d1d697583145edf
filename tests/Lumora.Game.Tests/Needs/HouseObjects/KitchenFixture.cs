using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Core.Processes;
using Lumora.Game.Needs;
using Lumora.Game.Tests.Characters;

namespace Lumora.Game.Tests.Needs.HouseObjects;

/// <summary>
/// The mother of <see cref="PlayerFixture"/> in quarter-second frames (so sums of seconds are
/// exact), with the process clock ticked by each frame as the game loop would, and food to hold.
/// </summary>
internal sealed class KitchenFixture : IDisposable
{
    public const float Frame = 0.25f;

    public KitchenFixture()
    {
        UpgradesSystem.Instance.Clear();
        Permissions.Clear();
        P.Host.FrameTime = Frame;
    }

    public PlayerFixture P { get; } = new();

    public Scene Scene => P.Scene;

    public float Now => P.Host.App.Time.Time;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            P.Host.Step();
            ProcessUpdater.instance?.OnUpdate(Frame);
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Steps until <paramref name="condition"/> holds; false when it never did within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 200)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>A raw food of <paramref name="type"/>; dirty when asked, with its own wash time when given.</summary>
    public T Food<T>(string type, bool dirty = false, float? prepareTime = null) where T : Food, new()
    {
        var food = P.Item<T>(type);
        food.foodType = type;
        if (dirty) food.SceneObject.AddComponent<DirtyComponent>()._isDirty = true;
        if (prepareTime is { } time) food.SceneObject.AddComponent<Parameters>().SetParameter(Parameter.PrepareTime, time);
        return food;
    }

    public Food Food(string type, bool dirty = false, float? prepareTime = null) => Food<Food>(type, dirty, prepareTime);

    /// <summary>A hidden work dial.</summary>
    public TimerUI Dial(string name)
    {
        var dial = Scene.CreateObject(name).AddComponent<TimerUI>();
        dial.SceneObject.SetActive(false);
        return dial;
    }

    public static Upgrade Upgrade(string id, params (Parameter key, object value)[] values)
    {
        var upgrade = new SceneObject(id + "Upgrade").AddComponent<Upgrade>();
        upgrade.target = id;
        foreach (var (key, value) in values) upgrade.SetParameter(key, value);
        return upgrade;
    }

    public void Dispose()
    {
        UpgradesSystem.Instance.Clear();
        Permissions.Clear();
        P.Dispose();
    }
}
