using System.Collections;
using Engine;

public sealed partial class GameMaster
{
    // At most one ramp runs: a pause stops a resume still speeding up, and a resume stops a pause still
    // slowing down, so the two never fight over the time scale and leave it stuck between them.
    Routine? pauseRamp, resumeRamp;

    /// <summary>Slows the game to a stop over real time. A second call while paused does nothing.</summary>
    public void PauseGame()
    {
        if (IsGamePaused) return;
        IsGamePaused = true;
        StopRamps();
        pauseRamp = StartCoroutine(PauseRamp());
    }

    IEnumerator PauseRamp()
    {
        SetTimeScale(InitialSlowDown);
        while (Time.TimeScale > 0f)
        {
            SetTimeScale(Math.Max(0f, Time.TimeScale - 1f / PauseGameLength * Time.UnscaledDeltaTime));
            yield return null;
        }
        pauseRamp = null;
    }

    /// <summary>Ends a pause: at once, or after the on-screen countdown with a slow-motion ramp back to full speed.</summary>
    public void ResumeGame(bool Immediate)
    {
        if (Immediate)
        {
            StopRamps();
            SetTimeScale(1f);
            IsGamePaused = false;
            return;
        }
        if (!IsGamePaused) return;
        StopRamps();
        resumeRamp = StartCoroutine(ResumeRamp());
    }

    IEnumerator ResumeRamp()
    {
        ResumeGameAnim?.SetTrigger("countdown");
        yield return new WaitForSecondsRealtime(2.9f);
        SetTimeScale(InitialSlowDown);
        IsGamePaused = false;
        while (Time.TimeScale < 1f)
        {
            SetTimeScale(Math.Min(1f, Time.TimeScale + 1f / ResumeGameLength * Time.UnscaledDeltaTime));
            yield return null;
        }
        resumeRamp = null;
    }

    void StopRamps()
    {
        if (pauseRamp is not null) StopCoroutine(pauseRamp);
        if (resumeRamp is not null) StopCoroutine(resumeRamp);
        pauseRamp = resumeRamp = null;
    }

    static void SetTimeScale(float scale)
    {
        Time.TimeScale = scale;
        Time.FixedDeltaTime = scale * 0.02f;
    }
}
