using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// The sound device. The window host opens it once and hands it the runtime's mix: what a speaker plays is
/// exactly what a recording of the run hears, loops wrap sample-exact, and no sound is loaded per clip.
/// Without a device (or in a headless run) the game runs silently: audio sources keep time and report what
/// they play, but nothing reaches a speaker. Main thread only.
/// </summary>
public static class AudioDevice
{
    static DeviceOutput? output;
    static AudioMixer? mixer;
    static bool attempted;

    public static bool IsReady => output is not null;

    /// <summary>
    /// Opens the default sound device and plays <paramref name="mix"/> on it; false, with a warning, when
    /// there is none. Tried once per run.
    /// </summary>
    public static bool TryInitialize(AudioMixer mix)
    {
        ArgumentNullException.ThrowIfNull(mix);
        if (IsReady) return true;
        if (attempted) return false;
        attempted = true;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("[AudioDevice] No sound device could be opened; the game runs without sound.");
            return false;
        }
        Raylib.SetMasterVolume(AudioListener.Volume);
        output = new DeviceOutput();
        mixer = mix;
        mixer.Output = output;
        Log.Info("[AudioDevice] Sound device ready.");
        return true;
    }

    /// <summary>Stops the sound and closes the device.</summary>
    public static void Shutdown()
    {
        if (output is null) return;
        if (mixer is not null && ReferenceEquals(mixer.Output, output)) mixer.Output = null;
        output.Dispose();
        output = null;
        mixer = null;
        Raylib.CloseAudioDevice();
        attempted = false;
    }

    internal static void ApplyMasterVolume(float volume)
    {
        if (IsReady) Raylib.SetMasterVolume(volume);
    }
}
