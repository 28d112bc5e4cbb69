using Engine;
using static InkPainter;

/// <summary>The spiked ball, a white mask tinted by its renderer, generated once on first use.</summary>
internal static class SpikesArt
{
    static Sprite? spikes;

    public static Sprite Spikes => LazyInitializer.EnsureInitialized(ref spikes, static () => Named(InkShapes.Spikes(192, 14, 0.6f, 5, 2f), "Spikes"));
}
