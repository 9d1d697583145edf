using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Core.Data;

/// <summary>
/// Over the game while its progress cannot be kept (a full disk, a settings file that can only be
/// read): shows <see cref="band"/>, whose text says so, and hides it once a write reaches the disk
/// again. Meanwhile it asks the stored settings every <see cref="retrySeconds"/> (unscaled) to store
/// what the disk refused, so room made while the player waits is found without another change.
/// The game plays on below; the band takes no pointer hit.
/// </summary>
public sealed class SavingNotice : Component
{
    /// <summary>The notice shown while progress is not kept; its text is the content's.</summary>
    public SceneObject? band;

    /// <summary>Seconds between two tries to store what the disk refused, while the notice shows.</summary>
    public float retrySeconds = 5f;

    private float sinceRetry;

    // The band's words are in the player's language: shown during the loading, before the
    // player's language is chosen, they are looked up again once it is.
    private string? localizedIn;

    protected override void Start() => band?.SetActive(false);

    protected override void Update()
    {
        if (Application is not { } app || !band.IsAlive()) return;
        var settings = app.Settings;
        var failing = settings.WritesFailing;
        if (failing)
        {
            sinceRetry += app.Time.UnscaledDeltaTime;
            if (sinceRetry >= retrySeconds)
            {
                sinceRetry = 0f;
                settings.Save();
                failing = settings.WritesFailing;
            }
        }
        else
        {
            sinceRetry = 0f;
        }
        if (failing == band.ActiveSelf)
        {
            if (failing) Localize();
            return;
        }
        band.SetActive(failing);
        if (failing) Localize();
        if (failing) Log.Warning("[Settings] The game says that the disk is full and progress is not being saved.");
        else Log.Info("[Settings] The game no longer says that progress is not being saved: the disk takes it again.");
    }

    private void Localize()
    {
        if (!Localizer.Inited() || ReferenceEquals(localizedIn, Localizer.Language())) return;
        localizedIn = Localizer.Language();
        band!.GetComponentInChildren<LocalizeText>()?.Localize();
    }
}
