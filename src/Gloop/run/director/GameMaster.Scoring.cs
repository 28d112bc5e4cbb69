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
        var banner = Instantiate(template, t.Parent);
        banner.Transform.LocalRotation = 0f;
        banner.Transform.LocalScale = t.LocalScale;
        banner.Transform.LocalPosition = t.LocalPosition;
        if (banner.MeterTxt is not null) banner.MeterTxt.Content = Meters.ToString(System.Globalization.CultureInfo.InvariantCulture) + " METERS";
        banner.GameObject.SetActive(true);
        StartCoroutine(RemoveAfter(banner.GameObject, MeterReachedSeconds));
    }

    static IEnumerator RemoveAfter(GameObject target, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Destroy(target);
    }

    readonly List<PopTextController> popTextPool = new();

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
