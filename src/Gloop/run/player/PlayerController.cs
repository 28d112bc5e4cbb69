using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

/// <summary>
/// The Gloop: sits on jump points and is flung from them by the slingshot. Keeps the character's energy,
/// answers its trigger contacts and ends or restores its life.
///
/// Energy: a fling made with energy costs <see cref="JumpEnergyCost"/> (never below 0), and sticking to a
/// fresh sticky jump point gives back <see cref="JumpPointEnergySticky"/> (up to <see cref="MaxEnergy"/>).
/// A climb of sticks alone slowly drains the bar, so energy pickups matter; a fling without energy is the
/// "No Jump!" fling, and standing still without energy ends the life.
/// </summary>
public sealed class PlayerController : Behaviour
{
    static readonly RuntimeLocal<PlayerController> instance = new();
    public static PlayerController? Instance { get => instance.Value; private set => instance.Value = value; }

    public float angle;
    public bool playerDead;
    public bool lockedIn;
    public GameObject? lockedOnObject;
    public float playerThrustMultplier;
    public float outOfEnergyGameEndTimer = 1f;
    public Rigidbody2D? playerRigidbody;
    public GameObject? slingShotPoint;
    public ParticleSystem? inkSplat;
    public SpriteRenderer? gloopEyeballs;
    public SpriteRenderer? gloopBody;
    public float MaxEnergy = 50f;
    public float JumpEnergyCost = 10f;
    public float JumpPointEnergyFlyThrough = 10f;
    public float JumpPointEnergySticky = 5f;
    public float InsufficientEnergyPenalty = 0.5f;
    public float EnergyBarSpeed = 5f;
    public Animator? GloopyAnim;
    public float CurrentEnergy;
    public float myGravityScale;
    public int totalFlingCount;
    public int flingSinceCollectCount;
    public bool armoredUp;
    public int jumpPointStickyScoreValue = 1;
    public int jumpPointFlyThroughScoreValue = 5;
    public int smashedObsticleScoreValue = 2000;
    public bool isUnicornSkin;
    public bool isFlamingSkin;
    public float playerVelocityX;
    public float playerVelocityY;
    public bool tutorialSlowdownSwitch;
    public GameObject? tutorialHandVisuals;
    public float slowDownTime;
    public PlayerDeathCause DeathCuase = PlayerDeathCause.None;

    /// <summary>The run this character belongs to; set on the template by the scene, so every copy shares it.</summary>
    public RunContext? run;

    /// <summary>The telemetry of the last fling, as sent.</summary>
    public FlingData? LastFling { get; private set; }

