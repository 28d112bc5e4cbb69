using Engine;
using Engine.UI;

/// <summary>
/// The in-run menu: pause, resume with the countdown, the music and sound toggles, and the way back to the
/// hub through a confirmation. It lives on a subtree that runs while the game is paused.
/// </summary>
public sealed class MenuBtn : Behaviour
{
    public GameObject? ReturnToHubPopup;
    public GameObject? PauseMenu;
    public PauseMenuBtn? MusicBtn;
    public PauseMenuBtn? SFXBtn;
    public AudioManagerController? AudioManager;
    public RunContext? run;
    /// <summary>The pause button on the HUD; hidden once the life has ended, when the results take over.</summary>
    public GameObject? MenuButton;

    static readonly RuntimeLocal<bool> leavingRun = new();
    static bool leaving { get => leavingRun.Value; set => leavingRun.Value = value; }

    public bool IsMenuShown => PauseMenu is { ActiveSelf: true };
    public bool IsConfirmShown => ReturnToHubPopup is { ActiveSelf: true };

    protected override void Awake()
    {
        PauseMenu?.SetActive(false);
        ReturnToHubPopup?.SetActive(false);
        leaving = false;
    }

    GameMaster? Master => run?.Director ?? GameMaster.Instance;
    bool PlayerDead => Master?.Player is { playerDead: true };
    PlayerData? Data => run?.Data ?? AccountManager.Instance?._Data;
    AudioManagerController? Audio => AudioManager.IsLive() ? AudioManager : AudioManager = AudioManagerController.Instance;

    protected override void Update()
    {
        var dead = PlayerDead;
        if (MenuButton is not null && MenuButton.ActiveSelf == dead) MenuButton.SetActive(!dead);
        if (!Input.GetKeyDown(Key.Escape)) return;
        // The key goes back one step: out of the confirmation, out of the menu, or into the menu.
        if (IsConfirmShown) OnQuitCancel();
        else if (IsMenuShown) OnResumeClick();
        else if (!PlayerDead) OnMenuClick();
    }

    public void OnMenuClick()
    {
        var master = Master;
        if (master is null || master.IsGamePaused) return;
        master.PauseGame();
        RefreshButtons();
        PauseMenu?.SetActive(true);
    }

    public void OnResumeClick()
    {
        if (!PlayerDead) Master?.ResumeGame(false);
        ReturnToHubPopup?.SetActive(false);
        PauseMenu?.SetActive(false);
    }

    public void OnQuitClick() => ReturnToHubPopup?.SetActive(true);

    public void OnQuitCancel() => ReturnToHubPopup?.SetActive(false);

    public void OnBackToHub() => BackToHub(Master);

    /// <summary>Leaves the run for the hub at normal speed; a second press while the hub loads does nothing.</summary>
    public static void BackToHub(GameMaster? master)
    {
        if (leaving) return;
        leaving = true;
        master?.ResumeGame(true);
        Log.Info("[MenuBtn.OnBackToHub] Back to the hub");
        GameRuntime.Require().Scenes.LoadAsync(GameScenes.GameHub);
    }

    public void OnMusicBtnClick()
    {
        var data = Data;
        if (data is null) return;
        if (data.MusicON)
        {
            Audio?.MuteMusic();
            data.MusicON = false;
        }
        else
        {
            Audio?.TurnMusicOn();
            data.MusicON = true;
        }
        PlayerData.ScheduleUpload();
        RefreshButtons();
    }

    public void OnSFXBtnClick()
    {
        var data = Data;
        if (data is null) return;
        if (data.SFXON)
        {
            Audio?.MuteSFX();
            data.SFXON = false;
        }
        else
        {
            Audio?.EnableSFX();
            data.SFXON = true;
        }
        PlayerData.ScheduleUpload();
        RefreshButtons();
    }

    void RefreshButtons()
    {
        var data = Data;
        MusicBtn?.ShowState(data?.MusicON ?? true);
        SFXBtn?.ShowState(data?.SFXON ?? true);
    }
}
