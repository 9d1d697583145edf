using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Characters.Needs;
using Lumora.Game.Characters.Widgets;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Tests.Characters;

namespace Lumora.Game.Tests.Needs;

/// <summary>
/// The baby and its furniture of <see cref="BabyFixture"/> with the game loop and the process
/// clock running, the baby's dials (an icon on the need dial, a work dial), and a crib with its sit
/// and sleep points. Needs made here tick with the loop.
/// </summary>
internal sealed class BabyCareFixture : IDisposable
{
    public BabyCareFixture()
    {
        UpgradesSystem.Instance.Clear();
        var dial = Baby.Baby.needTimer!;
        dial.iconSprite = Baby.Scene.CreateObject("Icon", dial.SceneObject).AddComponent<SpriteRenderer>();
        Baby.Baby.prepareTimer = Baby.Scene.CreateObject("WorkDial", Baby.Baby.SceneObject).AddComponent<TimerUI>();
        Baby.Baby.prepareTimer.SceneObject.SetActive(false);
        Baby.Crib.sitPoint = Child(Baby.Crib.SceneObject, "Sit", new Vector3(0, 0.5f, 0));
        Baby.Crib.sleepPoint = Child(Baby.Crib.SceneObject, "Sleep", new Vector3(0, 0.3f, 0));
    }

    public BabyFixture Baby { get; } = new();

    public Scene Scene => Baby.Scene;

    public float Now => Baby.Characters.Now;

    public void Step(int frames = 1) => Baby.Characters.Step(frames);

    public void StepSeconds(float seconds) => Baby.Characters.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, int maxFrames = 900) => Baby.Characters.StepUntil(condition, maxFrames);

    /// <summary>A started need of kind <typeparamref name="T"/> on the baby, as the level flow starts one, with a countdown of <paramref name="duration"/> s.</summary>
    public T Start<T>(string name, float duration = 100f, Action<T>? setup = null) where T : Need, new()
    {
        var template = Baby.Characters.Template<T>(name);
        template.settings.duration = duration;
        template.settings.character = "Baby";
        setup?.Invoke(template);
        var need = (T)template.Init(Baby.Baby.SceneObject);
        Baby.Characters.Nav.Loop!.AddUpdatable(need);
        Baby.Baby.NewNeed(need);
        return need;
    }

    /// <summary>The mother holds <paramref name="item"/> in her left hand.</summary>
    public T Hold<T>(T item) where T : Item
    {
        Baby.Mother.leftHand = item;
        item.owner = Baby.Mother;
        return item;
    }

    public T Item<T>(string name, bool dirty = false) where T : Item, new()
    {
        var item = Scene.CreateObject(name).AddComponent<T>();
        if (dirty) item.SceneObject.AddComponent<DirtyComponent>()._isDirty = true;
        return item;
    }

    public MilkBottle Bottle(bool full, bool dirty = false)
    {
        var bottle = Item<MilkBottle>("Bottle", dirty);
        bottle.SceneObject.AddComponent<InterfaceCollect>();
        bottle.Full(full);
        return bottle;
    }

    public static Upgrade Upgrade(string id, params (Parameter key, object value)[] values)
    {
        var upgrade = new SceneObject(id + "Upgrade").AddComponent<Upgrade>();
        upgrade.target = id;
        // Stored under their own types, as the workshop's content stores them.
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case float number: upgrade.SetParameter(key, number); break;
                case int number: upgrade.SetParameter(key, number); break;
                case Sprite sprite: upgrade.SetParameter(key, sprite); break;
                default: upgrade.SetParameter(key, value); break;
            }
        }
        return upgrade;
    }

    public SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var o = Scene.CreateObject(name, parent);
        o.Transform.LocalPosition = local;
        return o;
    }

    public void Dispose()
    {
        UpgradesSystem.Instance.Clear();
        Baby.Dispose();
    }
}
