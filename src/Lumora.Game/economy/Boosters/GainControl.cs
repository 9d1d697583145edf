using System.Globalization;
using Lumora.Engine.Animation;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Presentation.Audio;
using EngineApplication = Lumora.Engine.Hosting.Application;

namespace Lumora.Game.Economy.Boosters;

/// <summary>
/// The row of boosters to take into a level, on the start, boosters-info and pause panels: each
/// slot shows its charges, a lock before the booster's level, a tick while chosen and a plus when
/// empty (which opens the shop on it). The choice is sent as <see cref="GameActions.BoosterUsed"/>
/// when the level is started (or when the pause panel closes), and taken back silently when the start
/// panel closes before the first level of the scene has started. Choosing takes no charge.
/// The panel calls <see cref="Init"/> once and <see cref="Refresh"/> when it opens.
/// </summary>
public sealed class GainControl : Component
{
    /// <summary>The sound of a toggle.</summary>
    public const string SelectSound = "start_level_popup_booster_activation";

    /// <summary>One slot of the row; position = booster type.</summary>
    [Serializable]
    public sealed class BoosterSettings
    {
        public Button? btnUse;

        public Button? btnCancelUse;

        /// <summary>The add-more sign, shown at 0 charges.</summary>
        public SceneObject? btnAdd;

        /// <summary>The tick of a chosen booster.</summary>
        public SceneObject? iconOk;

        public Text? lblAmount;

        /// <summary>The locked look of a booster not open yet.</summary>
        public SceneObject? unavailable;

        /// <summary>Glows while chosen (bool parameter "InUse"), when it has that parameter.</summary>
        public Animator? vfx;
    }

    public List<BoosterSettings> boosters = new();

    private readonly List<int> selectedBoosters = new();
    private bool skipSFX;

    public IDataBus? dataBus { get; private set; }

    public bool gameStarted { get; private set; }

    public bool startingGame { get; private set; }

    /// <summary>The booster service, once the bus has it.</summary>
    public ImplementBoosters? boostersManager { get; private set; }

    /// <summary>The chosen types, in the order chosen.</summary>
    public IReadOnlyList<int> SelectedBoosters => selectedBoosters;

    private IStoredSettings? Settings => Application?.Settings ?? EngineApplication.Current?.Settings;

    /// <summary>Listens to the level's start, the refresh request, the start button and the panels closing, and asks the bus for the booster service.</summary>
    public void Init(IDataBus databus)
    {
        ArgumentNullException.ThrowIfNull(databus);
        Disconnect();
        dataBus = databus;
        databus.OnSignal<GameActions>(GameActions.GameStarted, OnGameStarted);
        databus.OnSignal<GameActions>(GameActions.RefreshBoosters, OnRefreshBoosters);
        databus.GetProviderAsync<ImplementBoosters>(ImplementBoosters.ProviderName, OnManagerFound);
        databus.OnSignal<GameActions>(GameActions.BtnStartPressed, OnStartPressed);
        databus.OnSignal<GameActions>(GameActions.PanelClosed, OnPanelClosed);
    }

    /// <summary>Chooses or un-chooses a booster; an empty one opens the shop on it instead.</summary>
    public void SelectGain(int typeIndex)
    {
        CustomDebug.Log("[Boosters] Select " + typeIndex);
        if (!Permissions.IsActionAllowed("UseBooster", new DataBox("BoosterIndex", typeIndex))) return;
        if (typeIndex < 0 || typeIndex >= boosters.Count) return;
        if (boostersManager is not { } manager)
        {
            Lumora.Engine.Diagnostics.Log.Warning("[Boosters] The booster service is not there yet; the choice of booster " + typeIndex + " is ignored.");
            return;
        }
        var inUse = manager.IsBoosterInUse(typeIndex);
        var available = manager.IsBoosterAvailable(typeIndex);
        var count = manager.GetBoostersCount(typeIndex);
        var selected = selectedBoosters.Contains(typeIndex);
        CustomDebug.Log("[Boosters] Info " + count + " " + inUse + " " + selected + " " + available);
        if (!available || inUse) return;
        if (count <= 0)
        {
            AddGain(typeIndex);
            return;
        }

        var slot = boosters[typeIndex];
        if (selected)
        {
            selectedBoosters.Remove(typeIndex);
            ShowChosen(slot, false);
            Settings?.SetInt(BoosterCharges.RestoreKey(typeIndex), 0);
        }
        else
        {
            selectedBoosters.Add(typeIndex);
            ShowChosen(slot, true);
            Settings?.SetInt(BoosterCharges.RestoreKey(typeIndex), 1);
            dataBus?.Signal(GameActions.BoosterSelected, new DataBox("Booster", typeIndex));
        }
        if (!skipSFX) SFXPlayer.Play(SelectSound, false, true, 1f, 3);
    }

    /// <summary>Opens the shop on one booster.</summary>
    public void AddGain(int typeIndex)
    {
        if (typeIndex >= 0 && typeIndex < boosters.Count) dataBus?.Signal(GameActions.BtnShopPressed, new DataBox("numberBooster", typeIndex));
    }

