/*
 * Checks that each GameRuntime keeps its own services and values, even when several run on one
 * thread, inside one another or on parallel threads. Static calls such as Prefs and Rng act on the
 * runtime in effect, which is set by creating a host, by stepping it or by Enter. Hosts made with
 * their own EngineServices share nothing, while one made without adopts the services already
 * current. The helper behaviours record what they see in their updates, and the tests compare the
 * records.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class RuntimeServicesTests
{
    /// <summary>Draws from the shared random source and counts frames into the preferences, every frame.</summary>
    sealed class Drawer : Behaviour
    {
        public readonly List<int> Draws = new();

        protected override void Update()
        {
            Draws.Add(Rng.Range(0, 1_000_000));
            Prefs.SetInt("frames", Prefs.GetInt("frames") + 1);
        }
    }

    /// <summary>
    /// Builds a host with services of its own and seeds them before a frame can draw. The new host
    /// is the one in effect, so the drawer made next belongs to it. The caller must dispose the
    /// host.
    /// </summary>
    static (HeadlessHost Host, Drawer Drawer) Game(int seed)
    {
        var host = new HeadlessHost(services: new EngineServices());
        host.Runtime.Services.Random.Seed(seed);
        var drawer = new GameObject("drawer").AddComponent<Drawer>();
        return (host, drawer);
    }

    /// <summary>
    /// Gives the draws of a game that nothing interferes with, as the yardstick for the interleaved
    /// run.
    /// </summary>
    static List<int> AloneFor(int seed, int frames)
    {
        var (host, drawer) = Game(seed);
        using (host) host.StepFrames(frames);
        return drawer.Draws;
    }

    [Fact]
    public void Two_runtimes_on_one_thread_keep_their_own_random_sequence_and_preferences()
    {
        var (a, drawerA) = Game(7);
        var (b, drawerB) = Game(8);
        using (a)
        using (b)
        {
            // One frame of a and two of b in turn. If they shared a random source or a counter,
            // the draws would mix and the counts could not be 20 and 40.
            for (var i = 0; i < 20; i++)
            {
                a.Step();
                b.Step();
                b.Step();
            }
            Assert.Equal(20, a.Runtime.Services.Prefs.GetInt("frames"));
            Assert.Equal(40, b.Runtime.Services.Prefs.GetInt("frames"));
            // Outside their frames, the last runtime created is the one in effect here.
            Assert.Same(b.Runtime, GameRuntime.Current);
            Assert.Equal(40, Prefs.GetInt("frames"));
        }
        Assert.Equal(AloneFor(7, 20), drawerA.Draws);
        Assert.Equal(AloneFor(8, 40), drawerB.Draws);
    }

    /// <summary>Notes the runtime in effect at each point of its update, where it may run another game's frame or make a game.</summary>
    sealed class Witness : Behaviour
    {
        public HeadlessHost? Other;
        public bool MakeOne;
        /// <summary>
        /// Three entries per update: on entry, after the other game's frame, and after a new game
        /// was made.
        /// </summary>
        public readonly List<GameRuntime?> Seen = new();
        public HeadlessHost? Made;

        protected override void Update()
        {
            Seen.Add(GameRuntime.Current);
            Other?.Step();
            Seen.Add(GameRuntime.Current);
            if (MakeOne) Made = new HeadlessHost(services: new EngineServices());
            Seen.Add(GameRuntime.Current);
        }
    }

    [Fact]
    public void Inside_a_frame_its_game_is_in_effect_around_another_games_frame_until_a_hook_makes_a_new_game()
    {
        var outer = new HeadlessHost(services: new EngineServices());
        var inner = new HeadlessHost(services: new EngineServices());
        using (outer)
        using (inner)
        {
            var innerWitness = new GameObject("inner").AddComponent<Witness>();
            // The inner host was made last and is in effect, so the outer witness has to be
            // created by entering its runtime explicitly.
            var outerWitness = CreateIn(outer.Runtime);
            outerWitness.Other = inner;
            outerWitness.MakeOne = true;
            outer.Step();
            inner.Step();

            // The nested frame gives the outer game back, hence two equal entries. Making a host
            // changes the runtime at once, even in the middle of a hook, hence the third.
            Assert.Equal(new GameRuntime?[] { outer.Runtime, outer.Runtime, outerWitness.Made!.Runtime }, outerWitness.Seen);
            Assert.All(innerWitness.Seen, r => Assert.Same(inner.Runtime, r));
            // The inner game ran two frames, one nested in the outer frame and one stepped
            // directly, with three entries each.
            Assert.Equal(6, innerWitness.Seen.Count);
            // A frame hands back the game that was in effect before it, whatever its hooks made.
            Assert.Same(inner.Runtime, GameRuntime.Current);
            outerWitness.Made.Dispose();
        }
    }

    static Witness CreateIn(GameRuntime runtime)
    {
        // The runtime is in effect just for the length of the using, and the one from before
        // returns after the object is made.
        using (runtime.Enter()) return new GameObject("outer").AddComponent<Witness>();
    }

    [Fact]
    public void Runtimes_on_parallel_threads_do_not_disturb_each_other()
    {
        static List<int> Play()
        {
            var (host, drawer) = Game(3);
            using (host)
            {
                for (var f = 0; f < 200; f++)
                {
                    host.Step();
                    Rng.Range(0, 10); // a draw between frames moves only this runtime's own stream
                }
            }
            return drawer.Draws;
        }

        var expected = Play();
        var results = new List<int>[4];
        // Allows up to four games at a time, each on the same seed and writing to its own slot. A
        // stream shared between threads would make some list differ from the one played alone.
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = results.Length }, i => results[i] = Play());
        Assert.All(results, draws => Assert.Equal(expected, draws));
    }

    [Fact]
    public void A_runtime_adopts_the_services_of_the_flow_it_is_created_in()
    {
        // No runtime exists yet, so these two settings go to the services current in this flow.
        // The host created below has to take over those same services, not fresh ones.
        Log.ConsoleEnabled = false;
        Prefs.SetString("where", "before the runtime");
        using var host = new HeadlessHost();
        Assert.Same(EngineServices.Current, host.Runtime.Services);
        Assert.Equal("before the runtime", host.Runtime.Services.Prefs.GetString("where"));
        Assert.False(host.Runtime.Services.Log.ConsoleEnabled);
    }

    [Fact]
    public async Task Tasks_started_from_a_game_see_its_services()
    {
        var (host, _) = Game(1);
        using (host)
        {
            host.Runtime.Services.Prefs.SetInt("answer", 42);
            // Task.Run carries the caller's execution context along, so the runtime in effect here
            // is also the one seen on the pool thread.
            var seen = await Task.Run(() => (Prefs.GetInt("answer"), GameRuntime.Current));
            Assert.Equal((42, host.Runtime), seen);
        }
        Assert.Null(GameRuntime.Current);
    }

    /// <summary>
    /// Static locals hold values per runtime, so both tests below can use them without seeing each
    /// other's: what one sets belongs to its own hosts.
    /// </summary>
    static readonly RuntimeLocal<string> name = new();
    static readonly RuntimeLocal<int> count = new();

    [Fact]
    public void Runtime_locals_keep_one_value_per_runtime_and_per_local()
    {
        using var a = new HeadlessHost(services: new EngineServices());
        using var b = new HeadlessHost(services: new EngineServices());
        name.Set(a.Runtime, "a");
        count.Set(a.Runtime, 3);
        name.Value = "b"; // b is the runtime in effect here, the last one made
        Assert.Equal(("a", 3), (name.Get(a.Runtime), count.Get(a.Runtime)));
        // The count was never set for b, so it reads as the default of int, 0, although a holds 3.
        Assert.Equal(("b", 0), (name.Get(b.Runtime), count.Value));
        Assert.Equal(3, count.GetOrCreate(a.Runtime, () => 5)); // a value that is there is kept
        Assert.Equal(2, count.GetOrCreate(b.Runtime, () => 2));
    }

    [Fact]
    public void Without_a_runtime_a_local_reads_its_default_and_refuses_a_value()
    {
        Assert.Null(GameRuntime.Current);
        Assert.Null(name.Value);
        name.Value = null; // clearing what is not there is fine
        // With no runtime there is nowhere to keep a value, so setting one throws instead of
        // losing it silently.
        Assert.Throws<InvalidOperationException>(() => name.Value = "orphan");
    }
}
