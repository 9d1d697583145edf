using System.Numerics;
using Lumora.Engine.Audio;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;

namespace Lumora.Game.Services.Ads;

/// <summary>
/// The game's own promotion: an interstitial that is one full-screen picture of another game
/// (cached as a PNG in the data folder's "Data" folder, fetched again through the download manager
/// at each start; an address starting with "/" is on the configured back end's server), with a button that opens the game's store link
/// (<see cref="GoToUrl"/>, https and store links only) and one that closes it. While the picture is
/// up every other root object is switched off, the sound plays at full volume and time runs at
/// normal speed; all of it is put back on <see cref="Close"/>. Its object must be a root object.
/// </summary>
public sealed class OwnAdsProvider : AdsProvider
{
    /// <summary>The picture frames by screen shape.</summary>
    public enum Orientation
    {
        vertical = 0,
        horizontal = 1,
    }

    public Canvas? adCanvas;
    public Image? imgVertical;
    public Image? imgHorizontal;
    public string verticalImageURL = string.Empty;
    public string horizontalImageURL = string.Empty;

    /// <summary>The largest picture taken: a full-screen picture of 1920 by 1080 is under 8 MiB even stored raw.</summary>
    public const long MaxPictureBytes = 8L * 1024 * 1024;

    /// <summary>When true a cached picture is not shown before the new download arrives.</summary>
    public bool updateImage = true;

    /// <summary>The store link of the promoted game.</summary>
    public string gameUrl = string.Empty;

    private Action<bool>? onFinish;
    private bool shouldShowBanner;
    private readonly List<SceneObject> objects = new();
    private readonly List<bool> states = new();
    private bool savedPause;
    private float savedVolume = 1f;
    private float savedTimeScale = 1f;
    private bool showing;

    public Image? img { get; private set; }

    public Orientation orientation { get; private set; }

    public string imageURL { get; private set; } = string.Empty;

    public bool imageReady { get; private set; }

    /// <summary>The download manager of the pictures; none: the game's (<see cref="PellinDownloader.Instance"/>).</summary>
    public IAdsDownloader? Downloader { get; set; }

    /// <summary>Opens a link with the operating system; replaceable so a test sees what would be opened.</summary>
    public Action<string> OpenLink { get; set; } = SystemLinkOpener.Open;

    /// <summary>The package identifier appended to the picture addresses.</summary>
    public string packageId = AdsSettings.DefaultPackageId;

    private string FileName => orientation == Orientation.horizontal ? "horizontalImage.png" : "verticalImage.png";

    private string PicturePath => Path.Combine(Application?.DataFolder ?? Path.GetTempPath(), "Data", FileName);

    public override void Init()
    {
        if (adsSettings is { } s)
        {
            gameUrl = s.GetValue("GAMEURL", gameUrl);
            updateImage = s.GetValue("UPDATEIMAGE", updateImage);
            chance = s.GetValue(Name + "CHANCE", chance);
        }
        SetShown(false);
        var width = Application?.ScreenWidth ?? 1;
        var height = Math.Max(1, Application?.ScreenHeight ?? 1);
        orientation = width / (float)height > 1f ? Orientation.horizontal : Orientation.vertical;
        img = orientation == Orientation.horizontal ? imgHorizontal : imgVertical;
        PreparePicture();
        inited = true;
    }

    public override bool IsAdReady(AdType type) => type == AdType.interstitial && chance > 0f && imageReady && !showing;

    public override void ShowAd(AdType type, Action<bool> onFinish, string placement)
    {
        if (!inited) Init();
        if (!inited || !IsAdReady(type)) return;
        try
        {
            this.onFinish = onFinish;
            StartShow();
            var ads = AdsController.Instance;
            shouldShowBanner = ads.IsBannerShowing();
            ads.HideBanner();
            SetShown(true);
        }
        catch (Exception e)
        {
            Logger.Instance().Log("Exception " + e.Message);
        }
    }

