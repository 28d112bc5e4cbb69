/*
 * Checks that switching drawing off through Presentation.NothingDrawn saves work without changing
 * what the game can observe. Emitters must report the same particle counts as drawn ones, whether
 * stepped by hand or left to rest by the host, and sprites must have the same pixels once read.
 * Most tests run the same script with the flag off and on and compare the counts. The flag is
 * shared by the whole process, so it is put back after use and these tests run in a collection of
 * their own.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Drawing;

/// <summary>Switching off what only pictures show is process-wide: these tests run alone, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NothingDrawnCollection
{
    public const string Name = "Nothing drawn";
}

[Collection(NothingDrawnCollection.Name)]
public class NothingDrawnTests : IDisposable
{
    readonly HeadlessHost host = new(540, 960, 1f / 60f);

    public void Dispose()
    {
        // Put back here too, so that a test which fails halfway does not leave drawing off for the
        // tests after it.
        Presentation.NothingDrawn = false;
        host.Dispose();
    }

    /// <summary>
    /// The fixed seed gives two emitters the same random lives, and the low maximum of 14 makes the
    /// limit part of what is compared.
    /// </summary>
    static ParticleSystem Emitter(string name)
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.RandomSeed = 1234;
        ps.MaxParticles = 14;
        ps.Duration = 0.7f;
        ps.Bursts = 6;
        ps.EmissionRate = 25f;
        ps.StartLifetime = new FloatRange(0.2f, 1.1f);
        ps.StartSpeed = new FloatRange(1f, 3f);
        ps.StartSize = new FloatRange(0.1f, 0.3f);
        ps.AngularVelocity = new FloatRange(-90f, 90f);
        ps.ShapeRadius = 0.4f;
        ps.SimulationSpace = SimulationSpace.World;
        return ps;
    }

    [Fact]
    public void Where_nothing_is_drawn_an_emitter_keeps_the_count_lives_and_draws_of_one_that_moves_its_particles()
    {
        var moved = Emitter("moved");
        var counted = Emitter("counted");
        var counts = new List<(int Moved, int Counted)>();
        for (var frame = 0; frame < 240; frame++)
        {
            // Both emitters travel and are stopped, started and made to burst at the same moments.
            var at = new Vector3(MathF.Sin(frame * 0.05f) * 3f, frame * 0.02f, 0f);
            moved.Transform.Position = counted.Transform.Position = at;
            if (frame == 100) { moved.Stop(); counted.Stop(); }
            if (frame == 180) { moved.Play(); counted.Play(); }
            if (frame == 200) { moved.Emit(9); counted.Emit(9); }
            // The flag is switched around each call, so within one frame the first emitter moves
            // its particles and the second only counts them.
            Presentation.NothingDrawn = false;
            moved.Simulate(1f / 60f);
            Presentation.NothingDrawn = true;
            counted.Simulate(1f / 60f);
            counts.Add((moved.ParticleCount, counted.ParticleCount));
        }
        Assert.All(counts, c => Assert.Equal(c.Moved, c.Counted));
        // These two checks make sure the run reached both the full and the empty state, so that
        // equal counts mean something.
        Assert.Contains(counts, c => c.Moved == 14);
        Assert.Contains(counts, c => c.Moved == 0);
        // The flag is still on from the last frame: positions are not kept then, and asking for
        // one must fail instead of giving a made-up place.
        Assert.Throws<InvalidOperationException>(() => counted.GetParticlePosition(0));
        Presentation.NothingDrawn = false;
        Assert.True(float.IsFinite(moved.GetParticlePosition(0).X));
    }

    [Fact]
    public void An_emitter_that_began_where_nothing_is_drawn_keeps_its_count_and_lives_once_it_is_drawn()
    {
        var drawn = Emitter("drawn");
        var late = Emitter("late");
        for (var frame = 0; frame < 200; frame++)
        {
            // The maximum grows while the late emitter is still undrawn, so its room for particles
            // has to grow in that state too.
            if (frame == 60) { drawn.MaxParticles = late.MaxParticles = 20; }
            Presentation.NothingDrawn = false;
            drawn.Simulate(1f / 60f);
            Presentation.NothingDrawn = frame < 120;
            late.Simulate(1f / 60f);
            Assert.Equal(drawn.ParticleCount, late.ParticleCount);
        }
        Presentation.NothingDrawn = false;
        Assert.True(late.ParticleCount > 0);
        // The last particle is read because particles that began uncounted in any picture must
        // have a usable position once drawing is on.
        Assert.True(float.IsFinite(late.GetParticlePosition(late.ParticleCount - 1).X));
    }

    [Fact]
    public void Where_nothing_is_drawn_a_sprite_is_painted_only_when_its_pixels_are_read()
    {
        Presentation.NothingDrawn = true;
        var circle = Sprite.Circle(32);
        Assert.False(circle.IsPainted);
        Presentation.NothingDrawn = false;
        Assert.Equal(Sprite.Circle(32).Pixels, circle.Pixels);
        Assert.True(circle.IsPainted);
    }

    /// <summary>Plays, emits and counts an emitter at set frames, from its place in the update order.</summary>
    sealed class Driver : Behaviour
    {
        public ParticleSystem? Emitter;
        /// <summary>
        /// Frames count from 0, so -1 never comes up and leaves that action out. The emitter is
        /// switched off 20 frames before EnableAt.
        /// </summary>
        public int PlayAt = -1, EmitAt = -1, EnableAt = -1;
        public readonly List<int> Counts = new();
        int frame;

        protected override void Update()
        {
            if (frame == PlayAt) Emitter!.Play();
            if (frame == EmitAt) Emitter!.Emit(4);
            if (frame == EnableAt) Emitter!.GameObject.SetActive(true);
            if (frame == EnableAt - 20) Emitter!.GameObject.SetActive(false);
            Counts.Add(Emitter!.ParticleCount);
            frame++;
        }
    }

    static List<int> CountsOfARun(bool nothingDrawn)
    {
        Presentation.NothingDrawn = nothingDrawn;
        using var host = new HeadlessHost(540, 960, 1f / 60f);
        // The order of creation is the point: one driver comes before the emitter and one after
        // it, so a call can arrive ahead of the emitter's turn in a frame or once it has passed.
        var before = new GameObject("before").AddComponent<Driver>();
        var emitter = new GameObject("emitter").AddComponent<ParticleSystem>();
        emitter.Loop = false;
        emitter.Duration = 0.2f;
        emitter.Bursts = 0; // a play alone must wake it
        emitter.EmissionRate = 30f;
        emitter.StartLifetime = new FloatRange(0.1f, 0.4f);
        emitter.RandomSeed = 77;
        var after = new GameObject("after").AddComponent<Driver>();
        before.Emitter = after.Emitter = emitter;
        // Emission lasts 0.2 s and a particle at most 0.4 s, about 36 frames together. Each of
        // these calls therefore finds the emitter empty and idle, which is when it may have been
        // left out of the updates.
        before.PlayAt = 40;
        after.PlayAt = 90;
        after.EmitAt = 130;
        before.EmitAt = 160;
        before.EnableAt = 220;
        host.StepFrames(300);
        Presentation.NothingDrawn = false;
        // A count is not negative, so -1 marks where one driver's list ends and the other's
        // begins.
        return [.. before.Counts, -1, .. after.Counts];
    }

    [Fact]
    public void An_idle_emitter_left_out_of_the_updates_comes_back_in_its_place_when_played_emitted_or_enabled()
    {
        var drawn = CountsOfARun(nothingDrawn: false);
        // Without this, two runs in which no particle ever appeared would also be equal.
        Assert.Contains(drawn, c => c > 0);
        Assert.Equal(drawn, CountsOfARun(nothingDrawn: true));
    }
    /// <summary>Reads an emitter's count on the frames that are a multiple of <see cref="Every"/>, from its place in the order.</summary>
    sealed class Peek : Behaviour
    {
        public ParticleSystem? Emitter;
        public int Every = 1;
        public readonly List<int> Counts = new();
        int frame;

        protected override void Update()
        {
            // Reads on its updates 0, Every, 2 * Every and so on; between them nothing here asks
            // the emitter for its count.
            if (frame++ % Every == 0) Counts.Add(Emitter!.ParticleCount);
        }
    }

    /// <summary>Changes the game's speed now and then, touching no emitter.</summary>
    sealed class Pacer : Behaviour
    {
        public bool Pacing = true;
        int frame;

        protected override void Update()
        {
            if (!Pacing) return;
            frame++;
            if (frame % 300 == 0) Time.TimeScale = Time.TimeScale == 1f ? 0.5f : 1f;
            // This comes after the speed switch so that the pause wins on frame 3300, a multiple
            // of both 300 and 1100. The pause ends 45 frames later.
            if (frame % 1100 == 0) Time.TimeScale = 0f;
            if (frame % 1100 == 45) Time.TimeScale = 1f;
        }
    }

    static ParticleSystem Looping(string name, int seed, Transform? parent = null)
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        if (parent is not null) ps.Transform.SetParent(parent);
        ps.RandomSeed = seed;
        ps.MaxParticles = 20;
        ps.Duration = 0.5f;
        ps.Bursts = 2;
        ps.EmissionRate = 12f;
        ps.StartLifetime = new FloatRange(0.2f, 0.9f);
        ps.ShapeRadius = 0.3f;
        return ps;
    }

    [Fact]
    public void A_resting_emitter_destroyed_gives_its_buffer_to_the_next_emitter_and_replays_nothing()
    {
        Presentation.NothingDrawn = true;
        var section = new GameObject("section");
        var resting = Looping("resting", 5, section.Transform);
        host.StepFrames(600);

        EngineObject.Destroy(resting.GameObject);
        host.Step();
        var fresh = Looping("fresh", 6);
        // Taken after the new emitter is made, so only its first step is measured. That step must
        // allocate nothing, which needs the buffer given back by the destroyed emitter.
        var before = GC.GetAllocatedBytesForCurrentThread();
        fresh.Simulate(1f / 60f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, resting.ParticleCount);
    }

    static List<int> LeftAlone(bool nothingDrawn)
    {
        Presentation.NothingDrawn = nothingDrawn;
        using var host = new HeadlessHost(540, 960, 1f / 60f);
        var holder = new GameObject("holder");
        holder.ProcessMode = ProcessMode.StopsWhenPaused;
        var pacer = new GameObject("pacer").AddComponent<Pacer>();
        // The pacer has to run at time scale 0, because it is what ends its own pauses.
        pacer.GameObject.ProcessMode = ProcessMode.RunsWhenPaused;
        var before = new GameObject("before").AddComponent<Peek>();
        var emitter = Looping("emitter", 5, holder.Transform);
        var unscaled = Looping("unscaled", 6, holder.Transform);
        unscaled.UseUnscaledTime = true;
        // Full most of the time: its emission is held back by the count it has reached, frame by frame.
        var crowded = Looping("crowded", 7, holder.Transform);
        crowded.MaxParticles = 4;
        crowded.EmissionRate = 40f;
        crowded.StartLifetime = new FloatRange(0.1f, 1.5f);
        var after = new GameObject("after").AddComponent<Peek>();
        before.Emitter = emitter;
        after.Emitter = unscaled;
        before.Every = 4700;
        after.Every = 997; // the other one rests past the frame times kept
        var counts = new List<int>();
        // Steps the host first and reads after, so a resting emitter is asked only once per
        // stretch and has to account for all the frames in it.
        void Look(int frames)
        {
            host.StepFrames(frames);
            counts.Add(emitter.ParticleCount);
            counts.Add(unscaled.ParticleCount);
            counts.Add(crowded.ParticleCount);
        }
        Look(30);
        Look(1);
        Look(5000); // longer than the frame times a runtime keeps, at changing speeds and through pauses
        // From here the test sets the time scale itself, and the pacer must not change it back.
        pacer.Pacing = false;
        Time.TimeScale = 0f;
        Look(40);
        Time.TimeScale = 1f;
        Look(40);
        // The new rate may count only from this frame on; frames already rested through belong to
        // the old one.
        emitter.EmissionRate = 30f;
        Look(100);
        emitter.GameObject.SetActive(false);
        Look(50);
        emitter.GameObject.SetActive(true);
        Look(60);
        // Time scale 0 was tried above with a holder that stops when paused; now the holder runs,
        // which matters most to the emitter on unscaled time.
        holder.ProcessMode = ProcessMode.RunsWhenPaused;
        Time.TimeScale = 0f;
        Look(40);
        Time.TimeScale = 0.5f;
        Look(70);
        emitter.Stop();
        Look(90);
        Presentation.NothingDrawn = false;
        return [.. counts, -1, .. before.Counts, -1, .. after.Counts];
    }

    [Fact]
    public void A_looping_emitter_left_alone_where_nothing_is_drawn_counts_as_one_updated_every_frame()
    {
        var drawn = LeftAlone(nothingDrawn: false);
        // A count above 5 cannot come from the crowded emitter, which stops at 4, so the other two
        // are known to have been busy.
        Assert.Contains(drawn, c => c > 5);
        Assert.Contains(drawn, c => c == 4);
        Assert.Equal(drawn, LeftAlone(nothingDrawn: true));
    }
}