    protected override void Awake()
    {
        if (Instance.IsLive() && Instance != this)
        {
            totalFlingCount = Instance.totalFlingCount;
            Destroy(Instance.GameObject);
        }
        else
        {
            totalFlingCount = 0;
        }
        Instance = this;
        inkSplat ??= GetComponentInParent<ParticleSystem>();
        playerRigidbody = GetComponent<Rigidbody2D>();

        var capacity = UpgradeEnergyCapacity();
        if (capacity > 0) MaxEnergy = capacity;
        CurrentEnergy = MaxEnergy;
        run?.Meter?.Init(MaxEnergy, EnergyBarSpeed, MaxEnergy);
        myGravityScale = playerRigidbody?.GravityScale ?? 1f;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    float UpgradeEnergyCapacity()
    {
        var upgrade = run?.Data?.ActiveUpgrade;
        if (run?.Tuning is { LoggedIn: true } tuning && !string.IsNullOrEmpty(upgrade))
            return tuning.Upgrades?.UpgradeINFOs?.Find(u => u.ID == upgrade)?.MaxEnergy ?? 0;
        return Prefs.GetInt("MaxEnergy", 0);
    }

    public void ApplySettings(GloopyInfo info)
    {
        playerThrustMultplier = info.PlayerThrustMultiplier;
        JumpEnergyCost = info.JumpEnergyCost;
        JumpPointEnergyFlyThrough = info.JumpPointEnergyFlyThrough;
        JumpPointEnergySticky = info.JumpPointEnergySticky;
        InsufficientEnergyPenalty = info.InsufficientEnergyPenalty;
    }

    Vector2 Velocity
    {
        get => playerRigidbody?.Velocity ?? Vector2.Zero;
        set { if (playerRigidbody is not null) playerRigidbody.Velocity = value; }
    }

    float GravityScale
    {
        set { if (playerRigidbody is not null) playerRigidbody.GravityScale = value; }
    }

    protected override void Update()
    {
        if (playerDead)
        {
            Velocity = Vector2.Zero;
            GravityScale = 0f;
            return;
        }
        if (Input.GetPointer())
        {
            var camera = Camera.Main;
            if (camera is not null)
            {
                var onScreen = camera.WorldToScreenPoint(Transform.Position);
                var finger = Input.PointerPosition;
                angle = MathF.Atan2(finger.Y - onScreen.Y, finger.X - onScreen.X) * 57.29578f;
                Transform.Rotation = angle + 90f;
            }
        }
        else if (playerRigidbody is not null)
        {
            playerRigidbody.AngularVelocity = 0f;
        }
        if (lockedIn && lockedOnObject.IsLive()) Transform.Position = lockedOnObject.Transform.Position;

        var speed = Velocity.Length();
        if (CurrentEnergy <= 0f && speed <= 0.1f)
        {
            outOfEnergyGameEndTimer -= Time.DeltaTime;
            if (outOfEnergyGameEndTimer <= 0f) PlayerDeadProcess(PlayerDeathCause.OutOfEnergy);
            return;
        }
        if (speed >= 0.3f) outOfEnergyGameEndTimer = 1f;
    }

    protected override void FixedUpdate()
    {
        if (tutorialSlowdownSwitch)
        {
            if (slowDownTime >= 1f) return;
            Velocity *= 1f - Math.Clamp(slowDownTime, 0f, 1f);
            slowDownTime += 0.1f * Time.FixedDeltaTime;
            // Any fall counts as slow enough: a Gloop that leaves the lesson on its way down hangs at once
            // instead of sinking for seconds, and one on its way up stops at the top of its arc.
            if (Velocity.Y <= 0.1f || slowDownTime >= 1f)
            {
                slowDownTime = 1f;
                Velocity = Vector2.Zero;
                GravityScale = 0f;
            }
        }
        if (playerDead || lockedIn) return;
        if (GloopyAnim is not null && GloopyAnim.IsInState("Jump") && Velocity.Y < 0f) GloopyAnim.SetTrigger("idle");
    }

    /// <summary>Flings the character along its up direction with an impulse proportional to the pull.</summary>
    public void ThrustPlayer(Vector2 StartPoint, Vector2 EndPoint)
    {
        var master = run?.Director;
        if (master is not null) master.JustRevived = false;
        var d = Vector2.Distance(StartPoint, EndPoint);
        lockedIn = false;

        var fling = FillFlingData(StartPoint, EndPoint, master);
        if (CurrentEnergy > 0f)
        {
            GloopyAnim?.SetTrigger("jump");
            Velocity = Vector2.Zero;
            var impulse = Transform.Up * (d * playerThrustMultplier);
            playerRigidbody?.AddForce(impulse, ForceMode2D.Impulse);
            GravityScale = myGravityScale;
            CurrentEnergy = Math.Max(0f, CurrentEnergy - JumpEnergyCost);
            run?.Meter?.SetTarget(CurrentEnergy);
            AudioManagerController.Instance?.PlayOneShotClips("InkFling", 0);
            fling.strength = 1f;
            fling.angle_x = impulse.X;
            fling.angle_y = impulse.Y;
        }
        else
        {
            master?.AddToFTUEQueue("TUT105");
            fling.strength = InsufficientEnergyPenalty;
            fling.angle_x = 0f;
            fling.angle_y = 0f;
            master?.ResetCombo();
            master?.CreatePopText(Transform.Position, 2f, "No Jump!", Color.Red);
        }
        if (tutorialHandVisuals is not null)
        {
            tutorialHandVisuals.SetActive(false);
            tutorialSlowdownSwitch = false;
        }
        LastFling = fling;
        run?.Events.RaiseFlung(fling);
        totalFlingCount += 1;
        flingSinceCollectCount += 1;
    }

    // The pop text of every stick: made once for the combos a climb reaches, not formatted anew each time.
    static readonly string[] comboTexts = MakeComboTexts(1000);

    static string[] MakeComboTexts(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " combo";
        return texts;
    }

    static string ComboText(int combo) => (uint)combo < (uint)comboTexts.Length
        ? comboTexts[combo]
        : combo.ToString(System.Globalization.CultureInfo.InvariantCulture) + " combo";

    // One report object serves every fling of the character (its listeners write it out at once), so a
    // climb makes no garbage per fling; every field is set each time.
    FlingData FillFlingData(Vector2 start, Vector2 end, GameMaster? master)
    {
        var p = Transform.Position;
        var f = LastFling ?? new FlingData();
        f.energy_balance = (int)MathF.Floor(CurrentEnergy);
        f.strength = 0f;
        f.aim_ts_x = start.X;
        f.aim_ts_y = start.Y;
        f.fling_ts_x = end.X;
        f.fling_ts_y = end.Y;
        f.angle_x = 0f;
        f.angle_y = 0f;
        f.fling_count = totalFlingCount;
        f.section_count = master?.levelSectionPassedAmount ?? 0;
        f.section_id = "test";
        f.current_difficulty = master?.difficulty ?? 0;
        f.current_position_x = p.X;
        f.current_position_y = p.Y;
        f.skin_id = run?.Data?.ActiveVanity ?? "";
        f.white_wall_distance = master?.killVolumeDistance ?? 0f;
        f.flings_since_collect_count = flingSinceCollectCount;
        f.combo_count = master?.currentComboAmount ?? 0;
        f.max_combo = master?.HighestCombo ?? 0;
        f.run_id = master?.RunId ?? 0;
        f.retry_count = master?.ReviveCount ?? 0;
        f.points = (int)MathF.Floor(master?.playerScore ?? 0f);
        f.distance = master?.playerDistanceTravelled ?? 0f;
        return f;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (playerDead) return;
        var master = run?.Director;
        if (other.CompareTag("JumpPoint"))
        {
            GloopyAnim?.SetTrigger("splash");
            var point = other.GetComponent<JumpPointController>() ?? other.GetComponentInParent<JumpPointController>();
            if (point is null || point.hasBeenUsed) return;
            if (!point.isSticky)
            {
                // A ring flown through scores on the way; leaving it uses it up until the Gloop is well away.
                if (master is not null) master.playerScore += jumpPointFlyThroughScoreValue;
                point.jumpPointFlyThroughParticle?.Play();
                return;
            }
            master?.AddToFTUEQueue(point.IsFTUEPoint ? "TUT106" : "TUT101");
            AttachToAJumpPoint(point.GameObject);
            if (master is not null) master.playerScore += jumpPointStickyScoreValue;
            inkSplat?.Play();
            master?.ShowFTUE();
            master?.ComboIncrease(1);
            if (master is not null) master.CreatePopText(Transform.Position, 4f, ComboText(master.currentComboAmount), Color.White);
            AudioManagerController.Instance?.PlayOneShotClips(isUnicornSkin ? "UnicornSplat" : isFlamingSkin ? "FlamingSplat" : "InkSplat", 0);
            CurrentEnergy = Math.Clamp(CurrentEnergy + JumpPointEnergySticky, 0f, MaxEnergy);
            run?.Meter?.SetTarget(CurrentEnergy);
            run?.Events.RaiseStuck(point);
        }
        else if (other.CompareTag("JumpPowerUp"))
        {
            flingSinceCollectCount = 0;
            var powerUp = other.GetComponentInParent<JumpPowerUpController>();
            if (powerUp is null || powerUp.hasBeenUsed) return;
            CurrentEnergy = Math.Clamp(CurrentEnergy + JumpPointEnergyFlyThrough, 0f, MaxEnergy);
            run?.Meter?.SetTarget(CurrentEnergy);
            AudioManagerController.Instance?.PlayOneShotClips("FlyThrough", 0);
            powerUp.SetOff();
        }
        else if (other.CompareTag("ZeravoDollar"))
        {
            flingSinceCollectCount = 0;
            var dollar = other.GetComponentInParent<ZeravoDollarsController>();
            if (dollar is null || dollar.hasBeenUsed) return;
            master?.HUDCtrl?.SpawnFlyingDollar(dollar.Transform.Position, dollar.currencyValue);
            if (master is not null) master.playerScore += dollar.currencyValue;
            AudioManagerController.Instance?.PlayOneShotClips("ZeravoDollar", 0);
            dollar.SetOff();
        }
        else if (other.CompareTag("KillVolume"))
        {
            PlayerDeadProcess(PlayerDeathCause.KillVolume);
        }
        else if (other.CompareTag("DeathObstacle"))
        {
            if (!armoredUp)
            {
                PlayerDeadProcess(PlayerDeathCause.DeathObstacle);
                return;
            }
            Destroy(other.GameObject);
            AudioManagerController.Instance?.PlayOneShotClips("ArmorBreak", 0);
            master?.CreatePopText(Transform.Position, 2f, "SMASHED!", Color.Green);
            armoredUp = false;
        }
    }

    /// <summary>Holds the character on a jump point: no gravity, no motion, following the point.</summary>
    public void AttachToAJumpPoint(GameObject JumpPoint)
    {
        Velocity = Vector2.Zero;
        GravityScale = 0f;
        Transform.Position = JumpPoint.Transform.Position;
        lockedIn = true;
        lockedOnObject = JumpPoint;
    }

    /// <summary>Ends the life once; the end screen follows one second of game time later.</summary>
    public void PlayerDeadProcess(PlayerDeathCause cause)
    {
        if (playerDead) return;
        DeathCuase = cause;
        inkSplat?.Play();
        if (gloopBody is not null) gloopBody.Enabled = false;
        if (gloopEyeballs is not null) gloopEyeballs.Enabled = false;
        playerDead = true;
        AudioManagerController.Instance?.PlayOneShotClips("deathSoundClips", 0);
        run?.Director?.Invoke(nameof(GameMaster.DisplayScoreBoard), 1f);
        run?.Events.RaiseDied(cause);
    }

    public void RevivePlayer()
    {
        DeathCuase = PlayerDeathCause.None;
        if (gloopBody is not null) gloopBody.Enabled = true;
        if (gloopEyeballs is not null) gloopEyeballs.Enabled = true;
        playerDead = false;
        CurrentEnergy = MaxEnergy;
        run?.Director?.HideScoreBoard();
        AudioManagerController.Instance?.StartMusic(true);
    }

    /// <summary>Any solid contact of the body (walls, blocks, ledges) lands with a wet splat.</summary>
    protected override void OnCollisionEnter2D(Collision2D collision)
        => AudioManagerController.Instance?.PlayOneShotClips("wallSplatClips", 0);

    public void TutorialStopPlayer()
    {
        var v = Velocity;
        playerVelocityX = v.X;
        playerVelocityY = v.Y;
        tutorialSlowdownSwitch = true;
    }

    public void TutorialHandMotion(bool state) => tutorialHandVisuals?.SetActive(state);
}
