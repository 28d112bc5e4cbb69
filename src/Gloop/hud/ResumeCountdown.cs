using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// The 3-2-1 over the paused climb while a resume counts down: the animator's "Countdown" state pulses the
/// figure once a second, and this shows the figure for the second it is in, or nothing outside the state.
/// </summary>
public sealed class ResumeCountdown : Behaviour
{
    public const string State = "Countdown";
    public Animator? Anim;
    public Text? Figure;
    public int From = 3;

    /// <summary>The figure shown, or 0 when nothing is.</summary>
    public int Shown { get; private set; }

    protected override void Update()
    {
        var shown = 0;
        if (Anim is not null && Anim.IsInState(State))
        {
            var t = Math.Clamp(Anim.GetCurrentStateInfo(0).NormalizedTime, 0f, 1f);
            shown = Math.Max(1, From - (int)(t * From));
        }
        if (shown == Shown) return;
        Shown = shown;
        if (Figure is not null) Figure.Content = shown > 0 ? shown.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }
}
