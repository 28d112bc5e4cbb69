using System.Numerics;
using System.Security.Cryptography;
using Engine;
using Engine.Animation;
using Tally;

/// <summary>
/// The run director: one per load of the game scene. Owns the run's figures, spawns the character in the
/// worn skin, measures distance, pauses and resumes, and ends and revives lives.
/// </summary>
public sealed partial class GameMaster : Behaviour
{
    static readonly RuntimeLocal<GameMaster> instance = new();
    public static GameMaster? Instance { get => instance.Value; private set => instance.Value = value; }

    // The lists of sections in use have room from the start, so a tier's first placement mid-climb takes no garbage.
    public List<GameObject> sectionsDifficulty000 = new();
    public List<GameObject> sectionsDifficulty000Used = new(4);
    public List<GameObject> sectionsDifficulty001 = new();
    public List<GameObject> sectionsDifficulty001Used = new(4);
    public List<GameObject> sectionsDifficulty002 = new();
    public List<GameObject> sectionsDifficulty002Used = new(4);
    public List<GameObject> sectionsDifficulty003 = new();
    public List<GameObject> sectionsDifficulty003Used = new(4);
    public List<GameObject> sectionsDifficulty004 = new();
    public List<GameObject> sectionsDifficulty004Used = new(4);
    public GameObject? lastSectionPassed;
    public GameObject? recycleSection;
    public List<GameObject> sectionBackground = new();
    public List<GameObject> sectionBackgroundUsed = new(4);
    public float playerScore;
    public float playerTimeTaken;
    public float playerDistanceTravelled;
    public int redWallSwitchSpawnLevelPassedThreshold = 10;
    public GameObject? distanceTracker;
    public GameObject? distanceKillTracker;
    public float killVolumeDistance;
    public int currentComboAmount;
    public int maxComboBonus = 1;
    public int comboBonusThresholdDivider = 5;
    public int difficulty;
    public float difficultyTracker;
    public int levelSectionPassedAmount;
    public int difficulty001Threshold;
    public int difficulty002Threshold;
    public int difficulty003Threshold;
    public int difficulty004Threshold;
    public int redWallSwitchSpawnChance = 30;
    public int redWallSwitchSpawnChanceActiveModifier;
    public bool redWallActivatedSwitch;
    public ScoreScreenController? scoreboard;
    public MeterReached? MeterReachedTemplate;
    public MeterReached? MeterReachedTemplate_UltraWide;
    public Engine.UI.Text? HighScoreDisplay;
    public Engine.UI.Text? HighDistanceDisplay;
    public List<int> Milestones = new();
    public int CurrentMilestoneIdx;
    public ScreenType _ScreenType = ScreenType.Regaulr;
    public GameObject? redWall;
    public ProgressBar? EnergyBar;
    public List<PlayerPrefab> PlayerPrefabs = new();
    public GameObject? InitialJumpPoint;
    public HUDController? HUDCtrl;
    public GameObject? popText;
    public EndScreen? endScreen;
    public float InitialSlowDown = 0.6f;
    public float PauseGameLength = 2f;
    public float ResumeGameLength = 1.5f;
    public Animator? ResumeGameAnim;
    public Animator? WhiteOutCallOutAnim;
    public FTUEPopup? FTUEUI;
    public ScoreSettings scoreSettings = new();
    public RewardVideoPopup? RewardVideoConfirm;
    public int ReviveLimiter = 1;
    public PopupText? PopupTemplate;
    public float ReviveOffset = 2f;
    public bool JustRevived;
    public int HighestCombo;
    public bool IsGamePaused;
    public int ReviveCount;
    public string CurrentVanityID = "";
    public string gameId = "";

    /// <summary>Identifies this run in every telemetry event; a new director (a new scene load) draws a new one.</summary>
    public int RunId { get; private set; }

    /// <summary>What this run's parts share; the scene that builds the run sets it before the director wakes.</summary>
    public RunContext? run;

    public RunContext Run => run ??= new RunContext();

    /// <summary>The character this director spawned last, while it lives.</summary>
    public PlayerController? Player => player.IsLive() ? player : null;

    PlayerController? player;

