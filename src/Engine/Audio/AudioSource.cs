namespace Engine.Audio;

/// <summary>
/// Plays a clip on its object, and one-shot effects over it.
/// <para>
/// Playback keeps time by the engine's real-time clock, not the game's time scale: a sound plays on while the
/// game is paused, and <see cref="Time"/> and <see cref="IsPlaying"/> behave the same with or without a sound
/// device, so game logic that waits for a clip to end works in headless runs (deterministically, since the
/// headless clock advances by a fixed step). <see cref="Pitch"/> plays faster or slower and moves time with it.
/// </para>
/// <para>
/// A disabled source (or one on an inactive object) is silent: disabling stops it, and <see cref="Play"/> and
/// <see cref="PlayOneShot"/> do nothing until it is enabled again. With <see cref="PlayOnAwake"/> (off by
/// default) the clip starts each time the source is enabled.
/// </para>
/// </summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? clip;
    float volume = 1f;
    float pitch = 1f;
    bool mute;
    bool live;
    bool playing;
    bool paused;
    double position;
    double lastSync;
    AudioVoice? voice;
    List<AudioVoice> oneShots = new();
    MixVoice? mixVoice;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the current one.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            Stop();
            AudioDevice.Release(voice);
            voice = null;
            clip = value;
        }
    }

    /// <summary>Volume from 0 to 1; one-shots are scaled by it too.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            voice?.SetVolume(EffectiveVolume(1f));
        }
    }

    /// <summary>Playing speed, 0 to 3 (1 is normal; 2 is an octave up and twice as fast).</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            Sync();
            pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
            voice?.SetPitch(pitch);
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            voice?.SetVolume(EffectiveVolume(1f));
            foreach (var v in oneShots) if (value) v.SetVolume(0f);
        }
    }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>Whether the clip is playing (not paused, not ended).</summary>
    public bool IsPlaying
    {
        get
        {
            Sync();
            return playing && !paused;
        }
    }

    public bool IsPaused => playing && paused;

    /// <summary>Seconds into the clip (0 when stopped).</summary>
    public float Time
    {
        get
        {
            Sync();
            return playing ? (float)position : 0f;
        }
    }

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
        if (!live || clip is null) return;
        position = 0;
        lastSync = Now;
        playing = true;
        paused = false;
        if (Mixer is { } mixer)
        {
            mixVoice ??= new MixVoice();
            mixVoice.Set(this, clip, 1f, isMain: true);
            mixer.Play(mixVoice);
        }
        if (voice is { IsLive: false }) voice = null;
        voice ??= AudioDevice.CreateVoice(clip);
        if (voice is null) return;
        voice.SetVolume(EffectiveVolume(1f));
        voice.SetPitch(pitch);
        voice.Play();
    }

    /// <summary>Stops the clip and rewinds it. One-shots already playing finish.</summary>
    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0;
        if (mixVoice is not null) mixVoice.Ended = true;
        voice?.Stop();
    }

    public void Pause()
    {
        if (!playing || paused) return;
        Sync();
        if (!playing) return;
        paused = true;
        if (mixVoice is not null) mixVoice.Paused = true;
        voice?.Pause();
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        lastSync = Now;
        if (mixVoice is not null) mixVoice.Paused = false;
        voice?.Resume();
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever the source plays; any number may overlap.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!live || oneShot is null) return;
        Mixer?.PlayOneShot(this, oneShot, volumeScale);
        var v = AudioDevice.CreateVoice(oneShot);
        if (v is null) return;
        v.SetVolume(EffectiveVolume(volumeScale));
        v.SetPitch(pitch);
        v.Play();
        oneShots.Add(v);
    }

    protected override void OnEnable()
    {
        live = true;
        lastSync = Now;
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        live = false;
        Stop();
        ReleaseVoices();
    }

    protected override void OnDestroy() => ReleaseVoices();

    protected override void Update()
    {
        Sync();
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (oneShots[i].IsPlaying) continue;
            AudioDevice.Release(oneShots[i]);
            oneShots.RemoveAt(i);
        }
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        live = playing = paused = false;
        position = lastSync = 0;
        voice = null;
        oneShots = new List<AudioVoice>();
        mixVoice = null;
    }

    static double Now => GameRuntime.Current?.Clock.UnscaledTime ?? 0;

    static AudioMixer? Mixer => GameRuntime.Current?.Audio;

    /// <summary>What the mix plays this source's voices at: silent while disabled or muted.</summary>
    internal float MixGain => live ? EffectiveVolume(1f) : 0f;

    float EffectiveVolume(float scale) => mute ? 0f : Math.Clamp(volume * scale, 0f, 1f);

    /// <summary>Brings the play position up to the clock: wraps a looping clip, ends any other.</summary>
    void Sync()
    {
        var now = Now;
        var elapsed = Math.Max(0, now - lastSync);
        lastSync = now;
        if (!playing || paused || clip is null) return;
        position += elapsed * pitch;
        var length = (double)clip.Length;
        if (position < length) return;
        if (Loop && length > 0)
        {
            position %= length;
            voice?.Play(); // the device sound does not loop by itself; restart it with the engine's clock
        }
        else
        {
            playing = false;
            position = 0;
            voice?.Stop();
        }
    }

    void ReleaseVoices()
    {
        Mixer?.StopOneShots(this);
        AudioDevice.Release(voice);
        voice = null;
        foreach (var v in oneShots) AudioDevice.Release(v);
        oneShots.Clear();
    }
}
