using Engine;

/// <summary>The unicorn skin shifts from magenta at rest to cyan at speed.</summary>
public sealed class PlayerUnicornSpriteRenderer : SpeedTintRenderer
{
    protected override Color RestColor => Color.Magenta;
    protected override Color FullSpeedColor => Color.Cyan;
}
