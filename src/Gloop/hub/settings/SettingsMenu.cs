/*
 * Runs the settings screen by switching nested objects: UIRoot carries the whole menu, and the
 * options give way to the rating panel or the text viewer and come back when that closes. The two
 * toggles change the player record first, schedule its upload, then redraw from the record, so the
 * pictures follow the data and not the click. Show redraws them as well, which picks up a record
 * that changed while the menu was closed.
 */
using Engine;
using Engine.UI;

/// <summary>
/// The hub's settings: the player's backend id, the music and sound switches (kept in the player record and
/// applied by the audio from the next scene on), the terms of use and privacy policy in the text viewer, the
/// rating panel and the support mail.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    public GameObject? UIRoot;
    public GameObject? Options;
    public TextViewer? PopupViewer;
    public GameObject? RateUSPanel;
    public Text? PlayerID;
    public Image? MusicButtonImg;
    public Sprite? MusicEnableSprite;
    public Sprite? MusicDisableSprite;
    public Image? SFXButtonImg;
    public Sprite? SFXEnableSprite;
    public Sprite? SFXDisableSprite;
    public string[] TOUCotent = LegalTexts.TermsOfUse;
    public string[] PrivacyPolicyContent = LegalTexts.PrivacyPolicy;
    public string[] LegalContent = [];
    /// <summary>Where the support mail goes.</summary>
    public string SupportAddress = "";
    /// <summary>The game's store package id, for the store page.</summary>
    public string StorePackageId = "";

    public bool IsShown => UIRoot is { ActiveSelf: true };

    /// <summary>
    /// Looked up again at each use, so a record that arrives later is found; null while there is no
    /// account manager.
    /// </summary>
    static PlayerData? Data => AccountManager.Instance?._Data;

    protected override void Awake()
    {
        UIRoot?.SetActive(false);
        PopupViewer?.OnHideClick();
        RefreshSwitches();
    }

    public void Show()
    {
        // With no server manager the id is blank, and the heading still shows.
        var id = ServerManager.HasInstance ? ServerManager.Instance!.PlayerId : "";
        if (PlayerID is not null) PlayerID.Content = "<color=#9454AD>YOUR PLAYER ID: </color><br><size=80%>" + id + "</size>";
        RefreshSwitches();
        // Puts the menu back on its options, since it may have been hidden while the rating panel
        // was open.
        Options?.SetActive(true);
        RateUSPanel?.SetActive(false);
        UIRoot?.SetActive(true);
    }

    public void Hide()
    {
        var hub = GameHubController.Instance;
        // The main panel returns only if the hub is live; the menu closes either way.
        if (hub.IsLive()) hub.ShowMainPanel();
        UIRoot?.SetActive(false);
    }

    public void Toggle()
    {
        if (IsShown) Hide();
        else Show();
    }

    public void OnMusicToggle()
    {
        // Without a player record there is nothing to flip, so the click changes neither data nor
        // picture.
        if (Data is not { } data) return;
        data.MusicON = !data.MusicON;
        PlayerData.ScheduleUpload();
        RefreshSwitches();
    }

    public void OnSFXToggle()
    {
        if (Data is not { } data) return;
        data.SFXON = !data.SFXON;
        PlayerData.ScheduleUpload();
        RefreshSwitches();
    }

    public void OnTOUClick()
    {
        Options?.SetActive(false);
        // The viewer gets OnFunctionHide as its callback, which brings back the options hidden
        // just above.
        PopupViewer?.ShowContent("TERMS OF USE", TOUCotent, OnFunctionHide);
    }

    public void OnPrivacyClick()
    {
        Options?.SetActive(false);
        PopupViewer?.ShowContent("PRIVACY POLICY", PrivacyPolicyContent, OnFunctionHide);
    }

    void OnFunctionHide() => Options?.SetActive(true);

    public void OnRateUSClick()
    {
        Options?.SetActive(false);
        RateUSPanel?.SetActive(true);
    }

    public void OnRateUSOkClick() => Application.OpenUrl(SupportMail.StoreUrl(StorePackageId));

    public void OnRateUSClose()
    {
        RateUSPanel?.SetActive(false);
        Options?.SetActive(true);
    }

    public void OnSupportClick() => SendEmail();

    void SendEmail()
    {
        var id = ServerManager.HasInstance ? ServerManager.Instance!.PlayerId : "";
        Application.OpenUrl(SupportMail.Url(SupportAddress, id, Application.Version, Device.OperatingSystem, Device.Model));
    }

    void RefreshSwitches()
    {
        var data = Data;
        // ?? binds tighter than ?:, so this reads (MusicON ?? true) ? enabled : disabled. With no
        // record the left side is null, becomes true, and the switch shows as on.
        if (MusicButtonImg is not null) MusicButtonImg.Sprite = data?.MusicON ?? true ? MusicEnableSprite : MusicDisableSprite;
        if (SFXButtonImg is not null) SFXButtonImg.Sprite = data?.SFXON ?? true ? SFXEnableSprite : SFXDisableSprite;
    }

}
