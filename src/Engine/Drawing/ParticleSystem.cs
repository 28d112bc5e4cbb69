using System.Numerics;

namespace Engine;

/// <summary>Where live particles are kept: moving with the emitter, or left behind in the world where they were born.</summary>
public enum SimulationSpace
{
    Local,
    World,
}

/// <summary>
/// A simple emitter, simulated every frame in game time (headless too). A cycle lasts <see cref="Duration"/>
/// seconds: it starts with <see cref="Bursts"/> particles at once and emits <see cref="EmissionRate"/> per second
/// through it; a looping system starts the next cycle, another stops emitting. Particles leave within
/// <see cref="ShapeRadius"/> of the emitter, in a cone <see cref="ShapeAngle"/> degrees wide about its up direction,
/// and blend from the start to the end colour and size over their life. Storage is a fixed array of
/// <see cref="MaxParticles"/>; nothing is allocated per frame.
/// </summary>
public sealed class ParticleSystem : Renderer, IDeferredUpdate
{
    struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public float Spin;
    }

    [NotCopied] Particle[]? particles;
    // An emitter that first runs where nothing is drawn keeps a particle as its age and its life alone, side by
    // side (the count is all anyone can see there): ageing its particles then reads a line or two instead of a
    // place, a speed and a look each. Only one of the two buffers is ever held.
    [NotCopied] float[]? lives;
    [NotCopied] ReseedableRandom random;
    int count;
    int maxParticles = 200;
    float duration = 1f;
    int randomSeed;
    Color endColor;
    bool endColorSet;
    bool playing;
    bool autoPlayPending;
    float cycleTime;
    float emitDebt;
    Vector2 lastEmitterPosition;
    bool hasLastEmitterPosition;
    // Where nothing is drawn a playing looping emitter's frames are the same sums and draws whatever happens
    // around it, and nothing sees them but its count: it leaves the Update pass (steady) and replays the frames
    // it missed, from the runtime's frame times, as soon as anything looks at it or changes it. Hundreds of
    // them wait so in the sections parked below the climb. The mode its frames ran by is kept from the start.
    bool steady;
    int steadyFrom;
    bool steadySkipsPaused;
    bool steadyOnRealTime;
    bool deferQueued;
    bool replaying;

    public ParticleSystem()
    {
        randomSeed = NextSeed();
        random = new ReseedableRandom(randomSeed);
    }

    /// <summary>Most live particles; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            CatchUp();
            maxParticles = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The particle capacity cannot be negative.");
        }
    }

    public bool Loop
    {
        get => loop;
        set { CatchUp(); loop = value; }
    }

    bool loop = true;

    /// <summary>Starts playing on the first frame after the emitter is enabled, unless told to play or stop before.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration
    {
        get => duration;
        set
        {
            CatchUp();
            duration = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A cycle must last longer than 0 seconds.");
        }
    }

    // The settings the emission's sums and draws read: changing one first brings a steady emitter up to date.
    float emissionRate = 10f;
    int bursts;
    FloatRange startLifetime = 1f, startSpeed = 2f, startSize = 0.2f, startRotation = 0f, angularVelocity = 0f;
    float shapeRadius;
    float shapeAngle = 360f;
    bool useUnscaledTime;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get => emissionRate; set { CatchUp(); emissionRate = value; } }

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int Bursts { get => bursts; set { CatchUp(); bursts = value; } }

    public FloatRange StartLifetime { get => startLifetime; set { CatchUp(); startLifetime = value; } }
    /// <summary>World units per second.</summary>
    public FloatRange StartSpeed { get => startSpeed; set { CatchUp(); startSpeed = value; } }
    /// <summary>Width in world units (the height follows the sprite's aspect).</summary>
    public FloatRange StartSize { get => startSize; set { CatchUp(); startSize = value; } }
    /// <summary>Degrees, counter-clockwise.</summary>
    public FloatRange StartRotation { get => startRotation; set { CatchUp(); startRotation = value; } }
    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity { get => angularVelocity; set { CatchUp(); angularVelocity = value; } }

    /// <summary>Size at the end of life as a multiple of the start size (reached linearly).</summary>
    public float EndSizeFactor { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of life; until set, the start colour faded out.</summary>
    public Color EndColor
    {
        get => endColorSet ? endColor : StartColor.WithAlpha(0f);
        set { endColor = value; endColorSet = true; }
    }

    /// <summary>Multiple of the physics world's gravity that pulls on the particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Particles start within this many world units of the emitter.</summary>
    public float ShapeRadius { get => shapeRadius; set { CatchUp(); shapeRadius = value; } }

    /// <summary>Full width in degrees of the cone of directions about the emitter's up; 360 sends them every way.</summary>
    public float ShapeAngle { get => shapeAngle; set { CatchUp(); shapeAngle = value; } }

    public SimulationSpace SimulationSpace { get; set; }

    /// <summary>The particle image; the shared soft dot when unset.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Runs on real time, so it keeps going while the game is paused.</summary>
    public bool UseUnscaledTime { get => useUnscaledTime; set { CatchUp(); useUnscaledTime = value; } }

    /// <summary>Seed of this emitter's random draws; setting it restarts the sequence.</summary>
    public int RandomSeed
    {
        get => randomSeed;
        set { CatchUp(); randomSeed = value; random.Reseed(value); }
    }

    /// <summary>Emitting (bursts and rate); live particles may outlast it.</summary>
    public bool IsPlaying
    {
        get { CatchUp(); return playing; }
    }

    public int ParticleCount
    {
        get { CatchUp(); return count; }
    }

    /// <summary>Emitting or still showing particles.</summary>
    public bool IsAlive
    {
        get { CatchUp(); return playing || count > 0; }
    }

    /// <summary>
    /// Starts a cycle with its burst. A looping system that is already playing goes on undisturbed; a one-shot
    /// system starts over, so each call gives its burst.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForEachChildSystem(Transform, static ps => ps.PlaySelf());
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        StopSelf();
        if (withChildren) ForEachChildSystem(Transform, static ps => ps.StopSelf());
    }

    /// <summary>Removes all live particles at once.</summary>
    public void Clear(bool withChildren = true)
    {
        ClearSelf();
        if (withChildren) ForEachChildSystem(Transform, static ps => ps.ClearSelf());
    }

    void ClearSelf()
    {
        CatchUp();
        count = 0;
    }

    /// <summary>World position of a live particle (index below <see cref="ParticleCount"/>).</summary>
    public Vector2 GetParticlePosition(int index)
    {
        if (Presentation.NothingDrawn) throw new InvalidOperationException("Particles have no place in a process that draws nothing.");
        CatchUp();
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {count} live particles.");
        EnsureCapacity();
        var p = particles![index].Position;
        return SimulationSpace == SimulationSpace.Local ? CurrentEmitterPosition() + Rotate(p, Transform.Rotation) : p;
    }

    /// <summary>Emits <paramref name="amount"/> particles now, playing or not.</summary>
    public void Emit(int amount)
    {
        CatchUp();
        EmitAt(amount, Presentation.NothingDrawn ? default : CurrentEmitterPosition(), spread: false);
    }

    void PlaySelf()
    {
        CatchUp();
        autoPlayPending = false;
        if (playing && Loop) return;
        playing = true;
        Wake();
        cycleTime = 0f;
        emitDebt = 0f;
        EmitAt(Bursts, Presentation.NothingDrawn ? default : CurrentEmitterPosition(), spread: false);
    }

    void StopSelf()
    {
        CatchUp();
        autoPlayPending = false;
        playing = false;
    }

    static void ForEachChildSystem(Transform parent, Action<ParticleSystem> action)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var components = child.GameObject.Components;
            for (var k = 0; k < components.Count; k++)
                if (components[k] is ParticleSystem ps && !ps.IsDestroyed) action(ps);
            ForEachChildSystem(child, action);
        }
    }

    protected override void OnEnable()
    {
        autoPlayPending = PlayOnAwake;
        Wake();
    }

    // Its frames stop with it, or may run by another mode: the missed ones are replayed up to here first.
    internal override void BeforeFramesChange() => CatchUp();

    void Wake()
    {
        if (Presentation.NothingDrawn && !replaying) (Runtime ?? GameRuntime.Current)?.WakeUpdate(this);
    }

    protected override void Update()
    {
        // The runtime calling it is the one in effect: its clock gives what Time would, without looking it up.
        var runtime = Runtime!;
        var clock = runtime.Clock;
        Simulate(useUnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime);
        if (Presentation.NothingDrawn && playing && loop && lives is not null && !autoPlayPending) BeginSteady(runtime);
    }

    void BeginSteady(GameRuntime runtime)
    {
        steady = true;
        steadyFrom = runtime.Clock.FrameCount;
        var mode = runtime.ProcessModesInUse ? GameObject.EffectiveProcessMode : ProcessMode.Always;
        steadySkipsPaused = mode == ProcessMode.StopsWhenPaused;
        steadyOnRealTime = mode == ProcessMode.RunsWhenPaused;
        runtime.RestUpdate(this);
        if (deferQueued) return;
        deferQueued = true;
        runtime.Defer(this);
    }

    /// <summary>A steady emitter replays the frames it missed and goes back into the Update pass.</summary>
    void CatchUp()
    {
        if (!steady) return;
        Replay();
        steady = false;
        Wake();
    }

    void IDeferredUpdate.CatchUp() => CatchUp();

    void IDeferredUpdate.Refresh()
    {
        deferQueued = false;
        if (!steady || IsDestroyed || Runtime is not { } runtime) return;
        Replay();
        deferQueued = true;
        runtime.Defer(this);
    }

    /// <summary>
    /// The frames since the emitter went steady, each as its Update would have run it: the frame's time by the
    /// emitter's mode, none while paused for one that stops then, this frame only once the Update pass is past it.
    /// </summary>
    void Replay()
    {
        var runtime = Runtime!;
        var times = runtime.FrameTimes;
        var last = runtime.Clock.FrameCount - (runtime.UpdatePassHasReached(this) ? 0 : 1);
        replaying = true;
        try
        {
            var frame = steadyFrom + 1;
            if (lives is not null && playing) frame = ReplayInRegisters(times, frame, last);
            for (; frame <= last; frame++)
            {
                if (steadySkipsPaused && times.Paused(frame)) continue;
                var dt = useUnscaledTime || steadyOnRealTime ? times.Unscaled(frame) : times.Delta(frame);
                if (!(dt >= 0f)) continue;
                Age(dt);
                if (playing) RunEmission(dt, default);
            }
        }
        finally { replaying = false; }
        steadyFrom = last;
    }

    /// <summary>
    /// The frames of <see cref="Replay"/> from <paramref name="frame"/> to <paramref name="last"/> with the ages, the
    /// count and the cycle's sums held in locals: most frames only age the particles and add to the cycle, and a
    /// replay is thousands of them for one emitter. A frame that emits or ends a cycle runs the emission on the
    /// fields as ever. Gives the next frame still to replay (past <paramref name="last"/> when all are).
    /// </summary>
    int ReplayInRegisters(FrameTimes times, int frame, int last)
    {
        var l = lives!;
        var n = count;
        var cycle = cycleTime;
        var debt = emitDebt;
        var cycleLength = duration;
        var rate = MathF.Max(0f, EmissionRate);
        var skipsPaused = steadySkipsPaused;
        var onRealTime = useUnscaledTime || steadyOnRealTime;
        for (; frame <= last; frame++)
        {
            if (skipsPaused && times.Paused(frame)) continue;
            var dt = onRealTime ? times.Unscaled(frame) : times.Delta(frame);
            if (!(dt >= 0f)) continue;
            // Age's sums and swaps.
            for (var i = 0; i < 2 * n; i += 2)
            {
                var age = l[i] + dt;
                if (age >= l[i + 1])
                {
                    var end = 2 * --n;
                    l[i] = l[end];
                    l[i + 1] = l[end + 1];
                    i -= 2;
                }
                else l[i] = age;
            }
            // RunEmission's first round, which is the whole of it when nothing is due and the cycle goes on.
            var step = MathF.Min(dt, cycleLength - cycle);
            var nextCycle = cycle + step;
            var nextDebt = debt + rate * step;
            var due = (int)nextDebt;
            if (due <= 0 && nextCycle < cycleLength)
            {
                cycle = nextCycle;
                debt = nextDebt - due;
                continue;
            }
            count = n;
            cycleTime = cycle;
            emitDebt = debt;
            RunEmission(dt, default);
            if (lives != l || !playing) return frame + 1;
            n = count;
            cycle = cycleTime;
            debt = emitDebt;
        }
        count = n;
        cycleTime = cycle;
        emitDebt = debt;
        return frame;
    }

    /// <summary>Advances the particles and the emission by <paramref name="deltaTime"/> seconds.</summary>
    public void Simulate(float deltaTime)
    {
        CatchUp();
        if (!(deltaTime >= 0f)) return;
        var nothingDrawn = Presentation.NothingDrawn;
        // The buffer is made at the first frame of the emitter, not at its first particle: an effect that
        // fires for the first time halfway up a climb then costs nothing.
        if (!HasBuffer(nothingDrawn)) EnsureCapacity();
        if (autoPlayPending)
        {
            autoPlayPending = false;
            if (PlayOnAwake && !playing) Play(false);
        }
        if (nothingDrawn)
        {
            // Only the count can be seen: lives run out and new particles draw their values as ever.
            Age(deltaTime);
            if (playing) RunEmission(deltaTime, default);
            // Idle, the next updates would do nothing: they are left out until a play, an emission or an enable.
            if (!playing && count == 0 && !autoPlayPending) (Runtime ?? GameRuntime.Current)?.RestUpdate(this);
            return;
        }
        Advance(deltaTime);
        var here = CurrentEmitterPosition();
        if (playing) RunEmission(deltaTime, here);
        lastEmitterPosition = here;
        hasLastEmitterPosition = true;
    }

    void Age(float dt)
    {
        if (count == 0) return;
        var l = lives;
        if (l is null)
        {
            AgeParticles(dt);
            return;
        }
        // The same sums and the same swaps as Advance, on the ages and lives alone.
        for (var i = 0; i < 2 * count; i += 2)
        {
            var age = l[i] + dt;
            if (age >= l[i + 1])
            {
                var last = 2 * --count;
                l[i] = l[last];
                l[i + 1] = l[last + 1];
                i -= 2;
            }
            else l[i] = age;
        }
    }

    void AgeParticles(float dt)
    {
        if (particles is null) return;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
            }
        }
    }

    void Advance(float dt)
    {
        if (count == 0 || particles is null) return;
        var gravity = (GameRuntime.Current?.Physics.Gravity ?? new Vector2(0, -9.81f)) * GravityModifier;
        if (SimulationSpace == SimulationSpace.Local) gravity = Rotate(gravity, -Transform.Rotation);
        var keep = MathF.Max(0f, 1f - Drag * dt);
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    void RunEmission(float dt, Vector2 here)
    {
        var remaining = dt;
        // A frame longer than many short cycles only runs a bounded number of them.
        for (var guard = 0; guard < 64; guard++)
        {
            var step = MathF.Min(remaining, duration - cycleTime);
            cycleTime += step;
            remaining -= step;
            emitDebt += MathF.Max(0f, EmissionRate) * step;
            var due = (int)emitDebt;
            emitDebt -= due;
            EmitAt(due, here, spread: true);
            if (cycleTime < duration) return;
            if (!Loop) { playing = false; return; }
            cycleTime = 0f;
            EmitAt(Bursts, here, spread: false);
            if (remaining <= 0f) return;
        }
    }

    Vector2 CurrentEmitterPosition() => Transform.Position2D;

    /// <summary>
    /// Emits particles; with <paramref name="spread"/> they are strung along the emitter's path this frame. Where
    /// nothing is drawn the particles get their lives from the same draws of the emitter's stream, in the same
    /// order, but no place: nothing reads one.
    /// </summary>
    void EmitAt(int amount, Vector2 here, bool spread)
    {
        if (amount <= 0) return;
        EnsureCapacity();
        var placed = !Presentation.NothingDrawn;
        if (lives is not null)
        {
            EmitLives(amount);
            return;
        }
        var from = spread && hasLastEmitterPosition ? lastEmitterPosition : here;
        var rotation = Transform.Rotation;
        for (var k = 0; k < amount && count < maxParticles; k++)
        {
            var offset = RandomInDisc(ShapeRadius);
            var angle = (90f + (random.NextSingle() - 0.5f) * ShapeAngle) * MathF.PI / 180f;
            var speed = StartSpeed.Sample(random);
            var p = new Particle
            {
                Lifetime = MathF.Max(1e-3f, StartLifetime.Sample(random)),
                Size = StartSize.Sample(random),
                Rotation = StartRotation.Sample(random),
                Spin = AngularVelocity.Sample(random),
            };
            if (placed)
            {
                var velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
                if (SimulationSpace == SimulationSpace.World)
                {
                    var origin = Vector2.Lerp(from, here, (k + 1f) / amount);
                    p.Position = origin + Rotate(offset, rotation);
                    p.Velocity = Rotate(velocity, rotation);
                    p.Rotation += rotation;
                }
                else
                {
                    p.Position = offset;
                    p.Velocity = velocity;
                }
            }
            particles![count++] = p;
        }
        if (!placed) Wake();
    }

    /// <summary>The particles of <see cref="EmitAt"/> where nothing is drawn: every draw of the stream in its order, a life kept of them.</summary>
    void EmitLives(int amount)
    {
        var l = lives!;
        for (var k = 0; k < amount && count < maxParticles; k++)
        {
            _ = RandomInDisc(ShapeRadius);
            _ = random.NextSingle(); // the direction
            _ = StartSpeed.Sample(random);
            var lifetime = MathF.Max(1e-3f, StartLifetime.Sample(random));
            _ = StartSize.Sample(random);
            _ = StartRotation.Sample(random);
            _ = AngularVelocity.Sample(random);
            l[2 * count] = 0f;
            l[2 * count + 1] = lifetime;
            count++;
        }
        Wake();
    }

    bool HasBuffer(bool nothingDrawn) => lives is not null
        ? nothingDrawn && lives.Length == 2 * maxParticles
        : particles is not null && particles.Length == maxParticles;

    /// <summary>
    /// Makes the buffer for <see cref="MaxParticles"/>: ages and lives where nothing is drawn at the emitter's
    /// first run, else whole particles. An emitter of ages and lives that comes to be drawn (only a test turns
    /// drawing on and off) turns them into particles, unplaced like any made where nothing is drawn.
    /// </summary>
    void EnsureCapacity()
    {
        var nothingDrawn = Presentation.NothingDrawn;
        if (HasBuffer(nothingDrawn)) return;
        count = Math.Min(count, maxParticles);
        if (nothingDrawn && particles is null)
        {
            var nextLives = Buffers<float>.Take(2 * maxParticles);
            if (lives is not null)
            {
                Array.Copy(lives, nextLives, 2 * count);
                Buffers<float>.Give(lives);
            }
            lives = nextLives;
            return;
        }
        if (lives is not null)
        {
            var made = Buffers<Particle>.Take(maxParticles);
            for (var i = 0; i < count; i++) made[i] = new Particle { Age = lives[2 * i], Lifetime = lives[2 * i + 1] };
            Buffers<float>.Give(lives);
            lives = null;
            particles = made;
            return;
        }
        var next = Buffers<Particle>.Take(maxParticles);
        if (particles is not null)
        {
            Array.Copy(particles, next, count);
            Buffers<Particle>.Give(particles);
        }
        particles = next;
    }

    internal override void OnDestroyedInternal()
    {
        base.OnDestroyedInternal();
        if (particles is not null) Buffers<Particle>.Give(particles);
        if (lives is not null) Buffers<float>.Give(lives);
        particles = null;
        lives = null;
        count = 0;
        // Nothing is left to catch up: a destroy still tells the dead emitter its frames changed, and a replay
        // then would take a buffer from the pool for ever.
        steady = false;
    }

    /// <summary>
    /// Particle buffers of destroyed emitters, by length, for the emitters made next in the same game: a scene
    /// loaded again (a new run after a death) takes its emitters' buffers from the ones the old scene left.
    /// Kept per runtime, so games side by side (tests) neither share nor take each other's.
    /// </summary>
    sealed class Buffers<T>
    {
        const int MostKeptPerLength = 512;
        static readonly RuntimeLocal<Buffers<T>> ofRuntime = new();
        static readonly Func<Buffers<T>> make = static () => new Buffers<T>();
        readonly Dictionary<int, Stack<T[]>> free = new();

        static Buffers<T>? Here => GameRuntime.Current is { } runtime ? ofRuntime.GetOrCreate(runtime, make) : null;

        public static T[] Take(int length)
        {
            if (Here is { } here && here.free.TryGetValue(length, out var kept) && kept.Count > 0) return kept.Pop();
            return new T[length];
        }

        public static void Give(T[] buffer)
        {
            if (Here is not { } here) return;
            // Made at its full size: a stack that grew would allocate whenever some emitter is destroyed.
            if (!here.free.TryGetValue(buffer.Length, out var kept)) here.free[buffer.Length] = kept = new Stack<T[]>(MostKeptPerLength);
            if (kept.Count < MostKeptPerLength) kept.Push(buffer);
        }
    }

    Vector2 RandomInDisc(float radius)
    {
        if (radius <= 0f) return Vector2.Zero;
        var r = radius * MathF.Sqrt(random.NextSingle());
        var a = random.NextSingle() * MathF.Tau;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }

    static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        var r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>
    /// Each emitter draws from its own stream, so effects never shift the game's shared random sequence; the
    /// streams still follow the run's seed, which makes a seeded run look the same every time.
    /// </summary>
    static int NextSeed() => EngineServices.Current.Random.NextStreamSeed();

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        particles = null;
        lives = null;
        steady = deferQueued = replaying = false;
        ForgetPlay();
        randomSeed = NextSeed();
        random = new ReseedableRandom(randomSeed);
    }

    /// <summary>
    /// Starts over as a new copy of this emitter would: no particles, nothing played, and a new stream of draws from
    /// the game's seed, taken where the copy would have taken it. For an effect shown again instead of copied: its
    /// particles, and those of every emitter made after it, are the ones the copies would have had. Keeps its buffer.
    /// </summary>
    public void Renew()
    {
        CatchUp();
        ForgetPlay();
        randomSeed = NextSeed();
        random.Reseed(randomSeed);
    }

    void ForgetPlay()
    {
        count = 0;
        playing = false;
        autoPlayPending = false;
        cycleTime = 0f;
        emitDebt = 0f;
        hasLastEmitterPosition = false;
    }

    internal override bool IsRecordable => true;

    protected internal override void Draw(in RenderView view)
    {
        if (count == 0 || particles is null) return;
        var sprite = Sprite ?? Sprite.SoftDot;
        var aspect = (float)sprite.Height / sprite.Width;
        var local = SimulationSpace == SimulationSpace.Local;
        var emitter = CurrentEmitterPosition();
        var emitterRotation = Transform.Rotation;
        var ppu = view.PixelsPerUnit;
        Color start = StartColor, end = EndColor;
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var t = p.Age / p.Lifetime;
            var size = p.Size * (1f + (EndSizeFactor - 1f) * t);
            if (size <= 0f) continue;
            var world = local ? emitter + Rotate(p.Position, emitterRotation) : p.Position;
            if (!view.IsVisible(world, size * MathF.Max(1f, aspect))) continue;
            var rotation = local ? p.Rotation + emitterRotation : p.Rotation;
            SpriteDrawing.Draw(sprite, view.WorldToScreen(world), new Vector2(size, size * aspect) * ppu, -rotation,
                Color.Lerp(start, end, t), sprite.Pivot, false, false, Vector2.Zero, Vector2.One);
        }
    }
}
