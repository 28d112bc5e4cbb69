/*
 * Runs the singleton base class and the action queues of AppController inside a real game loop. A
 * test that needs a game opens its own GameHarness without the main level and disposes it at the
 * end, so the singletons start afresh. Control is split in two: a test queues work or changes
 * state, and nothing on the frame side happens until it calls Step or sends a notice such as
 * NotifyFocus. Capture has to be called before the action whose log lines are checked.
 */
using Engine;
using Tally;

namespace Gloop.Tests.App;

public class SingletonTests
{
    /// <summary>
    /// Instance is reached through the closed generic type, so this manager has an instance apart
    /// from those of the game's own singletons.
    /// </summary>
    public sealed class Manager : SingletonBehaviour<Manager>
    {
        /// <summary>
        /// A count rather than a flag, so a second awakening would show as 2.
        /// </summary>
        public int Awakened;
        protected override void OnAwake() => Awakened++;
    }

    /// <summary>
    /// The returned list is live: matching lines logged after the call are added to it, and earlier
    /// ones are missing.
    /// </summary>
    static List<string> Capture(LogLevel level)
    {
        var lines = new List<string>();
        Log.Written += (l, m) => { if (l == level) lines.Add(m); };
        return lines;
    }

    [Fact]
    public void First_use_creates_one_persistent_instance_and_logs_it_once()
    {
        using var game = new GameHarness(loadMainLevel: false);
        var info = Capture(LogLevel.Info);
        var a = Manager.Instance!;
        // The second read must find the first instance; creating or logging again would break the
        // Same and Single checks below.
        var b = Manager.Instance!;
        Assert.Same(a, b);
        Assert.Equal("SingletonBehaviourInstance", a.Name);
        Assert.Equal(1, a.Awakened);
        Assert.Single(info, m => m.StartsWith("<SingletonBehaviour.Instance> An instance is needed"));
        Assert.Same(game.Host.Runtime.Scenes.Persistent, a.GameObject.Scene);
    }

    [Fact]
    public void With_three_in_the_scene_the_first_is_kept_and_the_others_destroyed()
    {
        using var game = new GameHarness(loadMainLevel: false);
        var warnings = Capture(LogLevel.Warning);
        var first = new GameObject("one").AddComponent<Manager>();
        new GameObject("two").AddComponent<Manager>();
        // Instance is first read after all three exist, so the search meets three candidates and
        // must choose.
        new GameObject("three").AddComponent<Manager>();
        Assert.Same(first, Manager.Instance);
        Assert.Contains(warnings, w => w == "one: There should never be more than one SingletonBehaviour in the scene, but 3 were found. The first instance found will be used, and all others will be destroyed.");
        // One frame is run before counting, so the check holds even if destruction only takes
        // effect within a frame.
        game.Step();
        Assert.Single(EngineObject.FindObjectsOfType<Manager>());
        Assert.True(GameObject.Find("two").IsLive()); // only the behaviours go
    }

    [Fact]
    public void After_quitting_no_instance_is_handed_out()
    {
        using var game = new GameHarness(loadMainLevel: false);
        // An instance exists before quitting, so the nulls below come from the quit and not from a
        // missing object.
        _ = Manager.Instance;
        var warnings = Capture(LogLevel.Warning);
        game.Host.Runtime.NotifyQuit();
        Assert.Null(Manager.Instance);
        Assert.Null(Manager.Instance);
        // Two reads give two warnings: unlike the creation message, this one is repeated on each
        // refused read.
        Assert.Equal(2, warnings.Count(w => w == "<SingletonBehaviour.Instance> Instance will not be returned because the application is quitting."));
    }

    [Fact]
    public void An_action_queued_by_a_running_action_runs_in_the_same_flush()
    {
        using var game = new GameHarness(loadMainLevel: false);
        var app = AppController.Instance!;
        var order = new List<int>();
        app.RunInMainThread(() => { order.Add(1); app.RunInMainThread(() => order.Add(2)); });
        // A single step must run both: the first action adds 1 and queues the second, which adds
        // 2. A flush working on a snapshot of the queue would leave only [1].
        game.Step();
        Assert.Equal(new[] { 1, 2 }, order);
    }

    [Fact]
    public async Task Work_from_another_thread_runs_on_the_main_thread_at_the_next_flush()
    {
        using var game = new GameHarness(loadMainLevel: false);
        var app = AppController.Instance!;
        // Managed thread ids are positive, so -1 means the action has not run yet.
        var ranOn = -1;
        await Task.Run(() => app.RunInMainThread(() => ranOn = Environment.CurrentManagedThreadId));
        // Read after the await, because the continuation may resume on another thread; what counts
        // is the thread that calls Step.
        var main = Environment.CurrentManagedThreadId;
        Assert.Equal(-1, ranOn);
        game.Step();
        Assert.Equal(main, ranOn);
    }

    [Fact]
    public void Run_in_next_frame_never_runs_in_the_calling_frame()
    {
        using var game = new GameHarness(loadMainLevel: false);
        var app = AppController.Instance!;
        game.Step();
        var ran = 0;
        app.RunInNextFrame(() => ran++);
        Assert.Equal(0, ran);
        game.Step();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Losing_focus_flushes_at_once_and_marks_the_app_paused()
    {
        using var game = new GameHarness(loadMainLevel: false);
        var app = AppController.Instance!;
        game.Step();
        var ran = false;
        app.RunInMainThread(() => ran = true);
        // No step follows the queued action, so the focus notice itself has to flush the queue.
        game.Host.Runtime.NotifyFocus(false);
        Assert.True(ran);
        Assert.True(app.bIsAppPaused);
        // The paused flag set by losing focus is cleared here by the end-of-pause notice, without
        // a focus notice.
        game.Host.Runtime.NotifyPause(false);
        Assert.False(app.bIsAppPaused);
    }

    [Fact]
    public void Every_safe_invoke_form_ignores_an_empty_callback()
    {
        ((Action?)null).SafeInvoke();
        ((Action<int>?)null).SafeInvoke(1);
        ((Action<int, int>?)null).SafeInvoke(1, 2);
        ((Action<int, int, int>?)null).SafeInvoke(1, 2, 3);
        ((Action<int, int, int, int>?)null).SafeInvoke(1, 2, 3, 4);
        // The real callback shows that arguments are passed on and not just swallowed: 1 + 2 + 3 +
        // 4 = 10.
        var sum = 0;
        ((Action<int, int, int, int>)((a, b, c, d) => sum = a + b + c + d)).SafeInvoke(1, 2, 3, 4);
        Assert.Equal(10, sum);
    }
}
