using Engine;
using Engine.UI;

/// <summary>
/// The looks of a two-state button of the pause menu (music, sound). The menu picks the backdrop for the
/// setting's state with <see cref="ShowState"/>.
/// </summary>
public sealed class PauseMenuBtn : Behaviour
{
    public Image? BG;
    public Image? ICON;
    public Sprite? EnableBGSprite;
    public Sprite? DisableBGSprite;
    public Sprite? EnableICONSprite;
    public Sprite? DisableICONSprite;
    /// <summary>A caption on the backdrop, coloured to read on either look.</summary>
    public Text? Caption;
    public Color OnColor = Color.White;
    public Color OffColor = Color.White;
    /// <summary>The caption's words for each state; empty keeps the caption's text.</summary>
    public string OnText = "";
    public string OffText = "";

    /// <summary>The look shown last: true for the enabled backdrop.</summary>
    public bool ShowsOn { get; private set; }

    public void ShowState(bool on)
    {
        ShowsOn = on;
        if (BG is not null) BG.Sprite = on ? EnableBGSprite : DisableBGSprite;
        if (ICON is not null) ICON.Sprite = on ? EnableICONSprite : DisableICONSprite;
        if (Caption is null) return;
        Caption.Color = on ? OnColor : OffColor;
        var words = on ? OnText : OffText;
        if (words.Length > 0) Caption.Content = words;
    }
}
