/*
 * Throws a burst of pooled UI images and moves them by hand each frame. Play readies the pool and
 * resets the emission counters; Update then releases the pieces that are due, ages and moves the
 * live ones and hides those whose life is over. The arrays pieces and images run in parallel, so
 * one index names both a piece's motion and the image that shows it.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// A particle effect for the interface: small images thrown out from the object's pivot, falling, spinning
/// and fading. World particle systems draw under screen-space canvases, so the results screen has its own.
/// The pieces are made on the first play and reused by every later one.
/// </summary>
public sealed class UiParticleBurst : Behaviour
{
    /// <summary>
    /// Also the pool size: a play after this has changed makes a new set of pieces.
    /// </summary>
    public int Count = 24;
    /// <summary>Seconds over which the pieces leave; 0 throws them all at once.</summary>
    public float EmitSeconds;
    public FloatRange Speed = new(500f, 1100f);
    public FloatRange Lifetime = new(0.6f, 1.1f);
    public FloatRange Size = new(14f, 26f);
    /// <summary>Degrees either side of straight up that pieces leave at; 180 throws them all round.</summary>
    public float SpreadDegrees = 180f;
    /// <summary>Canvas units per second squared, downwards.</summary>
    public float Gravity = 1400f;
    /// <summary>
    /// Share of the velocity lost per second, applied frame by frame.
    /// </summary>
    public float Drag = 1.2f;
    public FloatRange Spin = new(-540f, 540f);
    public Color[] Colors = { Color.White };
    public Sprite? Sprite;
    public ImageShape Shape = ImageShape.Rectangle;
    public int Seed = 7;

    struct Piece
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Spin;
        public bool Alive;
    }

    Piece[] pieces = Array.Empty<Piece>();
    Image[] images = Array.Empty<Image>();
    RandomStream? random;
    float emitClock;
    /// <summary>
    /// Both the number of pieces released in this play and the index of the next one.
    /// </summary>
    int emitted;
    bool emitting;

    public bool IsPlaying => emitting || Array.Exists(pieces, static p => p.Alive);

    public void Play()
    {
        EnsurePieces();
        emitClock = 0f;
        emitted = 0;
        emitting = true;
        // An instant burst leaves here, without waiting for a frame; the next Update only clears
        // the emitting flag.
        if (EmitSeconds <= 0f) EmitUpTo(Count);
    }

    public void Stop()
    {
        emitting = false;
        for (var i = 0; i < pieces.Length; i++) Kill(i);
    }

    void EnsurePieces()
    {
        if (images.Length == Count) return;
        // Created once, so a later play continues the random sequence instead of repeating it, and
        // a changed Seed has no effect by then.
        random ??= Rng.Create(Seed);
        pieces = new Piece[Count];
        images = new Image[Count];
        for (var i = 0; i < Count; i++)
        {
            // Colours repeat in order when there are more pieces than colours, so Colors needs at
            // least one entry.
            var image = UiBuilder.Image(GameObject, Colors[i % Colors.Length], new Vector2(20f, 20f), name: "Piece");
            image.Sprite = Sprite;
            image.Shape = Shape;
            image.RaycastTarget = false;
            image.GameObject.SetActive(false);
            images[i] = image;
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (emitting)
        {
            emitClock += dt;
            // Rounding up releases the first piece on the first frame with time on the clock: with
            // 24 pieces over 0.5 s, 0.1 s gives 4.8, so 5 are due.
            var due = EmitSeconds <= 0f ? Count : (int)MathF.Min(Count, MathF.Ceiling(emitClock / EmitSeconds * Count));
            EmitUpTo(due);
            if (emitted >= Count) emitting = false;
        }
        for (var i = 0; i < pieces.Length; i++)
        {
            ref var p = ref pieces[i];
            if (!p.Alive) continue;
            p.Age += dt;
            // Checked before the division by Life below, so a zero life ends here.
            if (p.Age >= p.Life) { Kill(i); continue; }
            p.Velocity.Y -= Gravity * dt;
            // The floor of 0 keeps a long frame from reversing the motion when Drag * dt exceeds
            // 1.
            p.Velocity *= MathF.Max(0f, 1f - Drag * dt);
            p.Position += p.Velocity * dt;
            var image = images[i];
            var rect = image.RectTransform!;
            rect.AnchoredPosition = p.Position;
            image.Transform.LocalRotation += p.Spin * dt;
            var t = p.Age / p.Life;
            // Opaque for the first 60% of the life, then linear to 0; at t = 0.8 the alpha is 0.5.
            image.Alpha = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        }
    }

    void EmitUpTo(int due)
    {
        var r = random!;
        for (; emitted < due && emitted < Count; emitted++)
        {
            var i = emitted;
            // 90 degrees is straight up, so a spread of 30 gives angles from 60 to 120.
            var angle = (90f + r.Range(-SpreadDegrees, SpreadDegrees)) * MathF.PI / 180f;
            var speed = r.Range(Speed.Min, Speed.Max);
            pieces[i] = new Piece
            {
                Position = Vector2.Zero,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Life = r.Range(Lifetime.Min, Lifetime.Max),
                Spin = r.Range(Spin.Min, Spin.Max),
                Alive = true,
            };
            var image = images[i];
            var size = r.Range(Size.Min, Size.Max);
            var rect = image.RectTransform!;
            // Ellipses and sprites stay square; plain shapes become strips, such as 20 by 11.
            rect.SizeDelta = Shape == ImageShape.Ellipse || Sprite is not null ? new Vector2(size, size) : new Vector2(size, size * 0.55f);
            rect.AnchoredPosition = Vector2.Zero;
            image.Transform.LocalRotation = r.Range(0f, 360f);
            image.Alpha = 1f;
            image.GameObject.SetActive(true);
        }
    }

    void Kill(int i)
    {
        pieces[i].Alive = false;
        // The image may have been destroyed already, so it is checked before it is hidden.
        if (i < images.Length && images[i].IsLive()) images[i].GameObject.SetActive(false);
    }
}
