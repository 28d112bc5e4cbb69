/*
 * Pins down what one host frame does: the order of hooks, when routines and delayed calls resume,
 * how fixed steps follow scaled time, and when destruction and scene loads take effect. Most tests
 * let Probe objects write into a shared journal, step the host a known number of frames and
 * compare the entries. The default host frame lasts a sixtieth of a second, so 60 frames make one
 * second of real time. Sleeper and Waker cover behaviours that stop asking for Update.
 */
using System.Collections;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class FrameLoopTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Hands over the journal after AddComponent has already run Awake and OnEnable, so those two
    /// entries land in the probe's first list and the caller's journal starts without them. Tests
    /// that compare the whole journal rely on this.
    /// </summary>
    Probe Make(string label, List<string> journal)
    {
        var go = new GameObject(label);
        var p = go.AddComponent<Probe>();
        p.Label = label;
        p.Journal = journal;
        return p;
    }

    [Fact]
    public void Hooks_run_in_the_documented_order_within_a_frame()
    {
        var journal = new List<string>();
        var p = Make("a", journal);
        // Awake/OnEnable ran at AddComponent, before the fields were set.
        journal.Clear();
        // A fixed step as long as the frame gives exactly one FixedUpdate in the frame, which the
        // exact list below needs.
        Time.FixedDeltaTime = 1f / 60f;
        host.Step();
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, journal);
        Assert.NotNull(p);
    }

    [Fact]
    public void Scene_built_objects_awake_after_the_builder_set_their_fields()
    {
        var journal = new List<string>();
        // Inside a scene builder, Awake waits until the builder returns. That is why the entries
        // carry the label x and reach the shared journal, unlike those of an object made directly.
        host.Runtime.Scenes.Register("S", _ =>
        {
            var p = new GameObject("x").AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "x";
        });
        host.Runtime.Scenes.LoadImmediate("S");
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, journal);
    }

    [Fact]
    public void A_game_time_wait_never_ends_at_time_scale_zero_but_a_real_time_wait_does()
    {
        var journal = new List<string>();
        var p = Make("a", journal);
        Time.TimeScale = 0;
        p.StartCoroutine(p.WaitGameSeconds(1));
        p.StartCoroutine(p.WaitRealSeconds(1));
        // Ten seconds of real time pass, far beyond either wait, while game time stands still.
        host.StepFrames(600);
        Assert.Contains("a.WaitedReal", journal);
        Assert.DoesNotContain("a.WaitedGame", journal);
    }

    [Fact]
    public void A_routine_inside_routines_runs_to_its_end_before_the_one_it_was_yielded_from_goes_on()
    {
        var journal = new List<string>();
        var p = Make("a", journal);
        host.Step();
        // Each yield of null costs one frame, and there are three on the path: one in each Inner
        // and one in Outer. Starting a nested routine and returning from it cost none that the
        // test counts on; four steps leave one to spare.
        IEnumerator Inner(string name)
        {
            journal.Add(name + " starts");
            yield return null;
            journal.Add(name + " ends");
        }
        IEnumerator Middle()
        {
            journal.Add("middle starts");
            yield return Inner("first");
            yield return Inner("second");
            journal.Add("middle ends");
        }
        IEnumerator Outer()
        {
            yield return Middle();
            journal.Add("outer after middle");
            yield return null;
            journal.Add("outer ends");
        }
        journal.Clear();
        var routine = p.StartCoroutine(Outer());
        for (var i = 0; i < 4; i++) host.Step();
        // Filters out the probe's own hooks, whose entries start with its label, and keeps what
        // the routines wrote.
        Assert.Equal(new[]
        {
            "middle starts", "first starts", "first ends", "second starts", "second ends", "middle ends", "outer after middle", "outer ends",
        }, journal.Where(j => !j.StartsWith("a.", StringComparison.Ordinal)));
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_resumes_the_next_frame()
    {
        var journal = new List<string>();
        var p = Make("a", journal);
        host.Step();
        journal.Clear();
        p.StartCoroutine(p.OneFrame());
        Assert.Equal(new[] { "a.RoutineStart" }, journal);
        journal.Clear();
        host.Step();
        // The routine resumes between Update and LateUpdate. FixedUpdate is left out because its
        // count in a frame depends on the step length, which is not set here.
        Assert.Equal(new[] { "a.Update", "a.RoutineResumed", "a.LateUpdate" }, journal.Where(j => !j.EndsWith("FixedUpdate")));
    }

    /// <summary>
    /// Expected steps are one second times the scale, divided by the step: 1 / 0.02 = 50, 0.5 /
    /// 0.01 = 50, 0.5 / 0.02 = 25. The last row sets both to zero, where the frame must still end
    /// instead of stepping forever.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(0.5f, 0.01f, 50)]
    [InlineData(0.5f, 0.02f, 25)]
    [InlineData(0f, 0f, 0)]
    public void Physics_steps_follow_scaled_time(float scale, float step, int expectedSteps)
    {
        var journal = new List<string>();
        Make("a", journal);
        Time.TimeScale = scale;
        Time.FixedDeltaTime = step;
        host.StepFrames(60);
        var steps = journal.Count(j => j == "a.FixedUpdate");
        // One step either way is allowed, since adding up fractions of a second as floats can move
        // the last step across the end.
        Assert.InRange(steps, expectedSteps - 1, expectedSteps + 1);
    }

    [Fact]
    public void Delayed_call_by_name_runs_after_game_seconds()
    {
        var journal = new List<string>();
        var p = Make("a", journal);
        p.Invoke(nameof(Probe.Later), 1f);
        // One second is 60 frames, so the call must be missing after 59 and present after 61. The
        // gap of two keeps rounding from deciding the result.
        host.StepFrames(59);
        Assert.DoesNotContain("a.Later", journal);
        host.StepFrames(2);
        Assert.Single(journal, "a.Later");
    }

    [Fact]
    public void Routines_of_a_destroyed_behaviour_end()
    {
        var journal = new List<string>();
        var p = Make("a", journal);
        p.StartCoroutine(p.WaitGameSeconds(0.1f));
        EngineObject.Destroy(p.GameObject);
        // The wait of 0.1 seconds is about 6 frames, so 30 would have been ample had the routine
        // survived.
        host.StepFrames(30);
        Assert.DoesNotContain("a.WaitedGame", journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var journal = new List<string>();
        var p = Make("a", journal);
        host.Step();
        EngineObject.Destroy(p.GameObject);
        // Destroy has only been requested so far: the object still counts as live and lookups
        // still return it until the next frame has run.
        Assert.True(p.IsLive());
        Assert.Single(EngineObject.FindObjectsOfType<Probe>());
        host.Step();
        Assert.False(p.IsLive());
        Assert.Empty(EngineObject.FindObjectsOfType<Probe>());
        Assert.Contains("a.OnDestroy", journal);
        Assert.Equal(1, journal.Count(j => j == "a.OnDestroy"));
    }

    [Fact]
    public void Deactivating_disables_and_reactivating_enables_without_a_second_awake()
    {
        var journal = new List<string>();
        var p = Make("a", journal);
        p.GameObject.SetActive(false);
        p.GameObject.SetActive(true);
        // Comparing the whole journal also shows that no second Awake was written.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, journal);
    }

    [Fact]
    public void Scene_load_replaces_objects_but_keeps_persistent_ones()
    {
        host.Runtime.Scenes.Register("One", _ => new GameObject("one"));
        host.Runtime.Scenes.Register("Two", _ => new GameObject("two"));
        host.Runtime.Scenes.LoadImmediate("One");
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var one = GameObject.Find("one");
        // Load merely asks for the change, so the old scene's object outlives the call and goes
        // during the next step. LoadImmediate above switches within the call.
        host.Runtime.Scenes.Load("Two");
        Assert.True(one.IsLive());
        host.Step();
        Assert.False(one.IsLive());
        Assert.NotNull(GameObject.Find("two"));
        Assert.True(keeper.IsLive());
        Assert.Equal("Two", host.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void Async_load_holds_activation_at_progress_point_nine()
    {
        host.Runtime.Scenes.Register("One", _ => new GameObject("one"));
        host.Runtime.Scenes.Register("Two", _ => new GameObject("two"));
        host.Runtime.Scenes.LoadImmediate("One");
        var load = host.Runtime.Scenes.LoadAsync("Two");
        // Must be set before the first step, or the load could activate while the five frames run.
        // Progress then stays at 0.9 with the old scene active until permission is given.
        load.AllowSceneActivation = false;
        host.StepFrames(5);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Equal("One", host.Runtime.Scenes.Active.Name);
        load.AllowSceneActivation = true;
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal("Two", host.Runtime.Scenes.Active.Name);
    }
    /// <summary>Rests after each Update unless told to keep going; counts its Updates.</summary>
    sealed class Sleeper : Behaviour
    {
        public int Updates;
        public List<string>? Journal;
        protected override void Update()
        {
            Updates++;
            Journal?.Add("sleeper");
            // Asks for no further Update, so each run needs a new reason: WakeUpdate, or the
            // behaviour being enabled again. The counter therefore equals the number of wakings
            // plus the first run.
            RestUpdate();
        }
        public void Wake() => WakeUpdate();
    }

    sealed class Waker : Behaviour
    {
        public Sleeper? Target;
        public bool WakeNow;
        public List<string>? Journal;
        protected override void Update()
        {
            Journal?.Add("waker");
            // Target has to be assigned before WakeNow is set. The flag is cleared below, so one
            // request wakes the sleeper once.
            if (WakeNow) Target!.Wake();
            WakeNow = false;
        }
    }

    [Fact]
    public void A_resting_behaviour_gets_no_Update_until_woken_in_its_place_of_the_order_or_enabled_again()
    {
        var journal = new List<string>();
        var waker = new GameObject("waker").AddComponent<Waker>();
        var sleeper = new GameObject("sleeper").AddComponent<Sleeper>();
        waker.Target = sleeper;
        waker.Journal = sleeper.Journal = journal;
        host.StepFrames(5);
        Assert.Equal(1, sleeper.Updates);

        journal.Clear();
        waker.WakeNow = true; // woken before its turn: it runs this very frame, after the waker
        host.Step();
        Assert.Equal(new[] { "waker", "sleeper" }, journal);
        host.StepFrames(3);
        Assert.Equal(2, sleeper.Updates);

        // Switching the component off and on counts as one waking, and so does doing it to the
        // object below. Three frames follow each, but the count rises by just one, to 3 and then
        // 4, because the sleeper rests again.
        sleeper.Enabled = false;
        sleeper.Enabled = true;
        host.StepFrames(3);
        Assert.Equal(3, sleeper.Updates);
        sleeper.GameObject.SetActive(false);
        sleeper.GameObject.SetActive(true);
        host.StepFrames(3);
        Assert.Equal(4, sleeper.Updates);
    }
}
