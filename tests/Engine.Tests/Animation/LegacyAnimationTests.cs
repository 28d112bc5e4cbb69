/*
 * Checks clip playback by stepping a headless host at 1/60 s per frame and reading back
 * `IsPlaying` and the fader's alpha. `Toast` builds an object holding a fader and three clips, and
 * a test then calls `Play` and steps the host, because clip time moves only with the host's
 * frames. The host must exist before a game object is made, which the field initializer ensures.
 */
using Engine;
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public class LegacyAnimationTests : IDisposable
{
    readonly HeadlessHost host = new(frameTime: 1f / 60f);

    public void Dispose() => host.Dispose();

    static (LegacyAnimation Anim, Fader Fader) Toast()
    {
        var go = new GameObject("toast");
        var fader = go.AddComponent<Fader>();
        var anim = go.AddComponent<LegacyAnimation>();
        anim.AddClip(AnimationClip.Create("FadeIn", 0.5f).Alpha((0f, 0f), (0.5f, 1f)));
        anim.AddClip(AnimationClip.Create("FadeOut", 0.25f).Alpha((0f, 1f), (0.25f, 0f)));
        anim.AddClip(AnimationClip.Create("Wobble", 0.2f).Looping().Rotation((0f, 0f), (0.1f, 5f), (0.2f, 0f)));
        return (anim, fader);
    }

    [Fact]
    public void A_clip_reports_playing_until_its_length_has_passed_then_holds_its_last_frame()
    {
        var (anim, fader) = Toast();
        host.Step();
        Assert.True(anim.Play("FadeIn"));
        // The fader starts at 1, so reading 0 before another step shows that `Play` applies the
        // clip's first key at once.
        Assert.Equal(0f, fader.Alpha);

        var frames = 0;
        // The cap of 100 ends the loop if the clip never finishes, so the range check fails
        // instead of the run hanging.
        while (anim.IsPlaying("FadeIn") && frames < 100)
        {
            host.Step();
            frames++;
        }

        // 0.5 s at 60 frames per second is 30 frames; one either way absorbs float rounding in the
        // summed time.
        Assert.InRange(frames, 29, 31);
        Assert.False(anim.IsPlayingAny);
        Assert.Equal(1f, fader.Alpha);
        host.StepFrames(5);
        Assert.Equal(1f, fader.Alpha);
    }

    [Fact]
    public void Playing_another_clip_replaces_the_first_and_stop_ends_a_loop()
    {
        var (anim, _) = Toast();
        anim.Play("Wobble");
        // 100 frames are about 1.67 s, over eight rounds of the 0.2 s loop.
        host.StepFrames(100);
        Assert.True(anim.IsPlaying("Wobble"));

        anim.Play("FadeOut");
        Assert.False(anim.IsPlaying("Wobble"));
        Assert.True(anim.IsPlaying("FadeOut"));

        anim.Play("Wobble");
        anim.Stop();
        Assert.False(anim.IsPlayingAny);
    }

    [Fact]
    public void An_unknown_clip_or_an_inactive_object_plays_nothing()
    {
        var (anim, _) = Toast();
        Assert.False(anim.Play("Missing"));
        anim.GameObject.SetActive(false);
        Assert.False(anim.Play("FadeIn"));
        Assert.False(anim.IsPlayingAny);
    }

    [Fact]
    public void An_unscaled_clip_runs_while_the_game_is_paused()
    {
        var (anim, fader) = Toast();
        anim.UpdateMode = UpdateMode.UnscaledTime;
        Time.TimeScale = 0f;
        anim.Play("FadeOut");
        // 20 frames are about 0.33 s, enough for the 0.25 s clip.
        host.StepFrames(20);
        Assert.False(anim.IsPlayingAny);
        Assert.Equal(0f, fader.Alpha);
    }

    [Fact]
    public void The_default_clip_plays_by_itself_when_enabled()
    {
        var go = new GameObject("intro");
        // Inactive while it is set up, so that enabling happens only once the default clip is in
        // place.
        go.SetActive(false);
        var anim = go.AddComponent<LegacyAnimation>();
        anim.Clip = AnimationClip.Create("Intro", 1f).Scale((0f, 0f), (1f, 1f));
        anim.AddClip(anim.Clip);
        go.SetActive(true);
        Assert.True(anim.IsPlaying("Intro"));
    }
}
