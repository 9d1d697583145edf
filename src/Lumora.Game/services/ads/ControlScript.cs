using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Services.Ads;

/// <summary>
/// The ads test screen, a development aid of its own scene (Scenes/AdsTest, opened with
/// <c>--dev --scene Scenes/AdsTest</c>): one list picks a provider (or "All"), one an ad type, a
/// label says whether such an ad is ready, and a button shows one. Outside a development run it
/// switches its screen off.
/// </summary>
public sealed class ControlScript : Component
{
    /// <summary>The last entry of the provider list: every provider on.</summary>
    public const string AllEntry = "All";

    public Dropdown? adsProvider;
    public Dropdown? adType;
    public Text? lblReady;

    /// <summary>The scenes <see cref="LoadScene"/> opens, by index.</summary>
    public List<string> scenes = new();

    private readonly List<AdsProvider> providers = new();
    private AdsController? adsController;
    private bool allowed;

    /// <summary>The facade's providers as listed on the screen.</summary>
    public IReadOnlyList<AdsProvider> Providers => providers;

    protected override void Awake()
    {
        allowed = Application?.IsDevelopmentBuild == true;
        if (allowed) return;
        Log.Warning("[Ads] The ads test screen is for development runs (--dev) only; it is switched off.");
        SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        if (!allowed) return;
        adsController = AdsController.Instance;
        Log.Info("Time scale " + Time.TimeScale.ToString(CultureInfo.InvariantCulture));
        Time.TimeScale = 1f;
        if (adType.IsAlive())
        {
            adType!.ClearOptions();
            adType.AddOptions(Enum.GetNames<AdsProvider.AdType>());
            adType.ValueChanged += _ => AdTypeSelected();
        }
        providers.Clear();
        providers.AddRange(adsController.ProviderList);
        if (adsProvider.IsAlive())
        {
            adsProvider!.ClearOptions();
            adsProvider.AddOptions(providers.Select(p => p.Name).Append(AllEntry).ToList());
            adsProvider.SetValueWithoutNotify(providers.Count);
            adsProvider.ValueChanged += _ => AdsProviderSelected();
        }
        Check();
    }

    protected override void Update()
    {
        if (adsController is not null) Check();
    }

    /// <summary>Switches on the chosen provider only (all of them on "All") and shows whether the chosen type is ready.</summary>
    public void Check()
    {
        var chosen = adsProvider.IsAlive() ? adsProvider!.Value : providers.Count;
        for (var i = 0; i < providers.Count; i++)
            if (providers[i].IsAlive()) providers[i].Enabled = chosen >= providers.Count || i == chosen;
        if (lblReady.IsAlive() && adsController is not null) lblReady!.Value = adsController.IsAdReady(SelectedType) ? "Ready" : "Not ready";
    }

    public void AdsProviderSelected()
    {
        Log.Info("AdsProvider selected " + Selected(adsProvider));
        Check();
    }

    public void AdTypeSelected()
    {
        Log.Info("AdType selected " + Selected(adType));
        Check();
    }

    /// <summary>Shows an ad of the chosen type through the facade, with no callback.</summary>
    public void ShowAd()
    {
        Check();
        adsController?.ShowAd(SelectedType, null);
    }

    public void LoadScene(int index)
    {
        if (index < 0 || index >= scenes.Count)
        {
            Log.Warning("[Ads] The ads test screen has no scene " + index.ToString(CultureInfo.InvariantCulture) + ".");
            return;
        }
        Application?.Scenes.Load(scenes[index]);
    }

    private AdsProvider.AdType SelectedType => adType.IsAlive() && Enum.IsDefined(typeof(AdsProvider.AdType), adType!.Value) ? (AdsProvider.AdType)adType.Value : AdsProvider.AdType.banner;

    private static string Selected(Dropdown? list) =>
        list.IsAlive() && list!.Value < list.Options.Count ? list.Options[list.Value].text + " " + list.Value.ToString(CultureInfo.InvariantCulture) : string.Empty;
}
