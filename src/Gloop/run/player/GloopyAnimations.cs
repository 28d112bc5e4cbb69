using Engine.Animation;

/// <summary>
/// The Gloop's own animations, fired by the character: "jump" stretches it along the fling and holds the
/// stretch while it rises, "idle" (once it falls, or at rest) lets it breathe, "splash" squashes it flat
/// on a landing and springs it back to the breathing.
/// </summary>
internal static class GloopyAnimations
{
    static AnimatorController? controller;

    public static AnimatorController Controller => LazyInitializer.EnsureInitialized(ref controller, static () => new AnimatorController()
        .AddState("Idle", AnimationClip.Create("Idle", 1.6f).Looping().Smooth()
            .Scale((0f, 1f, 1f), (0.8f, 1.05f, 0.95f), (1.6f, 1f, 1f)).Build())
        .AddState("Jump", AnimationClip.Create("Jump", 0.3f).Smooth()
            .Scale((0f, 0.72f, 1.3f), (0.12f, 0.86f, 1.16f), (0.3f, 0.92f, 1.08f)).Build())
        .AddState("Splash", AnimationClip.Create("Splash", 0.45f).Smooth()
            .Scale((0f, 1.4f, 0.62f), (0.12f, 0.86f, 1.14f), (0.28f, 1.06f, 0.95f), (0.45f, 1f, 1f)).Build())
        .SetDefaultState("Idle")
        .AddAnyStateTransition("Jump", "jump")
        .AddAnyStateTransition("Idle", "idle", canTransitionToSelf: false)
        .AddAnyStateTransition("Splash", "splash")
        .AddExitTransition("Splash", "Idle"));
}
