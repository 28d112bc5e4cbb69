using System.Collections;
using System.Numerics;
using Engine;

public sealed partial class GameMaster
{
    /// <summary>Seconds of game time a milestone banner stays.</summary>
    public const float MeterReachedSeconds = 2.5f;

    /// <summary>
    /// Raises the combo. The bonus follows the combo in steps of <see cref="comboBonusThresholdDivider"/>,
    /// but grows by at most one step per call, and only once the combo has passed the bonus already reached.
    /// </summary>
    public void ComboIncrease(int amount)
    {
        currentComboAmount += amount;
        HUDCtrl?.UpdateComboDisplay(currentComboAmount);
        var bonusStep = comboBonusThresholdDivider == 0 ? 0 : currentComboAmount / comboBonusThresholdDivider;
        if (bonusStep <= maxComboBonus) return;
        maxComboBonus += 1;
        HUDCtrl?.UpdateBonusRatio(maxComboBonus);
    }

    public void ResetCombo()
    {
        RefreshHighestCombo();
        currentComboAmount = 0;
        HUDCtrl?.UpdateComboDisplay(0);
    }

    public void RefreshHighestCombo()
    {
        if (currentComboAmount > HighestCombo) HighestCombo = currentComboAmount;
    }

    /// <summary>At most one milestone a frame, each once a run: a fall and a climb back do not show it again.</summary>
    void CheckMilestone()
    {
        if (CurrentMilestoneIdx >= Milestones.Count || playerDistanceTravelled < Milestones[CurrentMilestoneIdx]) return;
        var meters = Milestones[CurrentMilestoneIdx];
        ShowMeterReached(meters, meters);
        CurrentMilestoneIdx++;
        Run.Events.RaiseMilestoneReached(meters);
    }

    /// <summary>A banner with the milestone; it stays <see cref="MeterReachedSeconds"/> whatever <paramref name="duration"/> says.</summary>
    public void ShowMeterReached(int Meters, float duration)
    {
        var template = MeterReachedTemplate;
        if (template is null) return;
        var t = template.Transform;
        var banner = banners.Take(template);
        banner.Transform.LocalRotation = 0f;
        banner.Transform.LocalScale = t.LocalScale;
        banner.Transform.LocalPosition = t.LocalPosition;
        if (banner.MeterTxt is not null) banner.MeterTxt.Content = MetersText(Meters);
        banner.GameObject.SetActive(true);
        var clock = GameRuntime.Require().Clock;
        // Counted as a routine of this object would count its wait: real seconds where it runs when paused.
        var onRealTime = clock.OnRealTime;
        shownBanners.Add(new ShownBanner(banner, (onRealTime ? clock.UnscaledTime : clock.Time) + MeterReachedSeconds, onRealTime));
        EnsureBannerTimers();
    }

    // The banners' timer lives as long as the director does: started with the run, not with each banner.
    void EnsureBannerTimers()
    {
        if (bannerTimers is { IsRunning: true } || !GameObject.ActiveInHierarchy) return;
        bannerTimers = StartCoroutine(BannerTimers());
    }

    readonly record struct ShownBanner(MeterReached Banner, double HideAt, bool OnRealTime);

    // Banners on show, in the order they came, and the template's copies: one is made only while every earlier
    // one is on show.
    readonly List<ShownBanner> shownBanners = new();
    readonly UiCopyPool<MeterReached> banners = new();
    readonly Dictionary<int, string> metersTexts = new();
    Routine? bannerTimers;

    /// <summary>"250 METERS", made once per milestone: the run's milestones are written out when the run starts.</summary>
    string MetersText(int meters)
    {
        if (metersTexts.TryGetValue(meters, out var text)) return text;
        text = meters.ToString(System.Globalization.CultureInfo.InvariantCulture) + " METERS";
        metersTexts[meters] = text;
        return text;
    }

    /// <summary>With the run's start: the milestones' texts, and one banner waiting off screen for the first of them.</summary>
    void PrepareMilestones()
    {
        for (var i = 0; i < Milestones.Count; i++) MetersText(Milestones[i]);
        if (MeterReachedTemplate is { } template && Milestones.Count > 0 && !banners.HasIdle && shownBanners.Count == 0)
            banners.AddIdle(template);
        EnsureBannerTimers();
    }

    /// <summary>
    /// Every frame: a banner whose time is up is shown to the end of that frame and put away in the next, as a
    /// copy destroyed then would be.
    /// </summary>
    IEnumerator BannerTimers()
    {
        while (true)
        {
            banners.PutAwayReturned();
            var clock = GameRuntime.Require().Clock;
            for (var i = 0; i < shownBanners.Count; i++)
            {
                var shown = shownBanners[i];
                if ((shown.OnRealTime ? clock.UnscaledTime : clock.Time) < shown.HideAt) continue;
                shownBanners.RemoveAt(i--);
                banners.Return(shown.Banner);
            }
            yield return null;
        }
    }

    readonly List<PopTextController> popTextPool = new();

    /// <summary>Pop texts copied with the run, put away: a run's first sticks show them instead of copying mid-climb (three or four may be up at once).</summary>
    public const int PopTextsMadeWithTheRun = 4;

    void PreparePopTexts()
    {
        if (popText is null) return;
        for (var i = popTextPool.Count; i < PopTextsMadeWithTheRun; i++)
        {
            if (Instantiate(popText, Vector3.Zero, 0f).GetComponent<PopTextController>() is not { } pop) return;
            pop.PutAway();
            popTextPool.Add(pop);
        }
    }

    /// <summary>
    /// A floating text <paramref name="popTextSpawnVerticleOffset"/> world units above <paramref name="sourcePosition"/>.
    /// Faded texts are shown again rather than copied anew, so a long run does not make an object per stick.
    /// </summary>
    public void CreatePopText(Vector3 sourcePosition, float popTextSpawnVerticleOffset, string text, Color textColor)
    {
        if (popText is null) return;
        var at = sourcePosition + new Vector3(0, popTextSpawnVerticleOffset, 0);
        var pop = popTextPool.Find(static p => p.IsLive() && p.Finished);
        if (pop is null)
        {
            pop = Instantiate(popText, at, 0f).GetComponent<PopTextController>();
            if (pop is null) return;
            popTextPool.Add(pop);
        }
        pop.Transform.Position = at;
        pop.Transform.Rotation = 0f;
        pop.Show(text, textColor);
    }
}
