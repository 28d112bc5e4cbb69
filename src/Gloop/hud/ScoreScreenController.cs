using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// The older score screen. No step of a run opens it (the run director only hides it on a revive); when a
/// scene does invoke <see cref="ScoreBoardUpdate"/> it shows the run and credits its own ink ledger, the
/// preference "PlayerTotalInkCoin", which the boosts are paid from.
/// </summary>
public sealed class ScoreScreenController : Behaviour
{
    public Text? playerScoreText;
    public Text? playerDistanceText;
    public Text? playerFurthestTravelled;
    public Text? playerMostJumpPoints;
    public Text? TotalInkCoinText;
    public Image? ReviveBtnImg;
    public Text? ReviveBtnText;
    public Color BtnNAColor = new(0.45f, 0.45f, 0.5f);
    public float PlayerJumpScoreMultiplier = 1f;
    public float PlayerDistanceScoreMultiplier = 1f;
    /// <summary>Ink coins per second on the count.</summary>
    public float CountUpSpeed = 5f;
    public float playerJumpScore;
    public float playerDistanceScore;
    public float playerTimeScore;
    public float highJumpScore;
    public float longestDistance;
    public float inkEarned;
    public float totalInkCoin;

    /// <summary>The run whose figures this board shows; set by the scene.</summary>
    public RunContext? run;

    public void ScoreBoardUpdate()
    {
        var master = run?.Director;
        playerJumpScore = master?.playerScore ?? 0f;
        playerDistanceScore = master?.playerDistanceTravelled ?? 0f;
        playerTimeScore = master?.playerTimeTaken ?? 0f;
        inkEarned = CalculateInkPoints();

        totalInkCoin = Prefs.GetFloat("PlayerTotalInkCoin", 0f);
        SetText(TotalInkCoinText, totalInkCoin.ToString(CultureInfo.InvariantCulture));
        Prefs.SetFloat("PlayerTotalInkCoin", totalInkCoin + inkEarned);

        var credits = Prefs.GetInt("ReviveCredits", 0);
        SetText(ReviveBtnText, "Revive (" + credits + ")");
        if (ReviveBtnImg is not null) ReviveBtnImg.Color = credits <= 0 ? BtnNAColor : Color.White;

        SetText(playerScoreText, playerJumpScore.ToString(CultureInfo.InvariantCulture));
        SetText(playerDistanceText, playerDistanceScore.ToString(CultureInfo.InvariantCulture));

        var data = run?.Data;
        if (data is not null)
        {
            if (playerJumpScore > data.SavedHighestJumpScore) data.SavedHighestJumpScore = (int)MathF.Floor(playerJumpScore);
            if (playerDistanceScore > data.SavedLongestDistanceScore) data.SavedLongestDistanceScore = MathF.Floor(playerDistanceScore);
        }

        highJumpScore = Prefs.GetFloat("SavedHighestJumpScore", 0f);
        longestDistance = Prefs.GetFloat("SavedLongestDistanceScore", 0f);
        SetText(playerMostJumpPoints, highJumpScore.ToString(CultureInfo.InvariantCulture));
        SetText(playerFurthestTravelled, longestDistance.ToString(CultureInfo.InvariantCulture));

        if (GameObject.ActiveInHierarchy) StartCoroutine(CountInk(totalInkCoin + inkEarned));
    }

    /// <summary>Points and distance, each by its multiplier, rounded to the nearest whole coin (halves to even).</summary>
    public int CalculateInkPoints()
    {
        var master = run?.Director;
        var points = master?.playerScore ?? 0f;
        var distance = master?.playerDistanceTravelled ?? 0f;
        return (int)MathF.Round(points * PlayerJumpScoreMultiplier + distance * PlayerDistanceScoreMultiplier, MidpointRounding.ToEven);
    }

    IEnumerator CountInk(float goal)
    {
        while (totalInkCoin < goal)
        {
            totalInkCoin = MathF.Min(goal, totalInkCoin + Time.DeltaTime * CountUpSpeed);
            SetText(TotalInkCoinText, Figures.N0(totalInkCoin));
            yield return null;
        }
    }

    static void SetText(Text? text, string content)
    {
        if (text is not null) text.Content = content;
    }
}
