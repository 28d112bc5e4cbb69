using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// The sound device. The window host opens it once; without a device (or in a headless run) the game runs
/// silently: audio sources keep time and report what they play, but nothing reaches a speaker.
/// Main thread only.
/// </summary>
public static class AudioDevice
{
    static readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    static readonly HashSet<AudioVoice> voices = new();
    static bool attempted;

    public static bool IsReady { get; private set; }

    /// <summary>Opens the default sound device; false, with a warning, when there is none. Tried once per run.</summary>
    public static bool TryInitialize()
    {
        if (IsReady) return true;
        if (attempted) return false;
        attempted = true;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("[AudioDevice] No sound device could be opened; the game runs without sound.");
            return false;
        }
        IsReady = true;
        Raylib.SetMasterVolume(AudioListener.Volume);
        Log.Info("[AudioDevice] Sound device ready.");
        return true;
    }

    /// <summary>Stops every sound, frees the device's copies of the clips and closes the device.</summary>
    public static void Shutdown()
    {
        if (!IsReady) return;
        foreach (var voice in voices) voice.Unload();
        voices.Clear();
        foreach (var sound in sounds.Values) Raylib.UnloadSound(sound);
        sounds.Clear();
        Raylib.CloseAudioDevice();
        IsReady = false;
        attempted = false;
    }

    internal static void ApplyMasterVolume(float volume)
    {
        if (IsReady) Raylib.SetMasterVolume(volume);
    }

    /// <summary>A new voice for <paramref name="clip"/>, or null without a device.</summary>
    internal static AudioVoice? CreateVoice(AudioClip clip)
    {
        if (!IsReady || clip.Frames == 0) return null;
        if (!sounds.TryGetValue(clip, out var sound))
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", WavEncoder.Encode(clip));
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            sounds[clip] = sound;
        }
        var voice = new AudioVoice(Raylib.LoadSoundAlias(sound));
        voices.Add(voice);
        return voice;
    }

    internal static void Release(AudioVoice? voice)
    {
        if (voice is null) return;
        voice.Unload();
        voices.Remove(voice);
    }
}
