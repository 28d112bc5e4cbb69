/*
 * Pins down how a ParticleSystem emits, ages, moves, pauses, copies and reuses its particles. Most
 * tests build an emitter with Make, advance the headless host by whole frames of 1/60 s and then
 * read the particle count or a position; the allocation tests call the emitter directly between
 * two readings of the thread's allocated bytes. Expected counts follow from rate, lifetime and
 * frame count, with a margin of a particle or so where emission is continuous. The last tests
 * compare presets with emitters by reflection, through Settings and Read.
 */
using System.Reflection;
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Drawing;

public class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test, so no emitter is carried over in the
    /// host from one test to the next. The third argument is the frame time that the frame counts
    /// below rely on: 60 frames make one second.
    /// </summary>
    readonly HeadlessHost host = new(540, 960, 1f / 60f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The setup runs after AddComponent but before the first frame, which is early enough for
    /// PlayOnAwake to be honoured: nothing is emitted until the host steps.
    /// </summary>
    static ParticleSystem Make(Action<ParticleSystem> setup, Vector3 position = default)
    {
        var go = new GameObject("Emitter");
        go.Transform.Position = position;
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        return ps;
    }

    [Fact]
    public void A_burst_appears_on_the_first_frame_and_dies_with_its_lifetime()
    {
        // A lifetime of 0.5 s is 30 frames. After 1 + 20 frames the 12 particles still live,
        // although the 15-frame cycle is over; after 33 they are gone, and with emission ended too
        // the system no longer counts as alive.
        var ps = Make(p => { p.Loop = false; p.Duration = 0.25f; p.Bursts = 12; p.EmissionRate = 0; p.StartLifetime = 0.5f; });
        Assert.Equal(0, ps.ParticleCount);
        host.Step();
        Assert.Equal(12, ps.ParticleCount);
        host.StepFrames(20);
        Assert.Equal(12, ps.ParticleCount);
        host.StepFrames(12);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Playing_or_stopping_before_the_first_frame_overrides_play_on_awake()
    {
        // Play before the first frame must not add to the automatic start: the count is 5 after
        // three frames, not 10.
        var played = Make(p => { p.Loop = false; p.Bursts = 5; p.EmissionRate = 0; });
        played.Play();
        var stopped = Make(p => { p.Bursts = 5; p.EmissionRate = 0; });
        stopped.Stop();
        var idle = Make(p => { p.PlayOnAwake = false; p.Bursts = 5; });
        host.StepFrames(3);
        Assert.Equal(5, played.ParticleCount);
        Assert.Equal(0, stopped.ParticleCount);
        Assert.Equal(0, idle.ParticleCount);
        Assert.False(idle.IsPlaying);
    }

    [Theory]
    [InlineData(30f, 60, 30)]
    [InlineData(12f, 30, 6)]
    [InlineData(100f, 120, 200)]
    public void The_rate_emits_its_count_over_time(float rate, int frames, int expected)
    {
        // The expected count is rate × frames / 60, for example 12 × 30 / 60 = 6. Lifetime,
        // duration and capacity are set far above what the cases need, so that no particle dies,
        // no cycle ends and no emission is cut off while counting.
        var ps = Make(p => { p.EmissionRate = rate; p.StartLifetime = 100f; p.Duration = 100f; p.MaxParticles = 1000; });
        host.StepFrames(frames + 1);
        Assert.InRange(ps.ParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void Stop_ends_emission_while_live_particles_finish()
    {
        // At 60 per second about one particle is born per frame, each living 60 frames. Emission
        // stops after frame 31, so by frame 62 just the oldest have expired, and by frame 94 the
        // youngest have too.
        var ps = Make(p => { p.EmissionRate = 60f; p.StartLifetime = 1f; });
        host.StepFrames(31);
        var live = ps.ParticleCount;
        Assert.InRange(live, 29, 31);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        host.Step();
        Assert.InRange(ps.ParticleCount, live - 1, live);
        Assert.True(ps.IsAlive);
        var before = ps.ParticleCount;
        host.StepFrames(30);
        Assert.True(ps.ParticleCount < before);
        host.StepFrames(32);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void A_one_shot_cycle_stops_emitting_after_its_duration()
    {
        // One cycle of 0.5 s at 20 per second gives 10 particles. The run lasts about twice that
        // long, so emission that carried on would show as roughly 20.
        var ps = Make(p => { p.Loop = false; p.Duration = 0.5f; p.EmissionRate = 20f; p.StartLifetime = 10f; });
        host.StepFrames(61);
        Assert.False(ps.IsPlaying);
        Assert.InRange(ps.ParticleCount, 9, 11);
    }

    [Fact]
    public void A_looping_system_bursts_at_the_start_of_every_cycle()
    {
        // A cycle is 30 frames, so 67 frames hold the starts of three cycles, near frames 1, 31
        // and 61, and end well before the fourth. Three bursts of 3 make 9, and the long lifetime
        // keeps them countable.
        var ps = Make(p => { p.Duration = 0.5f; p.Bursts = 3; p.EmissionRate = 0f; p.StartLifetime = 10f; });
        host.StepFrames(67);
        Assert.Equal(9, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Playing_a_one_shot_again_gives_another_burst_but_a_running_loop_is_left_alone()
    {
        // The long duration means that both systems are still in their first cycle when Play is
        // called again. The new burst is there at once, without a step: 4 + 4 = 8 for the
        // one-shot, while the loop keeps its 4.
        var shot = Make(p => { p.Loop = false; p.Bursts = 4; p.EmissionRate = 0; p.StartLifetime = 10f; p.Duration = 5f; });
        var loop = Make(p => { p.Bursts = 4; p.EmissionRate = 0; p.StartLifetime = 10f; p.Duration = 5f; });
        host.Step();
        shot.Play();
        loop.Play();
        Assert.Equal(8, shot.ParticleCount);
        Assert.Equal(4, loop.ParticleCount);
    }

    [Fact]
    public void Emission_never_exceeds_the_capacity()
    {
        var ps = Make(p => { p.MaxParticles = 5; p.Bursts = 10; p.EmissionRate = 100f; p.StartLifetime = 10f; });
        host.StepFrames(10);
        Assert.Equal(5, ps.ParticleCount);
        ps.Emit(100);
        Assert.Equal(5, ps.ParticleCount);
        // Lowering the capacity below the live count has to drop the surplus by the next Emit at
        // the latest: 5 particles become 3, and the one asked for finds no room.
        ps.MaxParticles = 3;
        ps.Emit(1);
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void Play_and_stop_reach_child_systems_only_when_asked()
    {
        var parent = Make(p => { p.PlayOnAwake = false; p.Bursts = 2; p.EmissionRate = 0; p.StartLifetime = 10f; });
        var childGo = new GameObject("Child");
        childGo.Transform.SetParent(parent.Transform);
        var child = childGo.AddComponent<ParticleSystem>();
        child.PlayOnAwake = false;
        child.Bursts = 3;
        child.EmissionRate = 0;
        child.StartLifetime = 10f;

        parent.Play(false);
        Assert.False(child.IsPlaying);
        // The parent is already playing here, and a running loop ignores Play for itself, yet the
        // call must still be passed on to the child. The plain Stop below is the same case: the
        // parent has already stopped, and the child must stop nonetheless.
        parent.Play();
        Assert.True(child.IsPlaying);
        Assert.Equal(3, child.ParticleCount);
        parent.Stop(false);
        Assert.True(child.IsPlaying);
        parent.Stop();
        Assert.False(child.IsPlaying);
        // Stop leaves the emitted particles in place, so it takes Clear, which reaches children by
        // default, to bring the child's 3 down to 0.
        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
        Assert.Equal(0, parent.ParticleCount);
    }

    [Fact]
    public void A_paused_game_freezes_particles_unless_they_run_on_real_time()
    {
        // At 30 per second and a lifetime of 0.5 s an emitter levels off at about 15 particles.
        // The scaled one is halted after 20 frames, on its way there, and must keep its count and
        // position; the unscaled one goes on to the full level during the pause.
        var game = Make(p => { p.EmissionRate = 30f; p.StartLifetime = 0.5f; });
        var real = Make(p => { p.EmissionRate = 30f; p.StartLifetime = 0.5f; p.UseUnscaledTime = true; });
        host.StepFrames(20);
        Time.TimeScale = 0f;
        var frozen = game.ParticleCount;
        var position = game.GetParticlePosition(0);
        host.StepFrames(60);
        Assert.Equal(frozen, game.ParticleCount);
        Assert.Equal(position, game.GetParticlePosition(0));
        Assert.InRange(real.ParticleCount, 13, 16);
    }

    [Fact]
    public void World_particles_stay_behind_a_moving_emitter_and_local_ones_move_with_it()
    {
        // The emitters move after emission, and with zero speed any shift of a particle comes from
        // its emitter alone. The local case leaves SimulationSpace unset, so it also fixes the
        // default. GetParticlePosition answers in world coordinates in both modes, hence (4, 0)
        // for the local particle.
        var world = Make(p => { p.PlayOnAwake = false; p.StartSpeed = 0f; p.StartLifetime = 10f; p.SimulationSpace = SimulationSpace.World; });
        var local = Make(p => { p.PlayOnAwake = false; p.StartSpeed = 0f; p.StartLifetime = 10f; });
        world.Emit(1);
        local.Emit(1);
        world.Transform.Position = new Vector3(4f, 0f, 0f);
        local.Transform.Position = new Vector3(4f, 0f, 0f);
        host.Step();
        Assert.Equal(Vector2.Zero, world.GetParticlePosition(0));
        Assert.Equal(new Vector2(4f, 0f), local.GetParticlePosition(0));
    }

    [Fact]
    public void Particles_leave_along_the_emitter_cone_and_fall_with_gravity()
    {
        // A cone angle of 0 removes the random spread, leaving the emitter's rotation to decide
        // the direction. Ten frames at 5 units per second cover about 0.83 units, so 0.7 leaves
        // room for a frame's difference.
        var up = Make(p => { p.PlayOnAwake = false; p.ShapeAngle = 0f; p.StartSpeed = 5f; p.StartLifetime = 10f; p.SimulationSpace = SimulationSpace.World; });
        up.Transform.Rotation = -90f; // up now points to +x
        up.Emit(1);
        host.StepFrames(10);
        var p = up.GetParticlePosition(0);
        Assert.True(p.X > 0.7f && MathF.Abs(p.Y) < 1e-3f, $"{p}");

        // Starting at rest, a particle falls g/2 in one second, about 4.9 units for a g of 9.81.
        // The range allows for the error of stepping in 60 slices.
        var falling = Make(q => { q.PlayOnAwake = false; q.StartSpeed = 0f; q.GravityModifier = 1f; q.StartLifetime = 10f; });
        falling.Emit(1);
        host.StepFrames(60);
        Assert.InRange(falling.GetParticlePosition(0).Y, -5.5f, -4.5f);
    }

    [Fact]
    public void Simulating_allocates_nothing_once_warmed_up()
    {
        var ps = Make(p => { p.EmissionRate = 200f; p.StartLifetime = (0.2f, 0.6f); p.Bursts = 20; p.Duration = 0.3f; p.GravityModifier = 1f; p.SimulationSpace = SimulationSpace.World; });
        // Two simulated seconds outlast the longest lifetime of 0.6 s and several 0.3 s cycles, so
        // the particle count has settled before measuring. Simulate is called directly to keep the
        // host's own allocations out of the figure.
        for (var i = 0; i < 120; i++) ps.Simulate(1f / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            ps.Transform.Position = new Vector3(i * 0.01f, 0, 0);
            ps.Simulate(1f / 60f);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against an empty success: an emitter that had stopped would allocate nothing
        // either.
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void The_first_burst_of_an_emitter_that_has_run_allocates_nothing()
    {
        var ps = Make(p => { p.PlayOnAwake = false; p.MaxParticles = 24; p.Bursts = 24; p.StartLifetime = 1f; });
        // The idle frames are part of the condition: whatever the emitter needs for a full burst
        // of 24 must be set up while it has no particles, so that Play itself costs nothing.
        host.StepFrames(2);
        Assert.Equal(0, ps.ParticleCount);
        var before = GC.GetAllocatedBytesForCurrentThread();
        ps.Play();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(24, ps.ParticleCount);
    }

    [Fact]
    public void A_renewed_emitter_plays_what_a_new_copy_in_its_place_would_play()
    {
        // Both variants run in a world of their own with the same random seed and the same first
        // burst. They differ just in how the second burst comes about, so equal seeds and places
        // mean that Renew draws on the random source exactly as a new copy does.
        static (int Seed, Vector2[] Places) SecondBurst(bool renew)
        {
            var services = new EngineServices();
            services.Log.ConsoleEnabled = false;
            services.Random.Seed(7);
            using var game = new HeadlessHost(services: services);
            var template = GameObject.CreateTemplate("Burst");
            var burst = template.AddComponent<ParticleSystem>();
            burst.Loop = false;
            burst.Bursts = 16;
            burst.EmissionRate = 0f;
            burst.StartSpeed = (1f, 5f);
            burst.StartLifetime = (0.5f, 1f);
            burst.ShapeRadius = 0.5f;
            burst.SimulationSpace = SimulationSpace.World;
            var first = EngineObject.Instantiate(template, new Vector3(1f, 2f, 0f), 0f).GetComponent<ParticleSystem>()!;
            // 90 frames are 1.5 s, beyond the longest lifetime of 1 s, so the first burst is over
            // before the emitter is renewed or a second copy made.
            game.StepFrames(90);
            Assert.False(first.IsAlive);

            var second = first;
            if (renew)
            {
                // Renew comes before the move and Play, so the burst is emitted at the new place
                // with the new seed. World-space particles would not follow a later move.
                first.Renew();
                first.Transform.Position = new Vector3(5f, 6f, 0f);
                first.Play();
            }
            else second = EngineObject.Instantiate(template, new Vector3(5f, 6f, 0f), 0f).GetComponent<ParticleSystem>()!;
            game.StepFrames(3);
            return (second.RandomSeed, Enumerable.Range(0, second.ParticleCount).Select(second.GetParticlePosition).ToArray());
        }

        var copied = SecondBurst(renew: false);
        var renewed = SecondBurst(renew: true);
        Assert.Equal(16, copied.Places.Length);
        Assert.Equal(copied.Seed, renewed.Seed);
        Assert.Equal(copied.Places, renewed.Places);
    }

    [Fact]
    public void Renewing_a_warmed_up_emitter_allocates_nothing()
    {
        // Playing once and stepping beforehand is the warm-up. The measured stretch covers Renew
        // and Play together, and the changed seed shows that the renewed emitter does not repeat
        // its earlier random sequence.
        var ps = Make(p => { p.PlayOnAwake = false; p.Bursts = 10; p.MaxParticles = 10; });
        ps.Play();
        host.StepFrames(2);
        var seed = ps.RandomSeed;
        var before = GC.GetAllocatedBytesForCurrentThread();
        ps.Renew();
        ps.Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEqual(seed, ps.RandomSeed);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void An_emitter_made_after_one_was_destroyed_takes_its_buffer_and_starts_empty()
    {
        // Both emitters use the same capacity, so the buffer given up by the first fits the
        // second. A step follows Destroy before the new emitter is made, and the 30 old particles
        // must not reappear in it.
        var old = Make(p => { p.PlayOnAwake = false; p.MaxParticles = 37; p.StartLifetime = 10f; });
        old.Emit(30);
        host.Step();
        EngineObject.Destroy(old.GameObject);
        host.Step();

        var fresh = Make(p => { p.PlayOnAwake = false; p.MaxParticles = 37; p.Bursts = 5; p.StartLifetime = 10f; });
        var before = GC.GetAllocatedBytesForCurrentThread();
        fresh.Simulate(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, fresh.ParticleCount);
        fresh.Play();
        Assert.Equal(5, fresh.ParticleCount);
    }

    [Fact]
    public void A_copy_keeps_its_own_particles()
    {
        var original = Make(p => { p.PlayOnAwake = false; p.StartLifetime = 10f; p.MaxParticles = 50; });
        original.Emit(7);
        // Instantiate takes over settings such as the capacity of 50 but not the live particles.
        // Emitting 3 into the copy leaves the original's 7 alone, which a shared buffer would not,
        // and the seeds differ so that the two do not look alike.
        var copy = EngineObject.Instantiate(original.GameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.ParticleCount);
        Assert.Equal(50, copy.MaxParticles);
        copy.Emit(3);
        Assert.Equal(7, original.ParticleCount);
        Assert.Equal(3, copy.ParticleCount);
        Assert.NotEqual(original.RandomSeed, copy.RandomSeed);
    }

    [Fact]
    public void Invalid_settings_are_refused()
    {
        var ps = Make(_ => { });
        // The setters throw themselves, so a bad value is reported where it is assigned and not
        // later during simulation.
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.MaxParticles = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.Duration = 0f);
    }

    [Fact]
    public void The_end_colour_defaults_to_the_start_colour_faded_out()
    {
        var ps = Make(p => p.StartColor = new Color(1f, 0f, 0f));
        Assert.Equal(new Color(1f, 0f, 0f, 0f), ps.EndColor);
        // Until EndColor is assigned it is derived from StartColor. Once set it is independent, so
        // the later change to green leaves it blue.
        ps.EndColor = Color.Blue;
        ps.StartColor = Color.Green;
        Assert.Equal(Color.Blue, ps.EndColor);
    }

    static ParticleSystem NewEmitter() => new GameObject("Emitter").AddComponent<ParticleSystem>();

    // Every setting an emitter has, so a preset that misses one (or drifts from its default) shows here.
    static readonly string[] Settings = typeof(ParticlePreset).GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.Name != "EqualityContract").Select(p => p.Name).ToArray();

    /// <summary>
    /// The system's own properties take precedence over the public fields of Renderer. The
    /// null-forgiving lookup makes an unknown name throw, which keeps Settings and the emitter in
    /// step.
    /// </summary>
    static object? Read(ParticleSystem system, string name)
    {
        var property = typeof(ParticleSystem).GetProperty(name);
        return property is not null ? property.GetValue(system) : typeof(Renderer).GetField(name)!.GetValue(system);
    }

    [Fact]
    public void The_default_preset_leaves_a_new_emitter_as_it_was()
    {
        var fresh = NewEmitter();
        var applied = new ParticlePreset().ApplyTo(NewEmitter());
        foreach (var name in Settings) Assert.True(Equals(Read(fresh, name), Read(applied, name)), $"{name} differs");
    }

    [Fact]
    public void A_preset_sets_each_of_its_values_and_varies_without_changing_the_original()
    {
        var spark = new Sprite(4, 4);
        var preset = new ParticlePreset
        {
            PlayOnAwake = false, Loop = false, Duration = 0.2f, EmissionRate = 0f, Bursts = 22, MaxParticles = 64,
            StartLifetime = (0.35f, 0.7f), StartSpeed = (3f, 7.5f), StartSize = (0.12f, 0.3f), StartRotation = (0f, 360f),
            AngularVelocity = (-90f, 90f), EndSizeFactor = 0.3f, StartColor = Color.Red, EndColor = Color.Blue,
            GravityModifier = 1.2f, Drag = 1.5f, ShapeRadius = 0.25f, ShapeAngle = 50f, SimulationSpace = SimulationSpace.World,
            Sprite = spark, UseUnscaledTime = true, SortingOrder = 20,
        };
        var system = preset.ApplyTo(NewEmitter());
        // EndColor is left out of the loop and checked by itself, since a preset may leave it
        // unset while an emitter still reports a derived colour.
        foreach (var name in Settings.Where(n => n != nameof(ParticlePreset.EndColor)))
            Assert.True(Equals(typeof(ParticlePreset).GetProperty(name)!.GetValue(preset), Read(system, name)), $"{name} not applied");
        Assert.Equal(Color.Blue, system.EndColor);

        var green = preset.Fading(Color.Green).ApplyTo(NewEmitter());
        Assert.Equal(Color.Green, green.StartColor);
        Assert.Equal(Color.Green.WithAlpha(0f), green.EndColor);
        Assert.Equal(Color.Red, preset.StartColor);
        Assert.Equal(22, green.Bursts);
    }

    [Fact]
    public void Without_an_end_colour_the_emitter_fades_its_start_colour()
    {
        // With no end colour in the preset, applying it must leave the emitter's derived fade
        // working: red at alpha 0.
        var system = new ParticlePreset { StartColor = Color.Red }.ApplyTo(NewEmitter());
        Assert.Equal(Color.Red.WithAlpha(0f), system.EndColor);
    }
}
