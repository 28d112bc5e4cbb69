/*
 * Checks the music hand-over, the chase cross-fade, the travel sound and the one-shot effects of
 * the audio manager in a running game. xUnit builds a new instance of the class for each test, so
 * the constructor gives each one a fresh harness, and Dispose ends it. Time moves only through
 * Step, at 60 frames to the second, which is how the frame counts below turn into fade lengths.
 * The source shortcuts go through Manager, which looks up the current singleton at each use.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Tally;

namespace Gloop.Tests.Audio;

public class AudioManagerTests : IDisposable
{
    readonly GameHarness game;

    public AudioManagerTests()
    {
        game = new GameHarness();
        game.Step(); // the manager becomes the instance when it starts
    }

    public void Dispose() => game.Dispose();

    AudioManagerController Manager => AudioManagerController.Instance ?? throw new InvalidOperationException("No audio manager.");

    AudioSource Intro => Manager.themeMusicTransitionAudioSource!;
    AudioSource Loop => Manager.themeMusicAudioSource!;
    AudioSource Chase => Manager.chaseMusicAudioSource!;

    /// <summary>Steps until the theme loop has taken over from the intro.</summary>
    void FinishIntro()
    {
        // The limit of 1800 frames, 30 seconds of game time, keeps a hand-over that never ends
        // from hanging the run; the assertion after the loop then reports it.
        for (var i = 0; i < 60 * 30 && Manager.PlayMusicRoutine is not null; i++) game.Step();
        Assert.Null(Manager.PlayMusicRoutine);
    }

    [Fact]
    public void The_intro_hands_over_to_the_loop_at_85_percent_of_its_length_within_a_few_frames()
    {
        Manager.musicVolume = 0.8f;
        // With a length of 10 seconds, 85 percent falls at 8.5 seconds, which the range below
        // allows to be late by about two frames of 1/60 second.
        Manager.normalMusicBegin = AudioClip.Silent("intro", 10f);
        Manager.StartMusic(false);
        var start = Time.RealtimeSinceStartup;

        while (!Loop.IsPlaying) game.Step();
        Assert.InRange(Time.RealtimeSinceStartup - start, 8.49f, 8.53f);
        // Both sources play at this moment: the loop starts before the intro is stopped, so there
        // is no gap.
        Assert.True(Intro.IsPlaying);

        game.Step(3);
        Assert.False(Intro.IsPlaying);
        Assert.Equal(0.8f, Loop.Volume, 3);
        Assert.Null(Manager.PlayMusicRoutine);
    }

    [Fact]
    public void The_chase_cross_fades_with_the_theme_at_one_unit_a_second_both_ways()
    {
        Manager.musicVolume = 0.8f;
        // The fade is measured from a loop at full volume, so the intro has to be over and a
        // further second is let pass.
        FinishIntro();
        game.Step(60);
        Assert.Equal(0.8f, Loop.Volume, 3);

        Manager.ChaseMusicStart();
        Assert.True(Chase.IsPlaying);
        game.Step(30); // half a second of game time
        // Half a second at one unit a second lifts the chase from 0 to 0.5 and lowers the loop
        // from 0.8 to 0.3; both are compared to one decimal place.
        Assert.Equal(0.5f, Chase.Volume, 1);
        Assert.Equal(0.3f, Loop.Volume, 1);
        // A full second more is longer than either fade still needs, so the chase must stop at
        // musicVolume and the loop at 0.
        game.Step(60);
        Assert.Equal(0.8f, Chase.Volume, 3);
        Assert.Equal(0f, Loop.Volume, 3);

        Manager.ChaseMusicEnd();
        game.Step(90);
        Assert.Equal(0.8f, Loop.Volume, 3);
        Assert.Equal(0f, Chase.Volume, 3);
        Assert.True(Chase.IsPlaying); // it keeps playing underneath, silent
    }

    [Fact]
    public void The_travel_sound_starts_once_above_the_threshold_and_stops_once_below()
    {
        var travel = Manager.gloopAudioSource!;
        Manager.gloopVelocityPlayLoopThreshold = 5f;
        var body = game.Player.playerRigidbody!;
        var starts = 0;
        var stops = 0;
        var was = false;
        // Against a threshold of 5, this goes below, above for three frames, then below for two:
        // one start and one stop. Repeated speeds would show a sound restarted on each frame.
        foreach (var speed in new[] { 1f, 9f, 9f, 9f, 1f, 1f })
        {
            // Speed is set again before each step and gravity is off, so that the manager meets
            // the intended value.
            body.Velocity = new Vector2(0, speed);
            body.GravityScale = 0f;
            game.Step();
            if (travel.IsPlaying && !was) starts++;
            if (!travel.IsPlaying && was) stops++;
            was = travel.IsPlaying;
            Assert.Equal(travel.IsPlaying, Manager.loopSoundSwitchA);
        }
        Assert.Equal((1, 1), (starts, stops));
    }

    /// <summary>
    /// Group names are matched with their case, and an index beyond the group's clips plays nothing
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("InkSplat", 0, true)]
    [InlineData("deathSoundClips", 0, true)]
    [InlineData("deathSoundClips", 5, false)]
    [InlineData("wallSplatClips", 0, true)]
    [InlineData("", 0, false)]
    [InlineData("inksplat", 0, false)]
    public void Effects_play_by_their_exact_group_name(string selection, int index, bool plays)
    {
        // The effect is counted against a baseline, since other sounds may already hold voices.
        var voices = game.Host.Runtime.Audio.VoiceCount;
        Manager.PlayOneShotClips(selection, index);
        Assert.Equal(plays ? voices + 1 : voices, game.Host.Runtime.Audio.VoiceCount);
    }

    [Fact]
    public void With_effects_off_no_effect_plays()
    {
        Manager.MuteSFX();
        // The baseline is taken after muting, so voices that muting itself might end do not
        // disturb the comparison.
        var voices = game.Host.Runtime.Audio.VoiceCount;
        Manager.PlayOneShotClips("ZeravoDollar", 0);
        Assert.Equal(voices, game.Host.Runtime.Audio.VoiceCount);

        Manager.EnableSFX();
        Manager.PlayOneShotClips("ZeravoDollar", 0);
        Assert.Equal(voices + 1, game.Host.Runtime.Audio.VoiceCount);
    }

    [Fact]
    public void With_music_off_in_the_player_record_nothing_plays_yet_the_chase_is_tracked()
    {
        // A second game is needed because the music setting must be off before the main level, and
        // with it the audio manager, is loaded. From then on Manager and the source shortcuts
        // refer to this game.
        using var fresh = new GameHarness(loadMainLevel: false);
        AccountManager.Instance!._Data.MusicON = false;
        fresh.Host.Runtime.Scenes.LoadImmediate(GameScenes.MainLevel);
        fresh.Step(2);

        Assert.False(Intro.Enabled);
        Assert.False(Intro.IsPlaying);
        Assert.NotNull(Manager.PlayMusicRoutine); // the hand-over runs on, silently
        Manager.ChaseMusicStart();
        Assert.True(Manager.chaseActive);
        Assert.False(Chase.IsPlaying);

        Manager.TurnMusicOn();
        Assert.True(Chase.IsPlaying); // the wall is hunting: music comes back as the chase
    }

    [Fact]
    public void A_recorded_run_with_flings_and_splats_is_heard_and_does_not_clip()
    {
        var capture = new Capture();
        game.Host.Runtime.Audio.Recorder = capture;
        var at = game.Player.Transform.Position;
        for (var i = 0; i < 4; i++)
        {
            game.Drag(new Vector2(at.X, at.Y), new Vector2(at.X, at.Y - 2.5f));
            game.Step(60);
        }

        var peak = capture.Samples.Max(MathF.Abs);
        // The peak alone could come from a single click; the root mean square shows that there is
        // sound over the whole recording.
        var rms = MathF.Sqrt(capture.Samples.Average(s => s * s));
        Assert.True(peak < 0.95f, $"peak {peak}");
        Assert.True(rms > 0.01f, $"rms {rms}");
        // A lowest gain of exactly 1 means the limiter never had to turn the mix down, so the peak
        // below 0.95 is the mix's own.
        Assert.Equal(1f, game.Host.Runtime.Audio.LowestLimiterGain);
    }

    sealed class Capture : IAudioSink
    {
        public readonly List<float> Samples = new();
        /// <summary>
        /// The samples are copied, because a span cannot be kept beyond the call.
        /// </summary>
        public void Write(ReadOnlySpan<float> samples) => Samples.AddRange(samples.ToArray());
    }
}
