/*
 * Keeps a run's music, travel sound and effects in step with the player and the chase. Awake seeds
 * the random picks and applies the account's sound settings; Start then publishes Instance, starts
 * the music and chooses the travel clip for the skin. A coroutine hands the intro over to the
 * theme loop, while FixedUpdate switches the travel sound by speed and cross-fades theme against
 * chase. The two meet in chaseActive, which the chase methods set and both StartMusic and
 * FixedUpdate read. Other code asks for effects through PlayOneShotClips.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;

/// <summary>
/// Plays all sound of a run: the theme (an intro handed over to its loop), the chase music while the red
/// wall hunts, the character's travel sound above a speed, and one-shot effects picked by group name.
/// <para>
/// Random picks come from a stream of the manager's own, seeded from the run's seed, so whether a sound
/// plays (muted, no device, a different clip list) never shifts the random draws the level is built from.
/// </para>
/// </summary>
public sealed class AudioManagerController : Behaviour
{
    static readonly RuntimeLocal<AudioManagerController> instance = new();
    public static AudioManagerController? Instance { get => instance.Value; private set => instance.Value = value; }

    public float musicVolume = 0.55f;
    public float sfxVolume = 0.8f;

    public AudioSource? themeMusicTransitionAudioSource;
    public AudioSource? themeMusicAudioSource;
    public AudioSource? chaseMusicAudioSource;
    public AudioSource? oneShotAudioSource;
    public AudioSource? gloopAudioSource;

    public AudioClip? normalMusicBegin;
    public List<AudioClip> gloopTravelClips = new();
    public List<AudioClip> gloopFlingClips = new();
    public List<AudioClip> gloopSplatClips = new();
    public List<AudioClip> gloopUnicornSplatClips = new();
    public List<AudioClip> gloopFlamingSplatClips = new();
    public List<AudioClip> bounceRingClips = new();
    public List<AudioClip> armorBreakClips = new();
    public List<AudioClip> JumpPointFlyThroughClips = new();
    public List<AudioClip> ZeravoDollarPickUpClips = new();
    public List<AudioClip> deathSoundClips = new();
    public List<AudioClip> wallSplatClips = new();

    /// <summary>
    /// True from the step that starts the travel sound until the one that stops it, so Play and
    /// Stop are called on a change and not on every physics step.
    /// </summary>
    public bool loopSoundSwitchA;
    public float gloopVelocityPlayLoopThreshold = 14f;
    public bool chaseActive;
    /// <summary>
    /// The running intro hand-over, or null once it has finished; StartMusic needs it to cancel an
    /// unfinished one.
    /// </summary>
    public Routine? PlayMusicRoutine;

    RandomStream picks = Rng.Create(0);

    protected override void Awake()
    {
        // A large seed wraps round here instead of throwing on overflow; a seed of 2 gives 69.
        picks = Rng.Create(unchecked(Rng.CurrentSeed * 31 + 7));
        var data = AccountManager.Instance?._Data;
        // With no account manager or no data loaded, music and effects both count as switched on.
        if (data?.MusicON ?? true) EnableMusic(); else MuteMusic();
        if (data?.SFXON ?? true) EnableSFX(); else MuteSFX();
    }

    protected override void Start()
    {
        Instance = this;
        if (gloopAudioSource is not null) gloopAudioSource.Volume = sfxVolume;
        StartMusic(false);
        var player = PlayerController.Instance;
        if (player is null) return;
        // Unicorn wins if both flags are set; -1 keeps the clip the source already has.
        var skinClip = player.isUnicornSkin ? 1 : player.isFlamingSkin ? 2 : -1;
        if (skinClip >= 0 && skinClip < gloopTravelClips.Count && gloopAudioSource is not null)
            gloopAudioSource.Clip = gloopTravelClips[skinClip];
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so a manager that has since taken
        // over stays published.
        if (Instance == this) Instance = null;
    }

    /// <summary>(Re)starts the theme with its intro, or the chase music from its start while the wall chases.</summary>
    public void StartMusic(bool fromRevive)
    {
        _ = fromRevive; // a revive restarts the music exactly as a fresh start does
        // An earlier hand-over must end first, or two coroutines would step the same volumes.
        if (PlayMusicRoutine is not null)
        {
            StopCoroutine(PlayMusicRoutine);
            PlayMusicRoutine = null;
        }
        if (themeMusicTransitionAudioSource is not null)
        {
            themeMusicTransitionAudioSource.Volume = musicVolume;
            themeMusicTransitionAudioSource.Clip = normalMusicBegin;
        }
        if (themeMusicAudioSource is not null) themeMusicAudioSource.Volume = musicVolume;
        if (chaseActive)
        {
            // Skips the intro; FixedUpdate brings the chase up and the theme down.
            chaseMusicAudioSource?.Play();
            return;
        }
        PlayMusicRoutine = StartCoroutine(IntroHandOver());
    }

    IEnumerator IntroHandOver()
    {
        var intro = themeMusicTransitionAudioSource;
        var loop = themeMusicAudioSource;
        // On a restart the loop may still be sounding, and would play underneath the intro.
        loop?.Stop();
        intro?.Play();
        var length = intro?.Clip?.Length ?? 0f;
        // The last 15% of the intro is kept for the hand-over: a 10 s clip gives d = 1.5 and a
        // wait of 8.5 s. A missing clip gives 0 for both, so the loop starts without an intro.
        var d = 0.15f * length;
        Log.Info($"[AudioManagerController.StartMusic] Intro of {length:0.00} s at {Time.RealtimeSinceStartup:0.00} s of sound time; the loop takes over in {length - d:0.00} s.");
        yield return new WaitForSecondsRealtime(length - d);

        // Steps per frame, not per second: the hand-over lasts about d frames, as the music was written for.
        var down = d > 0f ? (intro?.Volume ?? 0f) / d : 1f;
        // With d = 1.5 and musicVolume 0.55, the loop climbs 0.3 a frame from its 0.1 start, while
        // the intro drops about 0.37 and is silent after two frames.
        var up = d > 0f ? (musicVolume - 0.1f) / d : 1f;
        if (loop is not null)
        {
            loop.Volume = 0.1f;
            loop.Play();
        }
        Log.Info($"[AudioManagerController.StartMusic] Intro handed over to the theme loop at {Time.RealtimeSinceStartup:0.00} s of sound time.");
        while (intro is not null && intro.Volume > 0.01f)
        {
            intro.Volume -= down;
            if (loop is not null) loop.Volume += up;
            yield return null;
        }
        intro?.Stop();
        // The steps rarely land exactly on the target, and do not run at all without an intro
        // source, so the final level is set outright.
        if (loop is not null) loop.Volume = musicVolume;
        PlayMusicRoutine = null;
    }

    public void ChaseMusicStart()
    {
        chaseActive = true;
        chaseMusicAudioSource?.Play();
        Log.Info($"[AudioManagerController.ChaseMusicStart] Chase music starts at {Time.RealtimeSinceStartup:0.00} s of sound time.");
    }

    /// <summary>
    /// Only clears the flag: the chase source is not stopped, and FixedUpdate lowers its volume.
    /// </summary>
    public void ChaseMusicEnd()
    {
        chaseActive = false;
        Log.Info($"[AudioManagerController.ChaseMusicEnd] Chase music fades out from {Time.RealtimeSinceStartup:0.00} s of sound time.");
    }

    public void EnableMusic() => SetMusicSources(true);

    public void MuteMusic() => SetMusicSources(false);

    public void TurnMusicOn()
    {
        EnableMusic();
        StartMusic(false);
    }

    public void ToggleMusic()
    {
        // The theme loop's state stands for all three music sources, since SetMusicSources
        // switches them together.
        if (themeMusicAudioSource is { Enabled: true })
        {
            MuteMusic();
            return;
        }
        TurnMusicOn();
        StartMusic(false);
    }

    public void EnableSFX() => SetEffectSources(true);

    public void MuteSFX() => SetEffectSources(false);

    void SetMusicSources(bool on)
    {
        if (themeMusicTransitionAudioSource is not null) themeMusicTransitionAudioSource.Enabled = on;
        if (themeMusicAudioSource is not null) themeMusicAudioSource.Enabled = on;
        if (chaseMusicAudioSource is not null) chaseMusicAudioSource.Enabled = on;
    }

    void SetEffectSources(bool on)
    {
        if (oneShotAudioSource is not null) oneShotAudioSource.Enabled = on;
        if (gloopAudioSource is not null) gloopAudioSource.Enabled = on;
    }

    protected override void FixedUpdate()
    {
        var player = PlayerController.Instance;
        // Leaves before the cross-fade too, so music volumes hold still while the player is dead.
        if (!player.IsLive() || player.playerDead) return;

        // A player without a rigidbody counts as standing still, which stops a running travel
        // sound.
        var speed = player.playerRigidbody?.Velocity.Length() ?? 0f;
        if (speed >= gloopVelocityPlayLoopThreshold && !loopSoundSwitchA)
        {
            gloopAudioSource?.Play();
            loopSoundSwitchA = true;
        }
        else if (speed <= gloopVelocityPlayLoopThreshold && loopSoundSwitchA)
        {
            gloopAudioSource?.Stop();
            loopSoundSwitchA = false;
        }

        var t = Time.DeltaTime;
        // Both fades move one unit of volume per second, so 0 to 0.55 takes about half a second;
        // only the rising side is capped, at musicVolume.
        var (rising, falling) = chaseActive ? (chaseMusicAudioSource, themeMusicAudioSource) : (themeMusicAudioSource, chaseMusicAudioSource);
        if (rising is not null && rising.Volume < musicVolume) rising.Volume = MathF.Min(musicVolume, rising.Volume + t);
        if (falling is not null && falling.Volume > 0f) falling.Volume -= t;
    }

    /// <summary>Plays an effect of the named group once, over whatever else sounds.</summary>
    public void PlayOneShotClips(string selection, int clipToPlay)
    {
        // Names are matched exactly, and an unknown one plays nothing. The flag says whether the
        // clip is drawn at random, in which case clipToPlay is ignored.
        var (clips, pickRandom) = selection switch
        {
            "InkSplat" => (gloopSplatClips, true),
            "UnicornSplat" => (gloopUnicornSplatClips, true),
            "FlamingSplat" => (gloopFlamingSplatClips, true),
            "InkFling" => (gloopFlingClips, true),
            "FlyThrough" => (JumpPointFlyThroughClips, true),
            "ZeravoDollar" => (ZeravoDollarPickUpClips, true),
            "BounceDing" => (bounceRingClips, true),
            "ArmorBreak" => (armorBreakClips, true),
            "deathSoundClips" => (deathSoundClips, false),
            "wallSplatClips" => (wallSplatClips, false),
            _ => (null, false),
        };
        if (clips is null || clips.Count == 0) return;
        var index = pickRandom ? picks.Range(0, clips.Count) : clipToPlay;
        // Guards the caller's index: with a single death clip, 0 plays and 1 is silent.
        if (index < 0 || index >= clips.Count) return;
        oneShotAudioSource?.PlayOneShot(clips[index], sfxVolume);
    }
}
