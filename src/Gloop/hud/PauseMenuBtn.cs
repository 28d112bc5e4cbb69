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

    public void ShowState(bool on)
    {
        if (BG is not null) BG.Sprite = on ? EnableBGSprite : DisableBGSprite;
    }
}
