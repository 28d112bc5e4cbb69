using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Tally;

/// <summary>
/// The end of a life: saves the records, pays the run's ink coins, reports the run, then counts the
/// results up one after another (points, distance, the ink, the highest combo, the bonus, the final ink
/// total) and offers a revive or another try. A revive hides it; the next death shows it again.
///
/// A run revived and ended again pays only what it has earned since the last payment: the screen counts
/// to the run's whole total each time, but coins already paid for this run are not paid twice.
/// </summary>
public sealed class EndScreen : Behaviour
{
    public Animator? Anim;
    public List<EndScreenScoreItem> ScoreItems = new();
    public Text? InkGain;
    public LegacyAnimation? InkPopAnim;
    public Text? HighestCombo;
    public LegacyAnimation? ComboAnim;
    public float ComboCountRatio = 0.5f;
    public Text? BonusRatio;
    public Text? BonusTitle;
    public Image? BonusBG;
    public LegacyAnimation? BonusAnim;
    public List<UiParticleBurst> BonusParticles = new();
    public float FinalInkCountRatio = 0.5f;
    public UiParticleBurst? BonusGainParticle;
    public Text? ReviveBtnText;
    public float InkMaxScaleH = 1.1f;
    public float InkMaxScaleV = 1.05f;
    public float InkMinScaleH = 0.9f;
    public float InkMinScaleV = 0.85f;
    public IShopStatus? Shop;
    public GameObject? ShopNotification;

    /// <summary>The object shown and hidden with the screen (its backdrop and everything on it).</summary>
    public GameObject? panel;
    public Button? reviveButton;
    public Button? tryAgainButton;
    /// <summary>The way back to the hub once the run is over.</summary>
    public Button? hubButton;
    /// <summary>Says how the life ended, under the title; optional.</summary>
    public Text? causeText;
    /// <summary>Tags beside the points and distance rows: "NEW BEST" when the row beat the record, else the record.</summary>
    public GameObject? newBestPoints;
    public GameObject? newBestDistance;

    /// <summary>The run whose lives this screen ends; set by the scene.</summary>
    public RunContext? run;

    UiParticleBurst? celebration;
    Routine? sequence;

    public bool IsShown { get; private set; }

    /// <summary>True once the show sequence has counted the final ink total.</summary>
    public bool IsSequenceFinished { get; private set; }

    /// <summary>The ink figure as counted so far.</summary>
    public float InkFigure { get; private set; }

    /// <summary>Ink coins paid into the player record by this run's end screens so far.</summary>
    public int InkCreditedThisRun { get; private set; }

    /// <summary>Whether the last <see cref="SaveRecords"/> raised the best points or the longest distance.</summary>
    public bool PointsRecordBroken { get; private set; }
    public bool DistanceRecordBroken { get; private set; }

    public void Show()
    {
        panel?.SetActive(true);
        IsShown = true;
        IsSequenceFinished = false;
        StopCoroutine(sequence);
        Reset();
        SaveRecords();
        sequence = StartCoroutine(ShowSequence());
    }

    public void Hide()
    {
        IsShown = false;
        StopCoroutine(sequence);
        sequence = null;
        if (panel is null || !panel.ActiveInHierarchy) return;
        Anim?.SetTrigger("hide");
        sequence = StartCoroutine(HideWhenFaded());
    }

    IEnumerator HideWhenFaded()
    {
        var length = Anim is not null ? Anim.GetCurrentStateInfo(0).Length : 0f;
        if (length > 0f) yield return new WaitForSeconds(length);
        if (!IsShown) panel?.SetActive(false);
    }

    public void Reset()
    {
        SetText(InkGain, "");
        if (InkGain is not null) InkGain.Transform.LocalScale = Vector3.One;
        SetText(HighestCombo, "");
        SetText(BonusRatio, "");
        BonusRatio?.GameObject.SetActive(false);
        BonusTitle?.GameObject.SetActive(false);
        if (BonusBG is not null) BonusBG.Color = BonusBG.Color.WithAlpha(0f);
        foreach (var row in ScoreItems) row.Reset();
        newBestPoints?.SetActive(false);
        newBestDistance?.SetActive(false);
        if (celebration.IsLive()) Destroy(celebration.GameObject);
        celebration = null;
        InkFigure = 0f;
    }

