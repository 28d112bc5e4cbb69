using Engine;

/// <summary>
/// The skins the game draws, one row each: the run's character, the hub's wandering Gloop and the shop's icon all
/// read it, so a new skin is added here (with its art in <see cref="SkinArt"/>) and nowhere else.
/// </summary>
internal static class SkinCatalog
{
    /// <param name="Id">The skin's id in the vanity records.</param>
    /// <param name="Body">Its body, painted on first use.</param>
    /// <param name="Splat">The ink of its splats, in a run and in the hub.</param>
    /// <param name="Template">Builds the character of a run wearing it.</param>
    public sealed record Skin(string Id, Func<Sprite> Body, Color Splat, Func<Skin, GameObject> Template);

    public static readonly IReadOnlyList<Skin> All =
    [
        new("default", static () => SkinArt.InkBody, Palette.Ink, static skin => PlayerTemplates.Build("Gloop", skin.Body(), skin.Splat, false, false)),
        new("unicorn", static () => SkinArt.UnicornBody, Palette.Bounce, SkinTemplates.Unicorn),
        new("flaming", static () => SkinArt.FlamingBody, Palette.Lava, SkinTemplates.Flaming),
    ];

    /// <summary>The plain ink Gloop, worn without a skin and standing in for an id the game has no art for.</summary>
    public static Skin Default => All[0];

    public static Skin For(string? id)
    {
        foreach (var skin in All)
            if (skin.Id == id) return skin;
        return Default;
    }
}
