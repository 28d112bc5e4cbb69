using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// One playing copy of a clip on the sound device (a sound alias: its own volume, pitch and position over
/// the clip's shared samples). Dead once released or once the device has shut down.
/// </summary>
internal sealed class AudioVoice
{
    readonly Sound sound;

    internal AudioVoice(Sound sound) => this.sound = sound;

    public bool IsLive { get; private set; } = true;

    public void Play() { if (IsLive) Raylib.PlaySound(sound); }
    public void Stop() { if (IsLive) Raylib.StopSound(sound); }
    public void Pause() { if (IsLive) Raylib.PauseSound(sound); }
    public void Resume() { if (IsLive) Raylib.ResumeSound(sound); }
    public void SetVolume(float volume) { if (IsLive) Raylib.SetSoundVolume(sound, volume); }
    public void SetPitch(float pitch) { if (IsLive) Raylib.SetSoundPitch(sound, pitch); }
    public bool IsPlaying => IsLive && Raylib.IsSoundPlaying(sound);

    internal void Unload()
    {
        if (!IsLive) return;
        IsLive = false;
        Raylib.StopSound(sound);
        Raylib.UnloadSoundAlias(sound);
    }
}