    protected override void Awake()
    {
        if (Instance.IsLive() && Instance != this)
        {
            DestroyImmediate(this);
            return;
        }
        Instance = this;
        Run.Director = this;
        RunId = RandomNumberGenerator.GetInt32(1, int.MaxValue);
        ApplyPlayFabSettings();
        CheckScreenResolution();
        SpawnPlayer();
        ReadReviveCredits();
        ReviveCount = 0;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Copies the run's tuning into the director: the title data when the player is logged in, else the
    /// offline defaults, which are this scene's own values. Without a tuning snapshot the fields stay.
    /// </summary>
    public void ApplyPlayFabSettings()
    {
        var settings = Run.Tuning?.Settings;
        if (settings is null) return;
        if (settings.ScoreSettings is { } score)
        {
            scoreSettings.JumpPointFlyThroughScoreValue = score.JumpPointFlyThroughScoreValue;
            scoreSettings.JumpPointStickScoreValue = score.JumpPointStickScoreValue;
            scoreSettings.SmashedObsticleScoreValue = score.SmashedObsticleScoreValue;
        }
        redWallSwitchSpawnLevelPassedThreshold = settings.redWallSwitchSpawnLevelPassedThreshold;
        redWallSwitchSpawnChance = settings.redWallSwitchSpawnChance;
        redWallSwitchSpawnChanceActiveModifier = settings.redWallSwitchSpawnChanceActiveModifier;
        difficulty001Threshold = settings.VeryEasyDifficultyThreshold;
        difficulty002Threshold = settings.EasyDifficultyThreshold;
        difficulty003Threshold = settings.MediumDifficultyThreshold;
        difficulty004Threshold = settings.HardDifficultyThreshold;
        Milestones = settings.Milestones is null ? new List<int>() : new List<int>(settings.Milestones);
    }

    public void CheckScreenResolution() => _ScreenType = ClassifyScreen(Screen.Width, Screen.Height);

    public static ScreenType ClassifyScreen(float width, float height)
    {
        var r = width / height;
        if (r > 0.7f) return ScreenType.Tablet;
        if (r <= 0.47f) return ScreenType.Ultrawide;
        return ScreenType.Regaulr;
    }

    public void SpawnPlayer()
    {
        var id = Run.Data?.ActiveVanity ?? "";
        PlayerPrefab? entry;
        if (string.IsNullOrEmpty(id))
        {
            CurrentVanityID = "default";
            entry = PlayerPrefabs.Find(static p => p.ID == "default");
        }
        else
        {
            CurrentVanityID = id;
            entry = PlayerPrefabs.Find(p => p.ID == id);
        }
        if (entry is null)
        {
            entry = PlayerPrefabs.Find(static p => p.ID == "default");
            Log.Error($"<GameMaster.SpawnPlayer> No character for skin '{id}', the default skin is used.");
        }
        if (entry?.prefab is null)
        {
            Log.Error("<GameMaster.SpawnPlayer> No default character template is set; no character spawned.");
            return;
        }
        var at = InitialJumpPoint is not null ? InitialJumpPoint.Transform.Position : Vector3.Zero;
        var character = Instantiate(entry.prefab, at, 0f);
        player = character.GetComponent<PlayerController>();
        Log.Info($"[GameMaster.SpawnPlayer] Skin '{CurrentVanityID}', max energy {player?.MaxEnergy ?? 0f:0.#}");
        // Offline the template already flies as the skin's offline record says.
        if (Run.Tuning is not { LoggedIn: true } tuning) return;
        var info = tuning.Skins?.GloopyINFOs?.Find(g => g.ID == CurrentVanityID);
        if (info is null)
        {
            Log.Error($"<GameMaster.SpawnPlayer> No vanity record for skin '{id}', the template's own values are used.");
            return;
        }
        player?.ApplySettings(info);
    }

    public void ReadReviveCredits()
    {
        if (Prefs.GetInt("ReviveCredits", 0) < 0) Prefs.SetInt("ReviveCredits", 0);
    }

    protected override void Start()
    {
        PrepareMilestones();
        PreparePopTexts();
        SendGameStartTelemetry();
        if (Prefs.GetInt("TutorialEnd", 0) == 0) playerScore += 100;
    }

    public void SendGameStartTelemetry()
    {
        var data = new GameStartData
        {
            run_id = RunId,
            skin_id = Run.Data?.ActiveVanity ?? "",
            source = Prefs.GetString("GameStartSource", "GameMenu"),
        };
        Run.Events.RaiseStarted(data);
    }

    protected override void Update()
    {
        var player = Player;
        if (player is not null)
        {
            var p = player.Transform.Position2D;
            if (distanceTracker is not null) playerDistanceTravelled = Vector2.Distance(distanceTracker.Transform.Position2D, p);
            CheckMilestone();
            if (distanceKillTracker is not null) killVolumeDistance = Vector2.Distance(distanceKillTracker.Transform.Position2D, p);
        }
        if (Input.GetKeyDown(Key.P)) PauseGame();
        // Escape, the desktop's way into the pause and out again, belongs to the in-run menu (MenuBtn).
        if (Input.GetKeyDown(Key.R)) ResumeGame(false);
        if (Input.GetKeyDown(Key.S)) WhiteOutCallOutAnim?.SetTrigger("show");
    }

    /// <summary>Queues a tutorial step on the tutorial pop-up; it shows at the next sticky landing.</summary>
    public void AddToFTUEQueue(string ID) => FTUEUI?.AddToFTUEQueue(ID);

    public void ShowFTUE() => FTUEUI?.ShowFTUE();

    /// <summary>Reloads the game scene to try again.</summary>
    public void ResetLevel()
    {
        Prefs.SetString("GameStartSource", "TryAgain");
        GameRuntime.Require().Scenes.Load(GameRuntime.Require().Scenes.Active.Name);
    }
}
