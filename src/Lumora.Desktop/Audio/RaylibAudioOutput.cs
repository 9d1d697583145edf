using Lumora.Engine.Audio;
using Lumora.Engine.Diagnostics;
using Raylib_cs;

namespace Lumora.Desktop.Audio;

/// <summary>
/// Plays an <see cref="AudioMixer"/> through the sound device with a Raylib audio stream of
/// 32-bit float stereo. The stream is refilled on the main thread, at the end of each frame, from
/// <see cref="IAudioOutput.Pump"/> (a sub-buffer whenever Raylib reports one played), never from
/// the device's thread, so the mixer and its sources need no locks. Start it once, after the
/// application exists, with <see cref="TryStart"/>, and dispose it before the program ends.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// Frames per sub-buffer (the stream holds two): about 46 ms at 44.1 kHz, more than one frame
    /// of a 30-frame game, so one refill per frame keeps the device fed while a frame runs late by
    /// up to that much; the whole stream adds about 93 ms of latency.
    /// </summary>
    public const int FramesPerRefill = 2048;

    private readonly AudioMixer mixer;
    private readonly float[] buffer = new float[FramesPerRefill * 2];
    private AudioStream stream;
    private bool disposed;

    private RaylibAudioOutput(AudioMixer mixer, AudioStream stream)
    {
        this.mixer = mixer;
        this.stream = stream;
    }

    // Probing for a device on a machine without one (a build server, a virtual display) walks the
    // sound library's whole fallback chain, which is slow and has been seen to take the process
    // down; a sound server's socket or an ALSA device node is what a device needs first.
    private static bool AnySoundServiceOrDevice()
    {
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime)) return false;
        return File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"));
    }

    /// <summary>
    /// Opens the sound device and attaches an output to <paramref name="mixer"/>. Without a device
    /// (or without the native library) logs one line and returns null: the game then runs silent,
    /// its sources still advancing with the frames.
    /// </summary>
    public static RaylibAudioOutput? TryStart(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (!AnySoundServiceOrDevice())
        {
            Log.Warning("[Audio] This machine has no sound device; the game runs silent.");
            return null;
        }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("[Audio] No sound device could be opened; the game runs silent.");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(FramesPerRefill);
            var stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                Log.Warning("[Audio] The sound device would not take an audio stream; the game runs silent.");
                return null;
            }
            var output = new RaylibAudioOutput(mixer, stream);
            output.Pump();
            Raylib.PlayAudioStream(stream);
            mixer.AttachOutput(output);
            Log.Info($"[Audio] Sound output started at {mixer.SampleRate} Hz.");
            return output;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"[Audio] The sound library could not be loaded ({e.Message}); the game runs silent.");
            return null;
        }
    }

    /// <summary>Refills each sub-buffer the device has finished playing; called by the mixer at the end of each frame.</summary>
    public unsafe void Pump()
    {
        if (disposed) return;
        // The stream has two sub-buffers, so there are never more than two to refill.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Mix(buffer);
            fixed (float* samples = buffer) Raylib.UpdateAudioStream(stream, samples, FramesPerRefill);
        }
    }

    /// <summary>Detaches from the mixer (its sources advance with the frames again) and closes the device.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        mixer.DetachOutput(this);
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        stream = default;
        Raylib.CloseAudioDevice();
    }
}
