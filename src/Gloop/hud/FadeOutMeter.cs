using Engine;
using Engine.UI;

/// <summary>An overlay bar that flashes at a level and fades out.</summary>
/// <remarks>
/// Each flash fades on its own; overlapping flashes fade faster, which reads as a stronger change. A flash
/// is a slot in a kept list rather than a routine of its own, so the two flashes of every fling cost no garbage:
/// after its delay it takes <c>delta time × speed</c> off the alpha once a frame, from the frame it was started
/// in, until the alpha is spent. Flashes end with the bar's object being switched off, as routines would.
/// </remarks>
public sealed class FadeOutMeter : Behaviour
{
    public Image? ProgressBar;

    struct Flash
    {
        public float Speed;
        public float DueAt;
    }

    readonly List<Flash> flashes = new(4);

    protected override void Awake() => ProgressBar ??= GetComponent<Image>();

    protected override void OnDisable() => flashes.Clear();

    public void SetFadeOutProgress(float progress, float FadeOutDelay, float FadeOutSpeed)
    {
        if (ProgressBar is null) return;
        ProgressBar.FillAmount = progress;
        ProgressBar.Alpha = 1f;
        flashes.Add(new Flash { Speed = FadeOutSpeed, DueAt = Time.TimeSinceStart + Math.Max(0f, FadeOutDelay) });
    }

    /// <summary>The number of flashes still fading.</summary>
    public int FadingCount => flashes.Count;

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        var now = Time.TimeSinceStart;
        for (var i = 0; i < flashes.Count; i++)
        {
            var flash = flashes[i];
            if (now < flash.DueAt) continue;
            if (ProgressBar is null || ProgressBar.Alpha <= 0f)
            {
                flashes.RemoveAt(i--);
                continue;
            }
            ProgressBar.Alpha -= dt * flash.Speed;
        }
    }
}
