using System.Collections;
using Engine;
using Engine.UI;

/// <summary>One counting row of the end screen: its title, an underline drawn out, then its figure counting up.</summary>
public sealed class EndScreenScoreItem : Behaviour
{
    public Text? Score;
    public Image? line;
    /// <summary>Fill of the underline gained per second.</summary>
    public float lineSpeed = 3f;
    public Text? Ink;
    /// <summary>Seconds the figure takes to count up.</summary>
    public float countUpSpeedRatio = 4f;
    public bool IsPlaying;
    public float countUpSpeed;
    /// <summary>Written after the figure ("m" for the distance); empty for none.</summary>
    public string unit = "";

    /// <summary>The figure shown, as counted so far.</summary>
    public float Figure { get; private set; }

    Routine? playing;

    public void Show(string Title, float amount, float inkMultiplier)
    {
        StopCoroutine(playing);
        IsPlaying = true;
        playing = StartCoroutine(Play(Title, amount * inkMultiplier));
    }

    IEnumerator Play(string title, float target)
    {
        if (Score is not null)
        {
            Score.Content = title;
            Score.GameObject.SetActive(true);
        }
        if (line is not null)
        {
            if (lineSpeed <= 0f) line.FillAmount = 1f;
            while (line.FillAmount < 1f)
            {
                line.FillAmount = MathF.Min(1f, line.FillAmount + lineSpeed * Time.DeltaTime);
                yield return null;
            }
        }
        Figure = 0f;
        if (Ink is not null)
        {
            Ink.Content = WithUnit("0");
            Ink.GameObject.SetActive(true);
        }
        countUpSpeed = countUpSpeedRatio > 0f ? target / countUpSpeedRatio : float.PositiveInfinity;
        while (Figure < target)
        {
            Figure = MathF.Min(target, Figure + countUpSpeed * Time.DeltaTime);
            if (Ink is not null) Ink.Content = WithUnit(Figures.N0(Figure));
            if (Figure < target) yield return null;
        }
        IsPlaying = false;
        playing = null;
    }

    string WithUnit(string figure) => unit.Length == 0 ? figure : figure + "<size=60%> " + unit + "</size>";

    public void Reset()
    {
        StopCoroutine(playing);
        playing = null;
        IsPlaying = false;
        Figure = 0f;
        if (Score is not null)
        {
            Score.Content = "";
            Score.GameObject.SetActive(false);
        }
        if (line is not null) line.FillAmount = 0f;
        if (Ink is not null)
        {
            Ink.Content = "";
            Ink.GameObject.SetActive(false);
        }
    }
}
