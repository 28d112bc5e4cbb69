namespace Engine.Audio;

/// <summary>The ears of the game: one master volume over every source.</summary>
public static class AudioListener
{
    static float volume = 1f;

    /// <summary>Master volume from 0 (silent) to 1.</summary>
    public static float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            AudioDevice.ApplyMasterVolume(volume);
        }
    }
}
