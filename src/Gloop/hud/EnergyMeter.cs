/*
 * Keeps the energy level reported through Init and SetTarget and draws it as the fill of a bar
 * that dims while the level is steady. SetTarget only stores the new level and starts an overlay
 * flash; Current stays at the old level until the next Update copies Target into it and refills
 * the bar. Init has to run first, since the fill and both flashes are fractions of Max.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The world-space energy bar beside the character. Display only: the character reports its energy.
/// Drops flash the consume overlay at the old level, rises the regen overlay at the new one.
/// </summary>
public sealed class EnergyMeter : Behaviour
{
    static readonly RuntimeLocal<EnergyMeter> instance = new();
    public static EnergyMeter? Instance { get => instance.Value; private set => instance.Value = value; }

    public Vector3 Offset;
    public Image? progressBar;
    public float FadeOutSpeed = 1f;
    public float FadeInSpeed = 2f;
    public float FadeOutAlpha = 0.2f;
    public FadeOutMeter? CosumeMeter;
    public FadeOutMeter? RegenMeter;
    public GameObject? Tutorial01Text;
    public GameObject? EnergyTutorial01Arrows;
    public float Max;
    public float Speed;
    public float Target;
    public float Current;

    /// <summary>The run whose character this bar follows; set by the scene.</summary>
    public RunContext? run;

    protected override void Awake()
    {
        // The liveness test lets a new meter take over from a destroyed one; only a second live
        // meter removes itself.
        if (Instance.IsLive() && Instance != this)
        {
            DestroyImmediate(this);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        // A duplicate removed in Awake never became Instance, so its destruction must leave the
        // surviving meter registered.
        if (Instance == this) Instance = null;
    }

    public void Init(float Max, float Speed, float initValue)
    {
        // Equal values mean Update sees no change, so the fill is set here directly.
        Target = Current = initValue;
        this.Max = Max;
        this.Speed = Speed;
        if (progressBar is not null) progressBar.FillAmount = Fill(initValue, Max);
    }

    static float Fill(float value, float max) => max <= 0 ? 0f : Math.Clamp(value / max, 0f, 1f);

    public void SetTarget(float target)
    {
        Target = target;
        // Current still holds the old level here. With Max 3, going from 3 to 1 flashes the
        // consume overlay at 3/3 = 1, and going from 1 to 2 flashes the regen overlay at 2/3. An
        // unchanged level flashes neither.
        if (target < Current) CosumeMeter?.SetFadeOutProgress(Max <= 0 ? 0 : Current / Max, 0f, 1f);
        if (Target > Current) RegenMeter?.SetFadeOutProgress(Max <= 0 ? 0 : target / Max, 0f, 1f);
    }

    public void TurnEnergyTutorialOn() => SetTutorial(true);
    public void TurnEnergyTutorialOff() => SetTutorial(false);

    void SetTutorial(bool on)
    {
        Tutorial01Text?.SetActive(on);
        EnergyTutorial01Arrows?.SetActive(on);
    }

    protected override void Update()
    {
        if (progressBar is null) return;
        if (Current != Target)
        {
            if (progressBar.Alpha < 1f) progressBar.Alpha += Time.DeltaTime * FadeInSpeed;
            Current = Target;
            progressBar.FillAmount = Fill(Target, Max);
        }
        else if (progressBar.Alpha > FadeOutAlpha)
        {
            progressBar.Alpha -= Time.DeltaTime * FadeOutSpeed;
        }
    }

    protected override void FixedUpdate()
    {
        var player = run?.Player;
        if (player is not null) Transform.Position = player.Transform.Position + Offset;
    }
}