    /// <summary>Closes the picture and reports the ad as seen.</summary>
    public void Close()
    {
        SetShown(false);
        if (!showing) return;
        showing = false;
        var audio = Application?.Audio();
        if (audio is not null)
        {
            audio.Volume = savedVolume;
            audio.Paused = savedPause;
        }
        if (Application is { } app) app.Time.TimeScale = savedTimeScale;
        for (var i = 0; i < objects.Count; i++)
            if (objects[i].IsAlive() && !IsKeptOn(objects[i])) objects[i].SetActive(states[i]);
        objects.Clear();
        states.Clear();
        if (shouldShowBanner) AdsController.Instance.ShowTopBanner();
        var report = onFinish;
        onFinish = null;
        report?.Invoke(true);
    }

    /// <summary>Opens the promoted game's link a tenth of a second later, when it is an https or store link, and closes the picture.</summary>
    public void GoToUrl()
    {
        if (AdsSettings.IsOpenableLink(gameUrl)) Invoke(nameof(OpenGameUrl), 0.1f);
        else Log.Warning("[Ads] The promoted game's link is neither https nor a store link; it is not opened.");
        Close();
    }

    private void OpenGameUrl() => OpenLink(gameUrl);

    private void StartShow()
    {
        var audio = Application?.Audio();
        if (audio is not null)
        {
            savedPause = audio.Paused;
            savedVolume = audio.Volume;
            audio.Volume = 1f;
            audio.Paused = false;
        }
        if (Application is { } app)
        {
            savedTimeScale = app.Time.TimeScale;
            app.Time.TimeScale = 1f;
        }
        objects.Clear();
        states.Clear();
        foreach (var root in Scene!.Roots)
        {
            if (objects.Contains(root)) continue;
            objects.Add(root);
            states.Add(root.ActiveSelf);
        }
        foreach (var root in objects)
            if (!IsKeptOn(root)) root.SetActive(false);
        showing = true;
    }

    // The provider's own object carries the picture; the facade's object runs the request.
    private bool IsKeptOn(SceneObject root) => root == SceneObject.Root || (AdsController.Exists && root == AdsController.Instance.SceneObject.Root);

    private void SetShown(bool on)
    {
        if (adCanvas.IsAlive()) adCanvas!.SceneObject.SetActive(on);
        if (!on)
        {
            if (imgVertical.IsAlive()) imgVertical!.SceneObject.SetActive(false);
            if (imgHorizontal.IsAlive()) imgHorizontal!.SceneObject.SetActive(false);
        }
        else if (img.IsAlive()) img!.SceneObject.SetActive(true);
    }

    private void PreparePicture()
    {
        imageURL = orientation == Orientation.horizontal ? horizontalImageURL : verticalImageURL;
        if (!updateImage && File.Exists(PicturePath))
        {
            try
            {
                ShowPicture(TextureLoader.LoadFile(PicturePath, FileName));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or UnauthorizedAccessException)
            {
                Log.Warning("[Ads] The cached promotion picture " + PicturePath + " could not be read: " + e.Message);
            }
        }
        if (string.IsNullOrEmpty(imageURL) || AdsSettings.ResolveAddress(imageURL) is not { } prefix) return;
        if ((Downloader ?? AdsSettings.TheDownloadManager()) is not { } downloader) return;
        var url = prefix + packageId + "&market=android";
        downloader.Download(url, MaxPictureBytes, bytes =>
        {
            Logger.Instance().Log("Image downloaded!!!!!!!!!!!");
            try
            {
                var texture = TextureLoader.Decode(bytes, FileName);
                StorePicture(bytes);
                ShowPicture(texture);
            }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or ArgumentException)
            {
                Logger.Instance().Log("[OwnAdsProvider.DownloadError]");
                Log.Warning("[Ads] The promotion picture from " + url + " is not a PNG image: " + e.Message);
            }
        }, error =>
        {
            Logger.Instance().Log("[OwnAdsProvider.DownloadError]");
            Logger.Instance().Log("[DownloadError] " + url + " failed:" + error);
        });
    }

    private void ShowPicture(Texture texture)
    {
        if (img.IsAlive()) img!.Sprite = new Sprite(FileName, texture, null, Vector2.Zero);
        imageReady = true;
    }

    // Written beside and renamed into place, so a crash leaves the old or the new picture.
    private void StorePicture(byte[] bytes)
    {
        var path = PicturePath;
        try
        {
            Logger.Instance().Log("Store to " + path);
            DataFiles.Replace(Application?.DataFolder ?? Path.GetTempPath(), path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Instance().Log("Exception: " + e.Message);
        }
    }
}
