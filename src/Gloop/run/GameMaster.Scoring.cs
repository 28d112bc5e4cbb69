/*
 * Keeps the run's combo and milestone progress and shows floating texts. The combo grows through
 * ComboIncrease and ends in ResetCombo, which saves the peak before clearing it.
 */
using System.Numerics;
using Engine;

public sealed partial class GameMaster
{
    /// <summary>Raises the combo; the bonus grows by at most one step per call.</summary>
    public void ComboIncrease(int amount)
    {
        currentComboAmount += amount;
        var bonusStep = comboBonusThresholdDivider == 0 ? 0 : currentComboAmount / comboBonusThresholdDivider;
        // With a divider of 10, a jump to combo 30 gives step 3, yet a bonus of 1 only rises to 2.
        // A zero divider adds no bonus.
        if (bonusStep > maxComboBonus) maxComboBonus += 1;
    }

    public void ResetCombo()
    {
        RefreshHighestCombo();
        currentComboAmount = 0;
    }

    public void RefreshHighestCombo()
    {
        if (currentComboAmount > HighestCombo) HighestCombo = currentComboAmount;
    }

    void CheckMilestone()
    {
        // Passes one milestone per call, so two crossed at once take two calls; the index stops at
        // Count.
        if (CurrentMilestoneIdx < Milestones.Count && playerDistanceTravelled >= Milestones[CurrentMilestoneIdx])
            CurrentMilestoneIdx++;
    }

    readonly List<PopTextController> popTextPool = new();

    /// <summary>A floating text in the world above <paramref name="sourcePosition"/>.</summary>
    public void CreatePopText(Vector3 sourcePosition, float popTextSpawnVerticleOffset, string text, Color textColor)
    {
        if (popText is null) return;
        var at = sourcePosition + new Vector3(0, popTextSpawnVerticleOffset, 0);
        // Reuses a faded text; the pool grows only when none is free.
        var pop = popTextPool.Find(static p => p.IsLive() && p.Finished);
        if (pop is null)
        {
            pop = Instantiate(popText, at, 0f).GetComponent<PopTextController>();
            if (pop is null) return;
            popTextPool.Add(pop);
        }
        pop.Transform.Position = at;
        pop.Show(text, textColor);
    }
}