    public void SaveRecords()
    {
        PointsRecordBroken = DistanceRecordBroken = false;
        var master = run?.Director;
        var data = run?.Data;
        if (master is null || data is null) return;
        if (master.playerScore > data.SavedHighestJumpScore)
        {
            PointsRecordBroken = true;
            data.SavedHighestJumpScore = (int)MathF.Floor(master.playerScore);
            run?.MarkDataForUpdate();
        }
        if (master.playerDistanceTravelled > data.SavedLongestDistanceScore)
        {
            DistanceRecordBroken = true;
            data.SavedLongestDistanceScore = master.playerDistanceTravelled;
            run?.MarkDataForUpdate();
        }
    }

    /// <summary>Shows the shop's badge when a locked upgrade or skin has become affordable.</summary>
    public void CheckBtnStatus()
    {
        if (Shop is null || ShopNotification is null) return;
        ShopNotification.SetActive(Shop.CheckActiveUpgrade() || Shop.CheckActiveVanity());
    }

    IEnumerator ShowSequence()
    {
        var master = run?.Director;
        var points = master?.playerScore ?? 0f;
        var bonus = master?.maxComboBonus ?? 1;
        var total = points * bonus;
        InkFigure = points;

        PayInk(total);
        SendRunEnd(master, bonus, total);
        CheckBtnStatus();
        PrepareCelebration(bonus);
        SetText(ReviveBtnText, "Revive (" + Prefs.GetInt("ReviveCredits", 0) + ")");

        if (Anim is not null)
        {
            Anim.SetTrigger("show");
            var length = Anim.GetCurrentStateInfo(0).Length;
            if (length > 0f) yield return new WaitForSeconds(length);
        }

        if (ScoreItems.Count > 0)
        {
            ScoreItems[0].Show("Points", points, 1f);
            while (ScoreItems[0].IsPlaying) yield return null;
            Log.Info("Points finished");
            ShowRecordTag(newBestPoints, PointsRecordBroken, run?.Data?.SavedHighestJumpScore ?? 0, "");
        }
        if (ScoreItems.Count > 1)
        {
            ScoreItems[1].Show("Distance", master?.playerDistanceTravelled ?? 0f, 1f);
            while (ScoreItems[1].IsPlaying) yield return null;
            Log.Info("Distance finished");
            ShowRecordTag(newBestDistance, DistanceRecordBroken, run?.Data?.SavedLongestDistanceScore ?? 0f, GameTexts.MetresSuffix);
        }

        SetText(InkGain, Figures.N0(points));
        if (InkPopAnim is not null && InkPopAnim.Play())
            while (InkPopAnim.IsPlayingAny) yield return null;

        var combo = master?.HighestCombo ?? 0;
        SetText(HighestCombo, "0");
        var comboSpeed = ComboCountRatio > 0f ? combo / ComboCountRatio : float.PositiveInfinity;
        ComboAnim?.Play();
        var count = 0f;
        while (count < combo)
        {
            count = MathF.Min(combo, count + comboSpeed * Time.DeltaTime);
            SetText(HighestCombo, Figures.N0(count));
            if (count < combo) yield return null;
        }
        if (ComboAnim is not null)
            while (ComboAnim.IsPlayingAny) yield return null;

        SetText(BonusRatio, "<size=200%>" + Figures.N0(bonus) + "</size> X");
        BonusRatio?.GameObject.SetActive(true);
        BonusTitle?.GameObject.SetActive(true);
        if (BonusAnim is not null && BonusAnim.Play())
            while (BonusAnim.IsPlayingAny) yield return null;

        celebration?.Play();
        yield return new WaitForSeconds(0.2f);

        if (InkFigure < total)
        {
            var inkSpeed = FinalInkCountRatio > 0f ? total / FinalInkCountRatio : float.PositiveInfinity;
            BonusGainParticle?.Play();
            var up = true;
            while (InkFigure < total)
            {
                InkFigure += inkSpeed * Time.DeltaTime;
                var done = InkFigure >= total;
                if (done) InkFigure = total;
                SetText(InkGain, Figures.N0(InkFigure));
                if (InkGain is not null)
                    InkGain.Transform.LocalScale = done ? Vector3.One
                        : up ? new Vector3(InkMaxScaleH, InkMaxScaleV, 1f) : new Vector3(InkMinScaleH, InkMinScaleV, 1f);
                up = !up;
                if (!done) yield return null;
            }
        }
        IsSequenceFinished = true;
        sequence = null;
    }

