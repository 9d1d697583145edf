using Lumora.Engine.Physics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Abilities;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Presentation.Animation;
using Lumora.Game.Presentation.Widgets;

namespace Lumora.Game.Needs.HouseObjects;

/// <summary>
/// The pacifier dispenser, found by the name "Pacifiers": it always holds one template pacifier,
/// which a tap hands out; the take leaves a copy behind as the next template (with the template's
/// dirt and values) and replays the dispenser's animation. While it is in use (broken by a repair
/// need) taps reach nothing. Its workshop upgrade ("Pacifiers") brings a new pacifier
/// (<c>Prefab</c>, made dirty when it can be), the pacifiers' wash time and reward and new
/// pictures (<c>Image</c>, <c>Data</c>).
/// </summary>
public class Pacifiers : Item, IModifiable, IAppearable
{
    /// <summary>The identifier of the dispenser's upgrades and the name it is found by.</summary>
    public const string UpgradeName = "Pacifiers";

    public const float DefaultPrepareTime = 3f;

    public const int DefaultHappiness = 10;

    /// <summary>The pacifier lying in the dispenser, handed out by the next take.</summary>
    public Pacifier? prefab;

    /// <summary>Forwards taps on the dispenser to the template's collect interface.</summary>
    public AbilityInterfaceProvider? provider;

    /// <summary>The picture of the dispenser's content; optional.</summary>
    public SpriteRenderer? insidePacifiers;

    /// <summary>Played once at every take; optional.</summary>
    public FrameAnimation? anim;

    /// <summary>The dispenser's tap area; optional.</summary>
    public Collider2D? col;

    private readonly Action getPacifier;

    public Pacifiers() => getPacifier = GetPacifier;

    /// <summary>In use (broken) exactly while the tap forwarding is switched off.</summary>
    public override bool inUse
    {
        get => provider.IsAlive() && !provider.Enabled;
        set
        {
            if (provider.IsAlive()) provider.Enabled = !value;
        }
    }

    public override void OnStart()
    {
        base.OnStart();
        if (prefab.IsAlive())
        {
            prefab.Init();
            prefab.onBeforeTake.RemoveListener(getPacifier);
            prefab.onBeforeTake.AddListener(getPacifier);
        }
        if (Scene is not null) UpgradesSystem.Instance.RegisterUpgradable(this);
    }

    protected override void OnDestroy()
    {
        if (UpgradesSystem.Exists) UpgradesSystem.Instance.UnRegisterUpgradable(this);
        base.OnDestroy();
    }

    /// <summary>The template is being taken: a copy of it becomes the next template and the dispenser's animation replays.</summary>
    public void GetPacifier()
    {
        var taken = prefab;
        if (!taken.IsAlive() || Scene is not { } scene) return;
        var copy = scene.Instantiate(taken, taken.SceneObject.Parent);
        copy.Transform.LocalPosition = taken.Transform.LocalPosition;
        copy.Transform.LocalScale = taken.Transform.LocalScale;
        copy.SceneObject.Name = taken.SceneObject.Name;
        copy.onBeforeTake.RemoveAllListeners();
        copy.onBeforeTake.AddListener(getPacifier);
        if (provider.IsAlive()) provider.SetInterface(copy.GetComponent<InterfaceCollect>());
        taken.SceneObject.SetActive(false);
        taken.onBeforeTake.RemoveAllListeners();
        CustomDebug.Log("[Pacifiers] Set new prefab " + copy);
        prefab = copy;
        if (anim.IsAlive()) anim.Restart();
    }

    /// <summary>"Pacifiers": a new template (when the modifier's one is a pacifier), its values, then the new pictures.</summary>
    public void Apply(IModifier upgrade)
    {
        if (upgrade.ID != UpgradeName) return;
        CustomDebug.Log("[Pacifiers] Apply upgrade " + upgrade);
        var parameters = upgrade as IHaveParameters<Parameter>;
        var source = parameters?.GetParameterValue<SceneObject?>(Parameter.Prefab, null);
        if (source is not null && !ReferenceEquals(source, prefab?.SceneObject))
        {
            if (source.GetComponent<Pacifier>() is null) return;
            if (!TakeTemplate(source)) return;
        }
        WriteValues(parameters);
        var animate = UpgradeTransition.TakeAnimate(upgrade);
        var picture = UpgradeTransition.Sprite(upgrade, Parameter.Image);
        var frames = parameters?.GetParameterValue<SpritesList?>(Parameter.Data, null);
        void Swap()
        {
            Lumora.Engine.Diagnostics.Log.Info("[Pacifiers] Swap");
            if (picture is not null && insidePacifiers.IsAlive()) insidePacifiers.Sprite = picture;
            if (frames is not null && anim.IsAlive())
            {
                anim.frames = new List<Sprite>(frames.sprites);
                anim.Restart();
            }
        }
        if (animate && insidePacifiers.IsAlive()) UpgradeTransition.Run(insidePacifiers, picture ?? insidePacifiers.Sprite, true, Swap, null);
        else Swap();
    }

    void IModifiable.Reset()
    {
    }

    /// <summary>The item registry's reset: every modifier in force again.</summary>
    public override void Reset()
    {
        base.Reset();
        CustomDebug.Log("[Pacifiers] Reset");
        if (Scene is not null) UpgradesSystem.Instance.ApplyUpgrades(this);
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        if (col.IsAlive()) col.Enabled = true;
        UpgradesSystem.Instance.RegisterUpgradable(this);
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        if (col.IsAlive()) col.Enabled = false;
        UpgradesSystem.Instance.UnRegisterUpgradable(this);
    }

    public void ShowVFX(Action? onMiddle, Action? onFinish) =>
        UpgradeTransition.Run(insidePacifiers, insidePacifiers?.Sprite, true, onMiddle, onFinish);

    // A pacifier of the upgrade replaces the template once; a new one comes dirty when it can.
    private bool TakeTemplate(SceneObject source)
    {
        var old = prefab;
        if (!old.IsAlive() || Scene is not { } scene) return false;
        var copy = scene.Instantiate(source, old.SceneObject.Parent).GetComponent<Pacifier>();
        if (copy is null) return false;
        copy.SceneObject.Name = old.SceneObject.Name;
        copy.Transform.LocalPosition = old.Transform.LocalPosition;
        copy.SceneObject.SetActive(old.SceneObject.ActiveSelf);
        copy.GetComponent<DirtyComponent>()?.SetDirty(true);
        copy.Init();
        old.onBeforeTake.RemoveAllListeners();
        copy.onBeforeTake.AddListener(getPacifier);
        if (provider.IsAlive()) provider.SetInterface(copy.GetComponent<InterfaceCollect>());
        prefab = copy;
        // The old template is never handed out again; kept, it would pile up at every change.
        scene.Destroy(old.SceneObject);
        return true;
    }

    private void WriteValues(IHaveParameters<Parameter>? parameters)
    {
        if (!prefab.IsAlive()) return;
        var values = prefab.GetComponent<Parameters>() ?? prefab.SceneObject.AddComponent<Parameters>();
        var time = values.GetParameterValue(Parameter.PrepareTime, DefaultPrepareTime);
        var happiness = values.GetParameterValue(Parameter.Happiness, DefaultHappiness);
        if (parameters is not null)
        {
            time = parameters.GetParameterValue(Parameter.PrepareTime, time);
            happiness = parameters.GetParameterValue(Parameter.Happiness, happiness);
        }
        values.SetParameter(Parameter.PrepareTime, time);
        values.SetParameter(Parameter.Happiness, happiness);
        CustomDebug.Log("[Pacifiers] Upgrade " + time);
    }
}
