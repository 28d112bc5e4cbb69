using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>A skin's button: its icon, its feature lines and the preview the detail view plays.</summary>
public sealed class GloopVanity : CustomizationButton
{
    /// <summary>The skin "default" is never shown as locked.</summary>
    public const string DefaultID = "default";

    public GameObject? Prefab;
    public AnimationClip? PreviewClip;
    public Image? ICON;
    public List<string> Features = new();

    public void SetInfo(GloopyInfo info)
    {
        CopyInfo(info.Name, info.Description, info.Cost);
        if (ICON is not null) ICON.Sprite = Info.ICON;
        Features = info.FeatureLines().ToList();
    }

    /// <summary>Whether the skin <paramref name="id"/> is the one worn: the active one, or "default" while none has been chosen.</summary>
    public static bool IsWorn(PlayerData? data, string id) =>
        data is not null && (data.ActiveVanity == id || (data.ActiveVanity.Length == 0 && id == DefaultID));

    public override void OnClick() => CustomizationMenu.Instance?.ShowCustomizationDetail(this);

    public override bool SetButtonStatus()
    {
        var locked = Status() < 0 && Info.ID != DefaultID;
        var setup = CustomizationMenu.Instance?.BtnSetup;
        if (BtnImg is not null) BtnImg.Sprite = locked ? setup?.LockedSprite : setup?.UnlockedSprite;
        var badge = ShowLockedState(locked);
        var active = IsWorn(Data, Info.ID);
        if (active && BtnImg is not null) BtnImg.Sprite = setup?.ActiveSprite;
        ActivateStatus?.SetActive(active);
        return badge;
    }
}
