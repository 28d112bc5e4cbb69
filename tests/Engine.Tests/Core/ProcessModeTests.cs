/*
 * Checks how an object's ProcessMode decides whether it runs, and on which clock, while time is
 * stopped or slowed. Ticker counts its updates and adds up the time it saw, and Under places one
 * on a child so that its mode comes from the parent unless set. The tests change Time.TimeScale
 * between steps and compare the counts. The rest cover how the effective mode is found and kept up
 * to date after changes to the tree.
 */
using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class ProcessModeTests : IDisposable
{
    /// <summary>
    /// A tenth of a second per frame keeps the sums easy: five frames are the half second that
    /// Ticker waits for.
    /// </summary>
    readonly HeadlessHost host = new(frameTime: 0.1f);

    public void Dispose() => host.Dispose();

    /// <summary>Counts its updates and the time they saw, waits half a second in a routine, and schedules a call.</summary>
    sealed class Ticker : Behaviour
    {
        public int Updates, LateUpdates;
        public float SeenTime;
        // What the behaviour's own DeltaTime gave beside Time's, in each hook.
        public float OwnSeenTime;
        /// <summary>
        /// Latches on the first mismatch in FixedUpdate or LateUpdate, so a single check at the end
        /// covers the whole run. Update is checked through the two sums instead.
        /// </summary>
        public bool OwnTimeDiffered;
        public bool WaitedHalfASecond, Invoked;

        /// <summary>
        /// Both waits begin in the first frame, after Start, so tests step once before they change
        /// the time scale.
        /// </summary>
        protected override void Start()
        {
            StartCoroutine(Wait());
            Invoke(nameof(Call), 0.5f);
        }

        protected override void Update()
        {
            Updates++;
            SeenTime += Time.DeltaTime;
            OwnSeenTime += DeltaTime;
        }

        protected override void FixedUpdate() => OwnTimeDiffered |= DeltaTime != Time.DeltaTime;

        protected override void LateUpdate()
        {
            LateUpdates++;
            OwnTimeDiffered |= DeltaTime != Time.DeltaTime;
        }

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
            WaitedHalfASecond = true;
        }

        void Call() => Invoked = true;
    }

    /// <summary>
    /// Puts the ticker on a child, not on the root itself, so a test that sets the root's mode also
    /// tests inheritance.
    /// </summary>
    static Ticker Under(GameObject root, ProcessMode childMode = ProcessMode.Inherit)
    {
        var child = new GameObject(root.Name + ".child") { ProcessMode = childMode };
        child.Transform.SetParent(root.Transform);
        return child.AddComponent<Ticker>();
    }

    [Fact]
    public void At_time_scale_0_a_when_paused_subtree_runs_on_real_time_and_a_stopping_one_waits()
    {
        var menu = Under(new GameObject("menu") { ProcessMode = ProcessMode.RunsWhenPaused });
        var world = Under(new GameObject("world") { ProcessMode = ProcessMode.StopsWhenPaused });
        var plain = Under(new GameObject("plain"));
        host.Step(); // Start ran for all three
        Time.TimeScale = 0f;

        host.StepFrames(10); // one second of real time
        // One frame before the pause and ten during it make 11 updates. Each saw 0.1 seconds, so
        // the sum is 1.1 although game time did not move.
        Assert.Equal(11, menu.Updates);
        Assert.Equal(11, menu.LateUpdates);
        Assert.Equal(1.1f, menu.SeenTime, 3);
        Assert.True(menu.WaitedHalfASecond);
        Assert.True(menu.Invoked);

        // The world has just its update from before the pause, and neither of its waits moved on.
        Assert.Equal(1, world.Updates);
        Assert.Equal(1, world.LateUpdates);
        Assert.False(world.WaitedHalfASecond);
        Assert.False(world.Invoked);

        Assert.Equal(11, plain.Updates); // the plain object runs as it always did, with no time passing
        // Ten of its eleven updates saw a delta of zero, which leaves the 0.1 from the first
        // frame. Its wait counts game time, so it is still open.
        Assert.Equal(0.1f, plain.SeenTime, 3);
        Assert.False(plain.WaitedHalfASecond);

        Time.TimeScale = 1f;
        host.StepFrames(5); // half a second of game time: the world carries on where it stopped
        // One update before the pause and five after it: 6 updates and 0.6 seconds. The paused
        // second is not caught up.
        Assert.Equal(6, world.Updates);
        Assert.Equal(0.6f, world.SeenTime, 3);
        foreach (var ticker in new[] { menu, world, plain })
        {
            // A behaviour's own DeltaTime must match Time.DeltaTime inside its hooks, whichever
            // clock its mode selects.
            Assert.Equal(ticker.SeenTime, ticker.OwnSeenTime);
            Assert.False(ticker.OwnTimeDiffered);
        }
        Assert.True(world.WaitedHalfASecond);
        Assert.True(world.Invoked);
    }

    [Fact]
    public void At_time_scale_0_only_the_when_paused_subtree_animates()
    {
        LegacyAnimation Turning(GameObject root)
        {
            var anim = Under(root).GameObject.AddComponent<LegacyAnimation>();
            // A clip of half a second turning from 0 to 90 degrees, so the end angle tells a
            // finished run from one that never moved.
            anim.AddClip(AnimationClip.Create("Turn", 0.5f).Rotation((0f, 0f), (0.5f, 90f)));
            return anim;
        }
        var menu = Turning(new GameObject("menu") { ProcessMode = ProcessMode.RunsWhenPaused });
        var world = Turning(new GameObject("world") { ProcessMode = ProcessMode.StopsWhenPaused });
        host.Step();
        Time.TimeScale = 0f;
        menu.Play("Turn");
        world.Play("Turn");
        // Six frames are 0.6 seconds of real time, just past the end of the clip. The menu has
        // finished at 90 degrees, while the world still counts as playing at 0.
        host.StepFrames(6);
        Assert.False(menu.IsPlayingAny);
        Assert.Equal(90f, menu.Transform.Rotation, 3);
        Assert.True(world.IsPlaying("Turn"));
        Assert.Equal(0f, world.Transform.Rotation, 3);
    }

    /// <summary>
    /// The child's own mode wins when it is set, otherwise the parent's applies. When neither is
    /// set, as in the last row, the result is Always and not Inherit.
    /// </summary>
    [Theory]
    [InlineData(ProcessMode.RunsWhenPaused, ProcessMode.Inherit, ProcessMode.RunsWhenPaused)]
    [InlineData(ProcessMode.RunsWhenPaused, ProcessMode.StopsWhenPaused, ProcessMode.StopsWhenPaused)]
    [InlineData(ProcessMode.StopsWhenPaused, ProcessMode.RunsWhenPaused, ProcessMode.RunsWhenPaused)]
    [InlineData(ProcessMode.StopsWhenPaused, ProcessMode.Always, ProcessMode.Always)]
    [InlineData(ProcessMode.Inherit, ProcessMode.Inherit, ProcessMode.Always)]
    public void A_child_inherits_the_nearest_mode_that_is_set(ProcessMode rootMode, ProcessMode childMode, ProcessMode expected)
    {
        var ticker = Under(new GameObject("root") { ProcessMode = rootMode }, childMode);
        Assert.Equal(expected, ticker.GameObject.EffectiveProcessMode);
    }

    [Fact]
    public void A_remembered_mode_follows_a_grandparents_change_a_new_parent_and_a_copy_under_another_parent()
    {
        var top = new GameObject("top") { ProcessMode = ProcessMode.RunsWhenPaused };
        var middle = new GameObject("middle");
        middle.Transform.SetParent(top.Transform);
        var leaf = new GameObject("leaf");
        leaf.Transform.SetParent(middle.Transform);
        // Reading the mode before each change matters: a leaf that remembered its answer would
        // give the old one at the next check if the change did not reach it.
        Assert.Equal(ProcessMode.RunsWhenPaused, leaf.EffectiveProcessMode);

        top.ProcessMode = ProcessMode.StopsWhenPaused;
        Assert.Equal(ProcessMode.StopsWhenPaused, leaf.EffectiveProcessMode);

        var other = new GameObject("other") { ProcessMode = ProcessMode.RunsWhenPaused };
        middle.Transform.SetParent(other.Transform);
        Assert.Equal(ProcessMode.RunsWhenPaused, leaf.EffectiveProcessMode);

        // With no parent left and no mode set on middle or leaf, the result falls back to Always.
        middle.Transform.SetParent(null);
        Assert.Equal(ProcessMode.Always, leaf.EffectiveProcessMode);

        // The source was last resolved as Always, but its copy lies under top, which now stops
        // when paused. The copied leaf must look up its new ancestors and not carry over the
        // source's answer.
        var copy = EngineObject.Instantiate(middle, System.Numerics.Vector3.Zero, 0f, top.Transform);
        Assert.Equal(ProcessMode.StopsWhenPaused, copy.Transform.GetChild(0).GameObject.EffectiveProcessMode);
        Assert.Equal(ProcessMode.Always, leaf.EffectiveProcessMode);
    }

    [Fact]
    public void A_copy_keeps_its_templates_mode_and_a_routine_counts_real_seconds_while_the_game_runs_slowly()
    {
        var template = GameObject.CreateTemplate("popup");
        template.ProcessMode = ProcessMode.RunsWhenPaused;
        template.AddComponent<Ticker>();
        var popup = EngineObject.Instantiate(template).GetComponent<Ticker>()!;
        // Six frames give 0.6 seconds of real time but just 0.15 of game time, so the half-second
        // wait can only have ended on the real clock.
        Time.TimeScale = 0.25f;
        host.StepFrames(6); // its routine began its wait in the first frame
        Assert.Equal(ProcessMode.RunsWhenPaused, popup.GameObject.ProcessMode);
        Assert.True(popup.WaitedHalfASecond);
        Assert.Equal(0.6f, popup.SeenTime, 3);
    }
}
