/// <summary>The names section files use for the level's element templates.</summary>
public static class ElementNames
{
    /// <summary>
    /// The registry compares names ordinally, so letter case counts: "stickyPoint" would not find a
    /// template added as "StickyPoint", and TemplateRegistry.Get would throw. A changed value must
    /// be changed in the section files using it too.
    /// </summary>
    public const string StickyPoint = "StickyPoint";
    public const string FlyThroughPoint = "FlyThroughPoint";
    public const string MovingPoint = "MovingPoint";
    public const string Spikes = "Spikes";
    public const string EnergyPickup = "EnergyPickup";
    public const string Dollar = "Dollar";
    public const string Armour = "Armour";
    public const string BounceBlock = "BounceBlock";
    public const string BreakableBlock = "BreakableBlock";
    public const string SlowDown = "SlowDown";
    public const string DisappearingWall = "DisappearingWall";
    public const string ImpulsionField = "ImpulsionField";
    public const string Wall = "Wall";
}
