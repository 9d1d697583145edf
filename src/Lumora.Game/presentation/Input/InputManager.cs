using Lumora.Engine.Hosting;
using Lumora.Engine.Input;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Input;

/// <summary>
/// The scene's registry of named virtual buttons and axes. On-screen buttons (<see cref="UIButton"/>)
/// and axis sources write it; readers see a button held, gone down or gone up.
/// <para>
/// Button edges: a value set during frame N (<see cref="SetButton"/>) is applied in this
/// component's late phase of frame N, so it reads as held from then on and its down or up flag is
/// readable during frame N+1 until that frame's late phase. Within one frame a press wins over a
/// release of the same button: a press and a release in one frame leave the button held until a
/// later release.
/// </para>
/// <para>
/// Unregistered names are ignored by every setter and answer false or 0 to every getter, without
/// being registered. Names are never removed. The first registry of a scene is
/// <see cref="instance"/>; a later one removes itself (the component only). Main thread only.
/// </para>
/// </summary>
public sealed class InputManager : Component, IButtonInput
{
    /// <summary>Axis names (editor data; index = axis id).</summary>
    public List<string> axes = new();

    /// <summary>Button names (editor data).</summary>
    public List<string> buttons = new();

    /// <summary>Axes whose value may not be set.</summary>
    public List<string> disabledAxes = new();

    /// <summary>Editor switch: while set, nothing may set any axis or button.</summary>
    public bool disabled;

    [NonSerialized] public List<float> values = new();
    [NonSerialized] public List<bool> buttonsStates = new();
    [NonSerialized] public List<bool> buttonsDown = new();
    [NonSerialized] public List<bool> buttonsUp = new();

    private readonly Dictionary<string, bool> toSet = new(StringComparer.Ordinal);

    /// <summary>The registry in use: the first one created in the running scene.</summary>
    public static InputManager? instance { get; private set; }

    /// <summary>
    /// The registry in use; else the first one found in the scene of <see cref="Application.Current"/>;
    /// else a new object "InputManager" with an empty registry.
    /// </summary>
    public static InputManager Instance()
    {
        if (IsUsable(instance)) return instance!;
        var app = Application.Current ?? throw new InvalidOperationException("InputManager needs a running application.");
        var found = app.Scene.FindFirst<InputManager>();
        if (found is not null)
        {
            instance = found;
            return found;
        }
        // Its Awake makes it the instance.
        return app.Scene.CreateObject("InputManager").AddComponent<InputManager>();
    }

    public void AddButton(string name)
    {
        if (name is null || buttons.Contains(name)) return;
        buttons.Add(name);
        SyncButtons();
    }

    public void AddAxis(string name)
    {
        if (name is null || axes.Contains(name)) return;
        axes.Add(name);
        SyncAxes();
    }

    /// <summary>Asks for a button value; applied in the late phase of this frame, a press winning over a release.</summary>
    public void SetButton(string name, bool value)
    {
        if (disabled || name is null || !buttons.Contains(name)) return;
        toSet[name] = (toSet.TryGetValue(name, out var pending) && pending) || value;
    }

    public bool GetButton(string name) => ButtonFlag(buttonsStates, name);

    public bool GetButtonDown(string name) => ButtonFlag(buttonsDown, name);

    public bool GetButtonUp(string name) => ButtonFlag(buttonsUp, name);

    /// <summary>The button named "Key" followed by the key's name.</summary>
    public bool GetButton(KeyCode key) => GetButton(KeyName(key));

    public bool GetButtonDown(KeyCode key) => GetButtonDown(KeyName(key));

    public bool GetButtonUp(KeyCode key) => GetButtonUp(KeyName(key));

    public void SetAxis(string name, float value)
    {
        if (disabled || name is null || disabledAxes.Contains(name)) return;
        var i = axes.IndexOf(name);
        if (i < 0) return;
        SyncAxes();
        values[i] = value;
    }

    /// <summary>The stored value; 0 for an unregistered name. A disabled axis still answers.</summary>
    public float GetAxis(string name) => GetAxis(name is null ? -1 : axes.IndexOf(name));

    /// <summary>The value of axis <paramref name="id"/>; 0 outside the registered range.</summary>
    public float GetAxis(int id)
    {
        if (id < 0 || id >= axes.Count) return 0f;
        SyncAxes();
        return values[id];
    }

    /// <summary>The index of the axis, −1 when absent.</summary>
    public int GetAxisId(string name) => name is null ? -1 : axes.IndexOf(name);

    /// <summary>Enabled: the axis may be set again; disabled: its value stays as it is.</summary>
    public void SetAxisState(string name, bool enabled)
    {
        if (name is null) return;
        if (enabled) disabledAxes.Remove(name);
        else if (!disabledAxes.Contains(name)) disabledAxes.Add(name);
    }

    internal static string KeyName(KeyCode key) => "Key" + key;

    protected override void Awake()
    {
        if (IsUsable(instance) && !ReferenceEquals(instance, this))
        {
            Scene?.Destroy(this);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        SyncAxes();
        SyncButtons();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void LateUpdate()
    {
        SyncButtons();
        for (var i = 0; i < buttonsUp.Count; i++) buttonsUp[i] = false;
        for (var i = 0; i < buttonsDown.Count; i++) buttonsDown[i] = false;
        if (toSet.Count == 0) return;
        foreach (var (name, value) in toSet)
        {
            var i = buttons.IndexOf(name);
            if (i < 0) continue;
            if (buttonsStates[i] && !value) buttonsUp[i] = true;
            if (!buttonsStates[i] && value) buttonsDown[i] = true;
            buttonsStates[i] = value;
        }
        toSet.Clear();
    }

    private bool ButtonFlag(List<bool> flags, string name)
    {
        var i = name is null ? -1 : buttons.IndexOf(name);
        if (i < 0) return false;
        SyncButtons();
        return flags[i];
    }

    // The flag lists follow the name lists lazily, so names added in any way read as false or 0.
    private void SyncButtons()
    {
        while (buttonsStates.Count < buttons.Count) buttonsStates.Add(false);
        while (buttonsDown.Count < buttons.Count) buttonsDown.Add(false);
        while (buttonsUp.Count < buttons.Count) buttonsUp.Add(false);
    }

    private void SyncAxes()
    {
        while (values.Count < axes.Count) values.Add(0f);
    }

    private static bool IsUsable(InputManager? candidate) =>
        candidate.IsAlive() && (Application.Current is null || candidate.Scene?.Application == Application.Current);

    /// <summary>A handle on one virtual axis; making one registers the name.</summary>
    public sealed class Axis
    {
        public readonly string name;

        public Axis(string name)
        {
            this.name = name;
            Instance().AddAxis(name);
        }

        public float Get() => Instance().GetAxis(name);

        public void Set(float value) => Instance().SetAxis(name, value);

        /// <summary>Sets the value to the current value plus <paramref name="delta"/>.</summary>
        public void Update(float delta)
        {
            var registry = Instance();
            registry.SetAxis(name, registry.GetAxis(name) + delta);
        }
    }

    /// <summary>A handle on one virtual button; making one registers the name.</summary>
    public sealed class Button
    {
        public readonly string name;

        public Button(string name)
        {
            this.name = name;
            Instance().AddButton(name);
        }

        public bool Get() => Instance().GetButton(name);

        public bool GetDown() => Instance().GetButtonDown(name);

        public bool GetUp() => Instance().GetButtonUp(name);

        public void Set(bool value) => Instance().SetButton(name, value);
    }
}
