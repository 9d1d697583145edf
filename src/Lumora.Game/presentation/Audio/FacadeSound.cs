using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Audio;

/// <summary>
/// The sound of the house facade: fades the in-house ambience (group 9) in while the interior
/// shows and out while the facade covers it, and plays a switch sound each time the facade hides
/// or comes back (not while the facade is held by <see cref="IHouseFacade.disabled"/>).
/// </summary>
public sealed class FacadeSound : Component
{
    public const int AmbienceGroup = 9;
    public const string IndoorClip = "house_indoor_switch_sound";
    public const string OutdoorClip = "house_outdoor_switch_sound";

    public IHouseFacade? facade;

    public bool log;

    private bool prevState;
    private bool soundFadeOut;
    private float volume;

    /// <summary>The ambience factor this component last set (0 until the interior first shows).</summary>
    public float Volume => volume;

    protected override void Start()
    {
        if (facade is not null) prevState = facade.fadeOut;
    }

    protected override void Update()
    {
        if (facade is null) return;
        var dt = Time.DeltaTime;
        if (facade.fadeOut)
        {
            if (volume < 1f)
            {
                volume = Math.Min(1f, Lerp(volume, 1.1f, dt));
                SFXPlayer.SetGroupVolume(AmbienceGroup, volume);
            }
        }
        else if (volume > 0f)
        {
            volume = Math.Max(0f, Lerp(volume, -0.1f, dt));
            SFXPlayer.SetGroupVolume(AmbienceGroup, volume);
        }

        if (log) Log.Error(soundFadeOut + " " + facade.disabled + " " + facade.fadeOut);
        if (facade.disabled || facade.fadeOut == prevState) return;
        SFXPlayer.Play(SFXLibrary.GetClip(facade.fadeOut ? IndoorClip : OutdoorClip), false, false, 1f, 0);
        soundFadeOut = !facade.fadeOut;
        prevState = facade.fadeOut;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
