using Engine;

/// <summary>
/// One upgrade or skin as its button knows it. <see cref="ID"/> and <see cref="ICON"/> come from the scene;
/// name, description and cost are the scene's until a refresh while logged in copies the tuning record's.
/// </summary>
public sealed class GloopCustomization
{
    public string Name = "";
    public string ID = "";
    public string Description = "";
    public int Cost;
    public Sprite? ICON;
}

/// <summary>The backgrounds (and label materials, which this game's text does not use) of the customization buttons.</summary>
public sealed class CustomizationBtnSetup
{
    public Sprite? LockedSprite;
    public Sprite? UnlockedSprite;
    public Sprite? ActiveSprite;
    public object? LockedFontMat;
    public object? UnlockedFontMat;
    public object? ActiveFontMat;
}
