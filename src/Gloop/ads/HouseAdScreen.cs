using AdMediation;
using Engine;
using Engine.Audio;
using Engine.UI;

/// <summary>
/// Shows the house network's rewarded video over everything: the film, a countdown to the reward and a
/// close button. Like a network's video it takes the game over while it plays: the game's time stands
/// still (time scale 0) and the screen, which runs when paused, goes on in real time until the player closes it. The reward is
/// granted when the countdown ends; closing before that earns nothing, and the first press of the close
/// button then only warns. The game is silent while it plays, as under a network's video.
/// </summary>
public sealed class HouseAdScreen : Behaviour, IAdPresenter
{
    /// <summary>How long a warning about leaving without the reward stays before close asks again.</summary>
    public const float WarningSeconds = 4f;

    public GameObject? Root;
    public HouseAdFilm? Film;
    public Text? Countdown;
    public Image? CountdownRing;
    public Image? Progress;
    public Text? Hint;
    public Button? CloseBtn;

    AdPresentation? showing;
    float watched, length, warnedFor = -1f;
    float savedTimeScale = 1f, savedFixedDeltaTime = 0.02f, savedVolume = 1f;
    bool rewarded;

    static readonly string[] Digits = Enumerable.Range(0, 601).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public bool IsShowing => showing is not null;
    public bool IsRewarded => rewarded;
    public float SecondsWatched => watched;
    public float SecondsLeft => MathF.Max(0f, length - watched);

    /// <summary>Called by the mediation service on the main thread, where the game calls show.</summary>
    public void Present(AdPresentation presentation)
    {
        if (showing is not null) throw new InvalidOperationException("A video is already on screen.");
        showing = presentation;
        length = (float)presentation.RewardAfter.TotalSeconds;
        watched = 0f;
        rewarded = false;
        warnedFor = -1f;
        savedTimeScale = Time.TimeScale;
        savedFixedDeltaTime = Time.FixedDeltaTime;
        savedVolume = AudioListener.Volume;
        Time.TimeScale = 0f;
        Time.FixedDeltaTime = 0f;
        AudioListener.Volume = 0f;
        Root?.SetActive(true);
        SetHint(GameTexts.VideoHint, Palette.TextDim);
        Show(0f);
        Log.Info("[HouseAdScreen.Present] Showing the house video (" + presentation.AdUnitId + ", reward after " + length.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s).");
    }

    protected override void Update()
    {
        if (showing is null) return;
        // Real seconds: the screen runs when the game is paused.
        watched += Time.DeltaTime;
        if (warnedFor >= 0f)
        {
            warnedFor += Time.DeltaTime;
            if (warnedFor > WarningSeconds && !rewarded)
            {
                warnedFor = -1f;
                SetHint(GameTexts.VideoHint, Palette.TextDim);
            }
        }
        if (!rewarded && watched >= length)
        {
            rewarded = true;
            SetHint(GameTexts.VideoRewarded, Palette.Gold);
            showing.Complete();
        }
        Show(watched);
    }

    void Show(float t)
    {
        Film?.Play(t, length);
        var left = SecondsLeft;
        if (Countdown is not null) Countdown.Content = rewarded ? "✓" : Digits[Math.Clamp((int)MathF.Ceiling(left), 0, Digits.Length - 1)];
        var done = length <= 0f ? 1f : Math.Clamp(t / length, 0f, 1f);
        if (CountdownRing is not null) CountdownRing.FillAmount = 1f - done;
        if (Progress is not null) Progress.FillAmount = done;
    }

    void SetHint(string text, Color color)
    {
        if (Hint is null) return;
        Hint.Content = text;
        Hint.Color = color;
    }

    /// <summary>The close button: closes a watched video; before the end, the first press warns and a second one closes without the reward.</summary>
    public void OnCloseClick()
    {
        if (showing is null) return;
        if (!rewarded && warnedFor < 0f)
        {
            warnedFor = 0f;
            SetHint(GameTexts.VideoCloseWarning, Palette.Danger);
            return;
        }
        Close();
    }

    /// <summary>Ends the video at once, with the reward only if it was already earned.</summary>
    public void Close()
    {
        var presentation = showing;
        if (presentation is null) return;
        showing = null;
        Root?.SetActive(false);
        GiveTheGameBack();
        Log.Info("[HouseAdScreen.Close] The video was closed after " + watched.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s" + (rewarded ? ", rewarded." : ", before the reward."));
        presentation.Close();
    }

    protected override void OnDestroy()
    {
        var presentation = showing;
        if (presentation is null) return;
        showing = null;
        if (GameRuntime.Current is not null) GiveTheGameBack();
        presentation.Fail("The video was interrupted.");
    }

    void GiveTheGameBack()
    {
        Time.TimeScale = savedTimeScale;
        Time.FixedDeltaTime = savedFixedDeltaTime;
        AudioListener.Volume = savedVolume;
    }
}
