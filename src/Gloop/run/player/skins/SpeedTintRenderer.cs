using Engine;
using Engine.Physics;

/// <summary>
/// Tints the sprite on its object by the character's speed: the rest colour when still, the full-speed colour
/// from <see cref="FullTintSpeed"/> units per second on. The skins differ only in their two colours.
/// </summary>
public abstract class SpeedTintRenderer : Behaviour
{
    public const float FullTintSpeed = 35f;

    public Rigidbody2D? RBody2D;
    public SpriteRenderer? unicornRenderer;
    public float speed;
    public Gradient? gradient;
    public GradientColorKey[]? colorKey;
    public GradientAlphaKey[]? alphaKey;

    protected abstract Color RestColor { get; }
    protected abstract Color FullSpeedColor { get; }

    protected override void Awake()
    {
        unicornRenderer = GetComponent<SpriteRenderer>();
        colorKey = [new GradientColorKey(RestColor, 0f), new GradientColorKey(FullSpeedColor, 1f)];
        alphaKey = [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)];
        gradient = new Gradient();
        gradient.SetKeys(colorKey, alphaKey);
        RBody2D ??= GetComponentInParent<Rigidbody2D>();
    }

    protected override void Update()
    {
        if (unicornRenderer is null || gradient is null) return;
        speed = RBody2D.IsLive() ? RBody2D.Velocity.Length() : 0f;
        unicornRenderer.Material.Color = gradient.Evaluate(MathF.Min(speed / FullTintSpeed, 1f));
    }
}
