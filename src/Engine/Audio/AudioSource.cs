namespace Engine.Audio;

/// <summary>
/// Plays a clip on its object, and one-shot effects over it, through the runtime's <see cref="AudioMixer"/>
/// (which the sound device plays and a recording hears); volume, mute and pitch changes are heard at once.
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
    bool live;
    bool playing;
    bool paused;
    double position;
    double lastSync;
    MixVoice? mixVoice;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the current one.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            Stop();
            clip = value;
        }
    }

    /// <summary>Volume from 0 to 1; one-shots are scaled by it too.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playing speed, 0 to 3 (1 is normal; 2 is an octave up and twice as fast).</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            Sync();
            pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
        }
    }

    /// <summary>Silences the source, one-shots included, without stopping it.</summary>
    public bool Mute { get; set; }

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
    }

    /// <summary>Stops the clip and rewinds it. One-shots already playing finish.</summary>
    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0;
        if (mixVoice is not null) mixVoice.Ended = true;
    }

    public void Pause()
    {
        if (!playing || paused) return;
        Sync();
        if (!playing) return;
        paused = true;
        if (mixVoice is not null) mixVoice.Paused = true;
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        lastSync = Now;
        if (mixVoice is not null) mixVoice.Paused = false;
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever the source plays; any number may overlap.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!live || oneShot is null) return;
        Mixer?.PlayOneShot(this, oneShot, Math.Clamp(volumeScale, 0f, 1f));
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
        Mixer?.StopOneShots(this);
    }

    protected override void OnDestroy() => Mixer?.StopOneShots(this);

    protected override void Update() => Sync();

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        live = playing = paused = false;
        position = lastSync = 0;
        mixVoice = null;
    }

    static double Now => GameRuntime.Current?.Clock.UnscaledTime ?? 0;

    static AudioMixer? Mixer => GameRuntime.Current?.Audio;

    /// <summary>What the mix plays this source's voices at: silent while disabled or muted.</summary>
    internal float MixGain => live ? EffectiveVolume(1f) : 0f;

    float EffectiveVolume(float scale) => Mute ? 0f : Math.Clamp(volume * scale, 0f, 1f);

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
        }
        else
        {
            playing = false;
            position = 0;
        }
    }
}
