/// <summary>
/// What the end screen asks of the customization menu: whether a locked upgrade or skin has become
/// affordable, so the shop button can show its badge.
/// </summary>
public interface IShopStatus
{
    bool CheckActiveUpgrade();
    bool CheckActiveVanity();
}
