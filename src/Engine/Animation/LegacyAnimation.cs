namespace Engine.Animation;

/// <summary>
/// Plays named clips on its object, one at a time, without states or triggers. A non-looping clip plays
/// once, holds its last frame, and from then on no longer counts as playing; a looping clip plays until
/// stopped. Disabling the component stops it. How clips change the object is described on <see cref="AnimationClip"/>.
/// </summary>
public sealed class LegacyAnimation : Behaviour
{
    List<AnimationClip> clips = new();
    AnimationClip? playing;
    float time;
    bool live;
    AnimationPose pose;

    /// <summary>The clip <see cref="Play()"/> plays, and that starts by itself on enable with <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public UpdateMode UpdateMode { get; set; } = UpdateMode.Normal;

    /// <summary>Multiplies the playing speed (1 is normal speed).</summary>
    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimationClip> Clips => clips;

    /// <summary>Adds a clip under its name, replacing one of the same name.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var i = clips.FindIndex(c => c.Name == clip.Name);
        if (i >= 0)
        {
            if (playing == clips[i]) playing = null;
            clips[i] = clip;
        }
        else clips.Add(clip);
    }

    public void RemoveClip(string name)
    {
        var clip = GetClip(name);
        if (clip is null) return;
        if (playing == clip) playing = null;
        clips.Remove(clip);
    }

    public AnimationClip? GetClip(string name)
    {
        foreach (var c in clips)
            if (string.Equals(c.Name, name, StringComparison.Ordinal)) return c;
        return null;
    }

    /// <summary>Plays <see cref="Clip"/> from its start.</summary>
    public bool Play() => Clip is { } clip && Start(clip);

    /// <summary>
    /// Plays the named clip from its start, stopping any other. Returns false (and plays nothing) for an
    /// unknown name, or while the component is disabled or its object inactive.
    /// </summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip is null)
        {
            Log.Warning($"[LegacyAnimation.Play] '{Name}' has no clip '{name}'.");
            return false;
        }
        return Start(clip);
    }

    /// <summary>Stops playing; the object keeps the pose it has.</summary>
    public void Stop() => playing = null;

    public void Stop(string name)
    {
        if (playing is not null && string.Equals(playing.Name, name, StringComparison.Ordinal)) playing = null;
    }

    public bool IsPlaying(string name) => playing is not null && string.Equals(playing.Name, name, StringComparison.Ordinal);

    public bool IsPlayingAny => playing is not null;

    /// <summary>Seconds into the clip being played (0 when none is).</summary>
    public float Time => playing is null ? 0f : time;

    protected override void OnEnable()
    {
        live = true;
        if (PlayAutomatically && Clip is { } clip) Start(clip);
    }

    protected override void OnDisable()
    {
        live = false;
        playing = null;
    }

    protected override void Update()
    {
        if (playing is null) return;
        var delta = UpdateMode == UpdateMode.UnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        time = Math.Max(0f, time + delta * Speed);
        var clip = playing;
        pose.Apply(GameObject, clip, clip.TimeAt(time));
        if (!clip.Loop && time >= clip.Length) playing = null;
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        playing = null;
        time = 0f;
        live = false;
    }

    bool Start(AnimationClip clip)
    {
        if (!live) return false;
        playing = clip;
        time = 0f;
        pose.Apply(GameObject, clip, 0f);
        return true;
    }
}
