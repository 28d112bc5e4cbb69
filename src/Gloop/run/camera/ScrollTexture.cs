/*
 * Sets the texture offset from total game time rather than adding to it, so a scroll of 0.1 gives
 * 0.5 after five seconds whatever the frame rate.
 */
using System.Numerics;
using Engine;

/// <summary>Slides its texture over game time.</summary>
public sealed class ScrollTexture : Behaviour
{
    public float scrollX;
    public float scrollY;
    SpriteRenderer? spriteRenderer;

    protected override void Awake() => spriteRenderer = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (spriteRenderer is null) return;
        var t = Time.TimeSinceStart;
        spriteRenderer.Material.MainTextureOffset = new Vector2(t * scrollX, t * scrollY);
    }
}
