/*
 * Copies an upgrade's tuning record into its button, hands the button to the detail view on a
 * click, and redraws its locked and active marks from the player's record.
 */
using Engine;

/// <summary>An energy upgrade's button: activating the upgrade gives every run <see cref="MaxEnergy"/> energy.</summary>
public sealed class GloopUpgrade : CustomizationButton
{
    public int MaxEnergy;
    public object? ItemTopBound;
    public object? ICONCanvas;
    public object? Effect;

    public void SetInfo(UpgradeInfo info)
    {
        CopyInfo(info.Name, info.Description, info.Cost);
        MaxEnergy = info.MaxEnergy;
    }

    public override void OnClick() => CustomizationMenu.Instance?.ShowCustomizationDetail(this);

    public override bool SetButtonStatus()
    {
        // A negative status is locked; 0, which a purchase records, is owned.
        var badge = ShowLockedState(Status() < 0);
        ActivateStatus?.SetActive(Data?.ActiveUpgrade == Info.ID);
        return badge;
    }
}
