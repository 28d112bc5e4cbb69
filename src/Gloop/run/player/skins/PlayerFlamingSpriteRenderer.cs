using Engine;

/// <summary>The flaming skin cools from white hot to grey as it flies faster.</summary>
public sealed class PlayerFlamingSpriteRenderer : SpeedTintRenderer
{
    protected override Color RestColor => Color.White;
    protected override Color FullSpeedColor => new(0.5f, 0.5f, 0.5f);
}
