using System.Collections;
using Engine;

public sealed partial class GameMaster
{
    /// <summary>Slows the game to a stop over real time. A second call while paused does nothing.</summary>
    public void PauseGame()
    {
        if (IsGamePaused) return;
        IsGamePaused = true;
        StartCoroutine(PauseRamp());
    }

    IEnumerator PauseRamp()
    {
        SetTimeScale(InitialSlowDown);
        while (Time.TimeScale > 0f)
        {
            SetTimeScale(Math.Max(0f, Time.TimeScale - 1f / PauseGameLength * Time.UnscaledDeltaTime));
            yield return null;
        }
    }

    /// <summary>Ends a pause: at once, or after the on-screen countdown with a slow-motion ramp back to full speed.</summary>
    public void ResumeGame(bool Immediate)
    {
        if (Immediate)
        {
            SetTimeScale(1f);
            IsGamePaused = false;
            return;
        }
        if (!IsGamePaused) return;
        StartCoroutine(ResumeRamp());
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
    }

    static void SetTimeScale(float scale)
    {
        Time.TimeScale = scale;
        Time.FixedDeltaTime = scale * 0.02f;
    }
}