    /// <summary>Sends the chosen boosters as used, in the order chosen, and empties the choice.</summary>
    public void UseSelectedBoosters()
    {
        CustomDebug.Log("[Boosters] Use selected");
        var chosen = selectedBoosters.ToArray();
        selectedBoosters.Clear();
        foreach (var type in chosen) dataBus?.Signal(GameActions.BoosterUsed, new DataBox("Booster", type));
    }

    /// <summary>Drops the choice and its marks (the player leaves the level from the pause panel).</summary>
    public void ClearSelectedBoosters()
    {
        CustomDebug.Log("[Boosters] Clear selected");
        BoosterCharges.ClearMarks(Settings);
        selectedBoosters.Clear();
    }

    /// <summary>Redraws every slot.</summary>
    public void Refresh()
    {
        CustomDebug.Log("[Boosters] Refresh");
        for (var i = 0; i < boosters.Count; i++) LoadGain(i);
    }

    /// <summary>Redraws one slot from the booster service and the stored charges.</summary>
    public void LoadGain(int typeIndex)
    {
        if (typeIndex < 0 || typeIndex >= boosters.Count) return;
        var slot = boosters[typeIndex];
        var inUse = boostersManager?.IsBoosterInUse(typeIndex) ?? false;
        var available = boostersManager?.IsBoosterAvailable(typeIndex) ?? false;
        var count = BoosterCharges.Shown(Settings, typeIndex);

        if (slot.btnUse.IsAlive()) slot.btnUse.SceneObject.SetActive(available);
        SetActive(slot.unavailable, !available);
        if (slot.lblAmount.IsAlive()) slot.lblAmount.Value = count.ToString(CultureInfo.InvariantCulture);
        if (count == 0)
        {
            if (slot.btnUse.IsAlive() && inUse) slot.btnUse.Interactable = false;
            SetActive(slot.lblAmount, false);
            SetActive(slot.btnAdd, true);
        }
        else
        {
            if (slot.btnUse.IsAlive()) slot.btnUse.Interactable = !inUse;
            SetActive(slot.lblAmount, true);
            SetActive(slot.btnAdd, false);
        }
        SetGlow(slot, inUse);
        if (inUse)
        {
            SetActive(slot.btnAdd, false);
            SetActive(slot.lblAmount, false);
        }
        SetActive(slot.iconOk, inUse || selectedBoosters.Contains(typeIndex));
    }

    protected override void OnDestroy() => Disconnect();

    private static void SetActive(SceneObject? target, bool active)
    {
        if (target.IsAlive()) target.SetActive(active);
    }

    private static void SetActive(Component? target, bool active)
    {
        if (target.IsAlive()) target.SceneObject.SetActive(active);
    }

    private static void SetGlow(BoosterSettings slot, bool on)
    {
        if (slot.vfx.IsAlive() && slot.vfx.controller is not null) slot.vfx.SetBool("InUse", on);
    }

    private static void ShowChosen(BoosterSettings slot, bool chosen)
    {
        SetGlow(slot, chosen);
        SetActive(slot.btnAdd, false);
        SetActive(slot.lblAmount, !chosen);
        SetActive(slot.iconOk, chosen);
    }

    private void OnManagerFound(IDataProvider provider)
    {
        boostersManager = provider.Get<ImplementBoosters>(ImplementBoosters.ProviderName);
        Refresh();
    }

    private void OnGameStarted(GameActions action, IDataProvider? data)
    {
        gameStarted = true;
        startingGame = false;
        BoosterCharges.ClearMarks(Settings);
    }

    private void OnRefreshBoosters(GameActions action, IDataProvider? data) => Refresh();

    private void OnStartPressed(GameActions action, IDataProvider? data)
    {
        startingGame = true;
        UseSelectedBoosters();
    }

    private void OnPanelClosed(GameActions action, IDataProvider? data)
    {
        if (!PayloadReader.TryGet<string>(data, "Panel", "[Boosters]", out var panel)) return;
        if (gameStarted)
        {
            if (panel != "Pause") return;
            CustomDebug.Log("[Boosters] Clean restore");
            BoosterCharges.ClearMarks(Settings);
            return;
        }
        if (startingGame || panel != "StartGame") return;
        skipSFX = true;
        try
        {
            for (var type = 0; type < boosters.Count; type++)
                if (selectedBoosters.Contains(type)) SelectGain(type);
        }
        finally
        {
            skipSFX = false;
        }
    }

    private void Disconnect()
    {
        if (dataBus is not { } bus) return;
        bus.RemoveListener<GameActions>(GameActions.GameStarted, OnGameStarted);
        bus.RemoveListener<GameActions>(GameActions.RefreshBoosters, OnRefreshBoosters);
        bus.RemoveListener<GameActions>(GameActions.BtnStartPressed, OnStartPressed);
        bus.RemoveListener<GameActions>(GameActions.PanelClosed, OnPanelClosed);
    }
}
