using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>
/// Looks of the run's HUD and results screen: the ink coin, the best-distance dash, and the animations
/// (clips and animator controllers) the display pieces play. Built once on first use and shared.
/// </summary>
internal static class HudArt
{
    static Sprite? inkCoin, dash, star;
    static AnimationClip? pop, bannerIn, toastIn, toastOut, screenShow, screenHide, cardIn, inkPop, comboPulse, bonusStamp;
    static AnimatorController? popController, screenController;

    /// <summary>A gold coin stamped with a drop of ink: the currency of the game.</summary>
    public static Sprite InkCoin => LazyInitializer.EnsureInitialized(ref inkCoin, static () => MakeInkCoin());

    static Sprite MakeInkCoin() => InkPainter.Paint("InkCoin", 128, 128, s =>
    {
        s.FillCircle(64f, 64f, 60f, UiPalette.GoldDeep, 2f);
        s.FillCircle(64f, 68f, 54f, UiPalette.Gold, 2f);
        s.FillCircle(64f, 66f, 44f, Color.Lerp(UiPalette.Gold, UiPalette.GoldDeep, 0.35f), 2f);
        s.Stamp(InkShapes.InkBlob(60, 5, 0.1f, 0), 34, 36, Palette.Ink);
        s.FillCircle(56f, 76f, 7f, Color.White.WithAlpha(0.75f), 2f);
    });

    /// <summary>One dash and its gap, tiled along the best-distance line.</summary>
    public static Sprite Dash => LazyInitializer.EnsureInitialized(ref dash, static () => MakeDash());

    static Sprite MakeDash()
    {
        var s = new Sprite(64, 16, 160f) { Name = "Dash" };
        for (var y = 4; y < 12; y++)
            for (var x = 4; x < 40; x++) s.SetPixel(x, y, new Color32(255, 255, 255, 255));
        return s;
    }

    public static Sprite Star => LazyInitializer.EnsureInitialized(ref star, static () => Named(Sprite.Star(64, 5, 0.45f), "Star"));

    /// <summary>A quick swell and settle, fired by the trigger "pop".</summary>
    public static AnimatorController PopController => LazyInitializer.EnsureInitialized(ref popController, static () => new AnimatorController()
        .AddState("Idle", null)
        .AddState("Pop", Pop)
        .AddAnyStateTransition("Pop", "pop")
        .AddExitTransition("Pop", "Idle"));

    static AnimationClip Pop => LazyInitializer.EnsureInitialized(ref pop, static () => AnimationClip.Create("Pop", 0.28f).Smooth().Scale((0f, 1f), (0.1f, 1.35f), (0.28f, 1f)).Build());

    /// <summary>The results screen fading in ("show") and out ("hide").</summary>
    public static AnimatorController ScreenController => LazyInitializer.EnsureInitialized(ref screenController, static () => new AnimatorController()
        .AddState("Idle", null)
        .AddState("Show", ScreenShow)
        .AddState("Hide", ScreenHide)
        .AddAnyStateTransition("Show", "show")
        .AddAnyStateTransition("Hide", "hide"));

    static AnimationClip ScreenShow => LazyInitializer.EnsureInitialized(ref screenShow, static () => AnimationClip.Create("Show", 0.45f).Smooth().Alpha((0f, 0f), (0.35f, 1f), (0.45f, 1f)).Build());

    static AnimationClip ScreenHide => LazyInitializer.EnsureInitialized(ref screenHide, static () => AnimationClip.Create("Hide", 0.3f).Smooth().Alpha((0f, 1f), (0.3f, 0f)).Build());

    /// <summary>The results card springing up as the screen fades in.</summary>
    public static AnimationClip CardIn => LazyInitializer.EnsureInitialized(ref cardIn, static () => AnimationClip.Create("CardIn", 0.5f).Smooth()
        .Scale((0f, 0.82f), (0.3f, 1.04f), (0.5f, 1f)).Build());

    /// <summary>The milestone banner: bursts in, holds, fades away over its 2.5 seconds.</summary>
    public static AnimationClip BannerIn => LazyInitializer.EnsureInitialized(ref bannerIn, static () => AnimationClip.Create("MeterReached", GameMaster.MeterReachedSeconds).Smooth()
        .Scale((0f, 0.35f), (0.18f, 1.15f), (0.32f, 1f), (2.5f, 1f))
        .Alpha((0f, 0f), (0.12f, 1f), (2.0f, 1f), (2.5f, 0f)).Build());

    public static AnimationClip ToastIn => LazyInitializer.EnsureInitialized(ref toastIn, static () => AnimationClip.Create("FadeIn", 0.25f).Smooth()
        .Alpha((0f, 0f), (0.25f, 1f)).Scale((0f, 0.9f), (0.25f, 1f)).Build());

    public static AnimationClip ToastOut => LazyInitializer.EnsureInitialized(ref toastOut, static () => AnimationClip.Create("FadeOut", 0.35f).Smooth()
        .Alpha((0f, 1f), (0.35f, 0f)).Build());

    /// <summary>The ink figure popping up when it is first shown.</summary>
    public static AnimationClip InkPop => LazyInitializer.EnsureInitialized(ref inkPop, static () => AnimationClip.Create("InkPop", 0.3f).Smooth()
        .Scale((0f, 0.4f), (0.16f, 1.25f), (0.3f, 1f)).Build());

    /// <summary>The combo figure beating while it counts.</summary>
    public static AnimationClip ComboPulse => LazyInitializer.EnsureInitialized(ref comboPulse, static () => AnimationClip.Create("ComboPulse", 0.5f).Smooth()
        .Scale((0f, 1f), (0.12f, 1.18f), (0.25f, 1f), (0.37f, 1.12f), (0.5f, 1f)).Build());

    /// <summary>The bonus badge stamped down onto the card.</summary>
    public static AnimationClip BonusStamp => LazyInitializer.EnsureInitialized(ref bonusStamp, static () => AnimationClip.Create("BonusStamp", 0.4f).Smooth()
        .Scale((0f, 2.2f), (0.2f, 0.9f), (0.3f, 1.06f), (0.4f, 1f))
        .Alpha((0f, 0f), (0.15f, 1f), (0.4f, 1f)).Build());

    static Sprite Named(Sprite s, string name)
    {
        s.Name = name;
        return s;
    }
}
