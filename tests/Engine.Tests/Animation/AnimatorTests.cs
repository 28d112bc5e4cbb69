/*
 * Exercises the animator as a state machine and as something that moves, scales and fades objects.
 * Tests build a controller from states, clips and transitions, attach it to a new object, and then
 * advance time frame by frame through a headless host. Triggers and `Play` act at once on an
 * active animator, while clip time, exits and triggers left waiting are handled as the host steps.
 * Frame counts are chosen against a fixed frame of 1/60 second, so changing the frame time would
 * break many of the expected values.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Tests.Platform;

namespace Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test, so a test gets its own host, created
    /// before its objects and disposed after it.
    /// </summary>
    readonly HeadlessHost host = new(frameTime: 1f / 60f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Idle and Jump loop, so only triggers leave them. Splash does not loop: it can be entered
    /// from any state and goes back to Idle when its 0.5 seconds are over.
    /// </summary>
    static AnimatorController CharacterController() => new AnimatorController()
        .AddState("Idle", AnimationClip.Create("idle", 1f).Looping().Scale((0f, 1f), (0.5f, 1.1f), (1f, 1f)))
        .AddState("Jump", AnimationClip.Create("jump", 0.4f).Looping().Rotation((0f, 0f), (0.4f, 10f)))
        .AddState("Splash", AnimationClip.Create("splash", 0.5f).Scale((0f, 1.4f), (0.5f, 1f)))
        .AddTransition("Idle", "Jump", "jump")
        .AddTransition("Jump", "Idle", "idle")
        .AddAnyStateTransition("Splash", "splash")
        .AddExitTransition("Splash", "Idle");

    /// <summary>
    /// Assigning the controller enters its default state right away, here the first one added, so
    /// callers can check the state without stepping.
    /// </summary>
    static Animator MakeAnimator(AnimatorController controller, string name = "gloop")
    {
        var animator = new GameObject(name).AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void It_starts_in_the_default_state_and_a_trigger_with_a_transition_is_taken_at_once()
    {
        var animator = MakeAnimator(CharacterController());
        Assert.Equal("Idle", animator.GetCurrentStateName());

        animator.SetTrigger("jump");

        // No frame has been stepped: `SetTrigger` itself took the transition and used the trigger
        // up.
        Assert.True(animator.IsInState("Jump"));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Jump"));
        Assert.False(animator.IsTriggerSet("jump"));
    }

    [Fact]
    public void A_trigger_without_a_transition_stays_set_until_a_later_state_takes_it()
    {
        var animator = MakeAnimator(CharacterController());
        animator.SetTrigger("idle"); // Idle has no transition on "idle"
        host.StepFrames(3);
        Assert.True(animator.IsInState("Idle"));
        Assert.True(animator.IsTriggerSet("idle"));

        animator.SetTrigger("jump");
        // The waiting "idle" trigger does not pull the animator out of Jump within the same call;
        // the next step takes it and clears it.
        Assert.True(animator.IsInState("Jump"));
        host.Step();

        Assert.True(animator.IsInState("Idle"));
        Assert.False(animator.IsTriggerSet("idle"));
    }

    [Fact]
    public void A_reset_trigger_is_not_taken_later()
    {
        var animator = MakeAnimator(CharacterController());
        animator.SetTrigger("idle");
        animator.ResetTrigger("idle");
        animator.SetTrigger("jump");
        // Without the reset, the first of these steps would have gone back to Idle, as in the test
        // above.
        host.StepFrames(2);
        Assert.True(animator.IsInState("Jump"));
    }

    /// <summary>
    /// The state lasts 0.5 seconds divided by the speed, so 0.25 at speed 2, and `Length` reports
    /// that shortened time.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    public void A_non_looping_state_lasts_its_length_at_the_speed_then_exits(float speed, float seconds)
    {
        var animator = MakeAnimator(CharacterController());
        animator.Speed = speed;
        host.Step();
        animator.SetTrigger("splash");
        Assert.Equal(seconds, animator.GetCurrentStateInfo(0).Length, 4);
        // Gives 30 or 15 frames; rounding keeps a float just under the whole number from losing
        // one.
        var frames = (int)MathF.Round(seconds * 60f);

        // Two frames before the end the state is at 28/30 or 13/15 of its length, both between 0.8
        // and 1. Three more frames end one past the length, which leaves room for rounding in the
        // summed frame times.
        host.StepFrames(frames - 2);
        Assert.True(animator.IsInState("Splash"));
        Assert.InRange(animator.GetCurrentStateInfo(0).NormalizedTime, 0.8f, 1f);
        host.StepFrames(3);
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void An_any_state_trigger_fired_again_restarts_its_state()
    {
        var animator = MakeAnimator(CharacterController());
        host.Step();
        animator.SetTrigger("splash");
        // 20 frames are a third of a second, about 0.67 of the 0.5-second clip.
        host.StepFrames(20);
        Assert.True(animator.GetCurrentStateInfo(0).NormalizedTime > 0.5f);

        // The animator is in Splash already; the any-state transition applies there too and starts
        // it again from 0.
        animator.SetTrigger("splash");

        Assert.True(animator.IsInState("Splash"));
        Assert.Equal(0f, animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Play_starts_a_state_from_its_beginning_and_an_unknown_state_is_logged()
    {
        var animator = MakeAnimator(CharacterController());
        animator.Play("Splash");
        host.StepFrames(10);
        animator.Play("Splash");
        Assert.Equal(0f, animator.GetCurrentStateInfo(0).NormalizedTime);

        // Capturing starts just before the unknown name, and the current state must survive the
        // call.
        using var log = new LogCapture();
        animator.Play("Nope");
        Assert.True(animator.IsInState("Splash"));
        Assert.Contains(log.At(LogLevel.Warning), m => m.Contains("Nope"));
    }

    [Fact]
    public void At_time_scale_zero_only_an_unscaled_animator_runs()
    {
        static AnimatorController Countdown() => new AnimatorController()
            .AddState("Hidden", null)
            .AddState("Countdown", AnimationClip.Create("countdown", 1f).Alpha((0f, 1f), (1f, 0f)))
            .AddTransition("Hidden", "Countdown", "countdown")
            .AddExitTransition("Countdown", "Hidden");
        var unscaled = MakeAnimator(Countdown(), "resume");
        unscaled.UpdateMode = UpdateMode.UnscaledTime;
        var scaled = MakeAnimator(Countdown(), "other");
        // Scaled time now stands still, while the host's frames go on advancing unscaled time.
        Time.TimeScale = 0f;

        unscaled.SetTrigger("countdown");
        scaled.SetTrigger("countdown");
        // 70 frames are about 1.17 seconds, enough for the 1-second countdown to finish and exit
        // to Hidden. The scaled animator did take its trigger, but its clip stays at 0.
        host.StepFrames(70);

        Assert.True(unscaled.IsInState("Hidden"));
        Assert.True(scaled.IsInState("Countdown"));
        Assert.Equal(0f, scaled.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Position_offsets_add_to_wherever_the_object_is_moved()
    {
        var controller = new AnimatorController()
            .AddState("Slide", AnimationClip.Create("slide", 1f).Offset((0f, 0f, 0f), (1f, 2f, -1f)));
        var go = new GameObject("banner");
        go.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;

        // Half a second is half the clip, so the offset in X is 1 and the object stands at 5 + 1 =
        // 6.
        host.StepFrames(30);
        Assert.Equal(6f, go.Transform.LocalPosition.X, 2);
        go.Transform.LocalPosition += new Vector3(10f, 0f, 0f); // gameplay moves it
        host.StepFrames(40);

        // The move by 10 shifts the base to 15. The clip is over after 70 frames and holds its
        // last offset of 2 and -1, so X is 17. If the animator wrote absolute positions, the move
        // would be lost.
        Assert.Equal(17f, go.Transform.LocalPosition.X, 4);
        Assert.Equal(-1f, go.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Scale_is_relative_to_the_objects_own_scale_and_alpha_reaches_every_faded_component()
    {
        var controller = new AnimatorController()
            .AddState("Pop", AnimationClip.Create("pop", 0.5f).Scale((0f, 2f), (0.5f, 1f)).Alpha((0f, 0f), (0.5f, 1f)));
        var go = new GameObject("icon");
        go.Transform.LocalScale = new Vector3(3f, 0.5f, 1f);
        var a = go.AddComponent<Fader>();
        var b = go.AddComponent<Fader>();
        var animator = go.AddComponent<Animator>();

        animator.Controller = controller;
        // The first frame of the clip applies on assignment: X is 3 · 2 = 6 and Y is 0.5 · 2 = 1,
        // while Z is left alone.
        Assert.Equal(new Vector3(6f, 1f, 1f), go.Transform.LocalScale);
        Assert.Equal(0f, a.Alpha);
        // Past the 0.5-second clip the factor holds at 1, which restores the object's own scale.
        host.StepFrames(40);

        Assert.Equal(new Vector3(3f, 0.5f, 1f), go.Transform.LocalScale);
        Assert.Equal(1f, a.Alpha);
        Assert.Equal(1f, b.Alpha);
    }

    [Fact]
    public void On_an_object_with_a_canvas_group_only_the_group_is_faded()
    {
        var go = new GameObject("panel");
        var group = go.AddComponent<Engine.UI.CanvasGroup>();
        var fader = go.AddComponent<Fader>();
        var animator = go.AddComponent<Animator>();

        // The group already fades what lies below it, so fading the component as well would apply
        // the alpha twice.
        animator.Controller = new AnimatorController().AddState("Half", AnimationClip.Create("half", 1f).Alpha((0f, 0.5f)));

        Assert.Equal(0.5f, group.Alpha);
        Assert.Equal(1f, fader.Alpha);
    }

    [Fact]
    public void A_copy_starts_in_the_default_state_with_its_own_triggers()
    {
        var original = MakeAnimator(CharacterController());
        original.SetTrigger("jump");
        // No transition uses this trigger, so it stays set on the original, and the copy can be
        // checked for not having it.
        original.SetTrigger("pending");

        var copy = EngineObject.Instantiate(original);

        Assert.True(original.IsInState("Jump"));
        Assert.True(copy.IsInState("Idle"));
        Assert.False(copy.IsTriggerSet("pending"));
        copy.SetTrigger("jump");
        Assert.True(copy.IsInState("Jump"));
        Assert.True(original.IsTriggerSet("pending"));
    }

    [Fact]
    public void A_state_without_a_clip_waits_for_a_trigger_set_while_disabled_and_a_play()
    {
        var animator = MakeAnimator(new AnimatorController()
            .AddState("Rest", null)
            .AddState("Hit", AnimationClip.Create("hit", 0.25f).Scale((0f, 2f), (0.25f, 1f)))
            .SetDefaultState("Rest")
            .AddTransition("Rest", "Hit", "hit")
            .AddExitTransition("Hit", "Rest"), "block");
        host.StepFrames(5);
        animator.GameObject.SetActive(false);
        // A trigger set while the object is inactive is kept but not taken, even after enabling;
        // the next step takes it.
        animator.SetTrigger("hit");
        animator.GameObject.SetActive(true);
        Assert.True(animator.IsInState("Rest"));

        host.Step();
        Assert.True(animator.IsInState("Hit"));
        // 20 frames are a third of a second, longer than the 0.25-second clip, so it has ended and
        // left the scale at 1.
        host.StepFrames(20);
        Assert.True(animator.IsInState("Rest"));
        Assert.Equal(1f, animator.Transform.LocalScale.X, 4);

        host.StepFrames(5);
        // The second argument is a fraction of the clip, so playback starts at scale 1.5, halfway
        // from 2 to 1, and one step takes it below that. The remaining 0.125 seconds fit into the
        // 20 frames that follow.
        animator.Play("Hit", 0.5f);
        host.Step();
        Assert.True(animator.IsInState("Hit"));
        Assert.True(animator.Transform.LocalScale.X < 1.5f);
        host.StepFrames(20);
        Assert.True(animator.IsInState("Rest"));
    }

    [Fact]
    public void Re_enabling_starts_over_in_the_default_state()
    {
        var animator = MakeAnimator(CharacterController());
        animator.SetTrigger("jump");
        // Disabling drops the current state: the animator was in Jump and comes back in Idle
        // without a trigger.
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void Controllers_refuse_unknown_and_duplicate_states()
    {
        // Only "A" exists, so a second "A" and any use of "B", as source, target or default, must
        // throw while the controller is being built, not later during play.
        var c = new AnimatorController().AddState("A", null);
        Assert.Throws<ArgumentException>(() => c.AddState("A", null));
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "B", "go"));
        Assert.Throws<ArgumentException>(() => c.AddExitTransition("B", "A"));
        Assert.Throws<ArgumentException>(() => c.SetDefaultState("B"));
    }
}
