using System.Collections;
using Engine;
using Engine.UI;

/// <summary>An overlay bar that flashes at a level and fades out.</summary>
public sealed class FadeOutMeter : Behaviour
{
    public Image? ProgressBar;

    protected override void Awake() => ProgressBar ??= GetComponent<Image>();

    public void SetFadeOutProgress(float progress, float FadeOutDelay, float FadeOutSpeed)
    {
        if (ProgressBar is null) return;
        ProgressBar.FillAmount = progress;
        ProgressBar.Alpha = 1f;
        // Each flash fades on its own; overlapping flashes fade faster, which reads as a stronger change.
        StartCoroutine(FadeOut(FadeOutDelay, FadeOutSpeed));
    }

    IEnumerator FadeOut(float delay, float speed)
    {
        yield return new WaitForSeconds(delay);
        while (ProgressBar is not null && ProgressBar.Alpha > 0f)
        {
            ProgressBar.Alpha -= Time.DeltaTime * speed;
            yield return null;
        }
    }
}