    /// <summary>
    /// Pays the run's coins, floor(points × bonus), less what this run's earlier end screens already paid:
    /// a revived run that ends again must not be paid twice for the same points.
    /// </summary>
    void PayInk(float total)
    {
        var data = run?.Data;
        if (data is null) return;
        var due = FloorToInt(total) - InkCreditedThisRun;
        if (due <= 0) return;
        data.PlayerTotalInkCoin += due;
        InkCreditedThisRun += due;
        run?.MarkDataForUpdate();
    }

    void SendRunEnd(GameMaster? master, int bonus, float total)
    {
        var death = run?.Player?.DeathCuase ?? PlayerDeathCause.None;
        var cause = death.ToString();
        if (causeText is not null) causeText.Content = CauseLine(death);
        var report = new Run_End_Data
        {
            run_id = master?.RunId ?? 0,
            cause = cause,
            retry_count = master?.ReviveCount ?? 0,
            distance = master?.playerDistanceTravelled ?? 0f,
            highest_combo = master?.HighestCombo ?? 0,
            bonus = bonus,
            ink_gained = FloorToInt(total),
        };
        Log.Info("Death by:" + cause);
        run?.Events.RaiseLifeEnded(report);
    }

    void PrepareCelebration(int bonus)
    {
        if (BonusParticles.Count == 0) return;
        var template = BonusParticles[Math.Clamp(bonus - 2, 0, BonusParticles.Count - 1)];
        if (template is null) return;
        var parent = BonusAnim is not null ? BonusAnim.Transform : Transform;
        celebration = Instantiate(template, parent);
        celebration.Transform.LocalPosition = Vector3.Zero;
        celebration.Transform.LocalScale = Vector3.One;
        if (celebration.GetComponent<RectTransform>() is { } rect)
        {
            rect.SetAnchors(new Vector2(0.5f, 0.5f));
            rect.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>A gold "NEW BEST" when the row beat the record, else the record to beat in a quiet pill.</summary>
    static void ShowRecordTag(GameObject? tag, bool broken, float best, string unit)
    {
        if (tag is null || (!broken && best <= 0f)) return;
        if (tag.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.Content = broken ? GameTexts.NewBest : GameTexts.BestPrefix + Figures.N0(best) + unit;
            label.Color = broken ? Palette.Background : Palette.TextDim;
        }
        if (tag.GetComponent<Image>() is { } pill) pill.Color = broken ? UiPalette.Gold : UiPalette.CardLine;
        tag.SetActive(true);
    }

    static int FloorToInt(float value) =>
        !float.IsFinite(value) || value <= 0f ? 0 : value >= int.MaxValue ? int.MaxValue : (int)MathF.Floor(value);

    static void SetText(Text? text, string content)
    {
        if (text is not null) text.Content = content;
    }

    static string CauseLine(PlayerDeathCause cause) => cause switch
    {
        PlayerDeathCause.KillVolume => GameTexts.CaughtByTheRedInk,
        PlayerDeathCause.DeathObstacle => GameTexts.PoppedOnTheSpikes,
        PlayerDeathCause.OutOfEnergy => GameTexts.OutOfEnergy,
        PlayerDeathCause.OutOfEnergyInpulsionField => GameTexts.TheFieldRanDry,
        _ => "",
    };
}
