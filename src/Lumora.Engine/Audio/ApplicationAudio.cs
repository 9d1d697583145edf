using System.Runtime.CompilerServices;
using Lumora.Engine.Hosting;
using Lumora.Engine.Routines;

namespace Lumora.Engine.Audio;

/// <summary>
/// Gives each <see cref="Application"/> its one <see cref="AudioMixer"/>, made on first use, with a
/// tick at the end of every frame (the frame it was made in included) that lets an attached output pull the mix or, without one, advances the playing
/// sources by the frame's unscaled time. The tick is a global routine, so it survives scene loads
/// and ends with the application.
/// </summary>
public static class ApplicationAudio
{
    // Keyed by the application and dropped with it: no process-wide audio state.
    private static readonly ConditionalWeakTable<Application, AudioMixer> mixers = new();

    /// <summary>The application's mixer (its listener volume and pause, and the mix the desktop output pulls).</summary>
    public static AudioMixer Audio(this Application app)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (mixers.TryGetValue(app, out var mixer)) return mixer;
        mixer = new AudioMixer();
        mixers.Add(app, mixer);
        app.GlobalRoutines.Start(Tick(app, mixer));
        return mixer;
    }

    private static IEnumerator<object?> Tick(Application app, AudioMixer mixer)
    {
        while (true)
        {
            // End-of-frame waits resume in the frame they were started in too, so a sound played
            // in the frame that made the mixer advances like every later one.
            yield return WaitEndOfFrame.Instance;
            mixer.EndFrame(app.Time.UnscaledDeltaTime);
        }
    }
}
