using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Economy.Workshop;

/// <summary>
/// One card of the journal's list: the item's name, its level steps (the reached ones filled), the
/// lock of an item not yet unlocked, the recommendation marker and the car of an order on its way.
/// While enabled it follows the journal's changes (the lock as levels are loaded); it stops
/// listening when disabled, and so when destroyed.
/// </summary>
public sealed class ItemCard : Component
{
    public RectTransform? panel;
    public SceneObject? activeTab;
    public Button? btnSelect;
    public SceneObject? backLock, icnLock;
    public Text? skName;
    public SceneObject? recommend;
    public SceneObject? stepsParent;
    public SceneObject? stepTemplate;
    public Animator? carGo;
    public Image? icon;

    private readonly List<SceneObject> steps = new();
    private readonly List<Animator?> stepsAnim = new();
    private readonly List<Image?> _progressImages = new();
    private readonly List<Image?> _progressImages2 = new();
    private JournalPanelControl? _journalPanel;
    private bool listening;

    /// <summary>The card's item.</summary>
    public ShopItem? item;

    /// <summary>The item's id.</summary>
    public int id { get; private set; }

    /// <summary>The card has shown a delivery.</summary>
    public bool delivering { get; private set; }

    /// <summary>The steps made so far (shown or hidden).</summary>
    public IReadOnlyList<SceneObject> Steps => steps;

    /// <summary>The recommendation marker is showing.</summary>
    public bool IsRecommended => recommend.IsAlive() && recommend!.ActiveSelf;

    /// <summary>The lock is showing.</summary>
    public bool IsLocked => icnLock.IsAlive() && icnLock!.ActiveSelf;

    /// <summary>The car of an order on its way is showing.</summary>
    public bool ShowsCar => carGo.IsAlive() && carGo!.SceneObject.ActiveSelf;

    /// <summary>Stores the journal and the id, writes the name and builds the level steps; the icon is left as the template has it.</summary>
    public void SetButtonParameters(JournalPanelControl journal, int itemId, string itemName, Sprite? itemIcon, int level, int levelMax)
    {
        ArgumentNullException.ThrowIfNull(journal);
        Unlisten();
        _journalPanel = journal;
        id = itemId;
        if (skName.IsAlive()) skName!.Value = itemName;
        CreateLevelProgress(level, levelMax);
        Listen();
    }

    /// <summary>The card's button.</summary>
    public void OpenSkill() => _journalPanel?.TabClicked(id);

    /// <summary>Shows <paramref name="numLevels"/> steps, those up to <paramref name="itemLevel"/> filled.</summary>
    public void CreateLevelProgress(int itemLevel, int numLevels)
    {
        while (steps.Count < numLevels && stepTemplate is not null && stepsParent.IsAlive())
        {
            var step = Scene!.Instantiate(stepTemplate, stepsParent);
            step.Transform.LocalScale = Vector3.One;
            steps.Add(step);
            stepsAnim.Add(step.GetComponent<Animator>());
            _progressImages.Add(step.GetComponent<Image>());
            _progressImages2.Add(step.ChildCount > 0 ? step.GetChild(0).GetComponent<Image>() : null);
        }
        for (var i = 0; i < steps.Count; i++)
        {
            steps[i].SetActive(i < numLevels);
            if (steps[i].ChildCount > 0) steps[i].GetChild(0).SetActive(itemLevel >= i);
        }
    }

    public void UpdateLevelProgress(int itemLevel, int numLevels) => CreateLevelProgress(itemLevel, numLevels);

    /// <summary>Shows the order of step <paramref name="level"/> on its way; a negative level ends a delivery shown before.</summary>
    public void Delivery(int level)
    {
        if (level >= 0 && level < stepsAnim.Count)
        {
            delivering = true;
            if (stepsAnim[level] is { } animator) animator.Enabled = true;
            if (steps[level].ChildCount > 0) steps[level].GetChild(0).SetActive(true);
            if (carGo.IsAlive()) carGo!.SceneObject.SetActive(true);
            return;
        }
        if (level >= 0 || !delivering) return;
        foreach (var animator in stepsAnim)
            if (animator is not null) animator.Enabled = false;
        foreach (var image in _progressImages.Concat(_progressImages2))
            if (image is not null) image.Color = image.Color with { A = 1f };
        if (carGo.IsAlive()) carGo!.SceneObject.SetActive(false);
    }

    /// <summary>Locked (false): the lock shows and the steps hide.</summary>
    public void Available(bool state)
    {
        if (icnLock.IsAlive()) icnLock!.SetActive(!state);
        if (backLock.IsAlive()) backLock!.SetActive(!state);
        if (stepsParent.IsAlive()) stepsParent!.SetActive(state);
    }

    public void Select()
    {
        if (panel.IsAlive()) panel!.AnchoredPosition = new Vector2(30, 0);
        if (activeTab.IsAlive()) activeTab!.SetActive(true);
    }

    public void Deselect()
    {
        if (panel.IsAlive()) panel!.AnchoredPosition = Vector2.Zero;
        if (activeTab.IsAlive()) activeTab!.SetActive(false);
    }

    public void ShowRecommend(bool shown)
    {
        if (recommend.IsAlive() && recommend!.ActiveSelf != shown) recommend.SetActive(shown);
    }

    protected override void OnEnable() => Listen();

    protected override void OnDisable() => Unlisten();

    private void Listen()
    {
        if (listening || _journalPanel is null || !IsActiveAndEnabled) return;
        listening = true;
        _journalPanel.onInited += OnJournalChanged;
    }

    private void Unlisten()
    {
        if (!listening || _journalPanel is null) return;
        listening = false;
        _journalPanel.onInited -= OnJournalChanged;
    }

    private void OnJournalChanged()
    {
        if (item is not null && _journalPanel is not null) Available(_journalPanel.currLevelNumber >= item.startFromLevel);
    }
}
