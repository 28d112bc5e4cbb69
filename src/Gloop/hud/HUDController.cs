using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// The run's heads-up display: the current combo, the bonus multiplier and the Riroze Dollars collected,
/// which fly from the pickup to the ink icon and count when they land. A passive display: the run director
/// pushes the figures in.
/// </summary>
public sealed class HUDController : Behaviour
{
    public const string BonusSuffix = "<size=70%>X</size>";

    public Text? InkEarned;
    public GameObject? InkICON;
    public Text? Combo;
    public Text? BonusRatio;
    public Animator? BonusRatioAnim;
    public GameObject? ZeravoDollarTempalte;
    public float FlyMaxSpeed = 5f;
    public float FlyMinSpeed = 2f;
    public float CurrentInkCoin;
    public float CurrentBonus;
    public Animator? CoinAnim;

    /// <summary>The run whose figures this shows; set by the scene.</summary>
    public RunContext? run;

    protected override void Awake() => CoinAnim = InkICON?.GetComponent<Animator>();

    protected override void OnEnable()
    {
        if (GameRuntime.Current is not null) EnsureFlightsRoutine();
    }

    protected override void Start()
    {
        CurrentInkCoin = 0f;
        if (InkEarned is not null) InkEarned.Content = "0";
        CurrentBonus = (run?.Director?.maxComboBonus ?? 0) + 1;
        if (BonusRatio is not null) BonusRatio.Content = BonusText(CurrentBonus);
        if (Combo is not null) Combo.Content = Figures.N0(run?.Director?.currentComboAmount ?? 0);
    }

    public void UpdateComboDisplay(int combo)
    {
        if (Combo is not null) Combo.Content = Figures.N0(combo);
    }

    /// <summary>Shows the multiplier; only a figure above the one shown pops.</summary>
    public void UpdateBonusRatio(int bonus)
    {
        if (BonusRatio is not null) BonusRatio.Content = BonusText(bonus);
        if (CurrentBonus >= bonus) return;
        BonusRatioAnim?.SetTrigger("pop");
        CurrentBonus = bonus;
    }

    // The multiplier's badge for each figure a run reaches, made once instead of at every step of the combo.
    static readonly string[] bonusTexts = MakeBonusTexts(100);

    static string[] MakeBonusTexts(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++) texts[i] = Figures.N0(i) + BonusSuffix;
        return texts;
    }

    static string BonusText(float bonus)
    {
        var whole = MathF.Floor(bonus);
        return whole >= 0 && whole < bonusTexts.Length ? bonusTexts[(int)whole] : Figures.N0(bonus) + BonusSuffix;
    }

    /// <summary>A Riroze Dollar worth <paramref name="points"/> flies from <paramref name="position"/> (world) to the ink icon.</summary>
    public void SpawnFlyingDollar(Vector3 position, int points) => SpawnFlyingDollar(position.X, position.Y, position.Z, points);

    public void SpawnFlyingDollar(float x, float y, float z, int points)
    {
        if (ZeravoDollarTempalte is null)
        {
            Arrive(points);
            return;
        }
        var template = ZeravoDollarTempalte.Transform;
        var copy = dollars.Take(ZeravoDollarTempalte);
        copy.Transform.LocalRotation = template.LocalRotation;
        copy.Transform.LocalScale = template.LocalScale;
        var dollar = copy.GetComponent<FlyingDollar>() ?? copy.AddComponent<FlyingDollar>();
        dollar.WorldPosition = new Vector3(x, y, z);
        dollar.Speed = FlyMinSpeed;
        dollar.Points = points;
        dollar.Place();
        copy.SetActive(true);
        // The first step is taken at once, the others in the routine phase of the frames after this one.
        if (StepDollar(dollar))
        {
            EnsureFlightsRoutine();
            return;
        }
        flights.Add(new Flight(dollar, Time.FrameCount));
        EnsureFlightsRoutine();
    }

    // The flights' routine lives as long as the HUD is on: started with the scene, not with each dollar.
    void EnsureFlightsRoutine()
    {
        if (flightsRoutine is { IsRunning: true } || !GameObject.ActiveInHierarchy) return;
        flightsRoutine = StartCoroutine(Flights());
    }

    readonly record struct Flight(FlyingDollar Dollar, int StartFrame);

    // Dollars in flight, in the order they left, and the template's copies: a climb's pickups reuse a handful.
    readonly List<Flight> flights = new();
    readonly UiCopyPool<GameObject> dollars = new();
    Routine? flightsRoutine;

    /// <summary>One step of a dollar in flight; true when it has landed (and counted).</summary>
    bool StepDollar(FlyingDollar dollar)
    {
        if (!dollar.IsLive()) return true;
        var icon = InkICON is not null ? FlyingDollar.WorldPositionOf(InkICON) : dollar.WorldPosition;
        if (!dollar.Step(icon, FlyMaxSpeed)) return false;
        // Shown where it landed until the frame ends, then put away, as a destroyed copy would be.
        dollars.Return(dollar.GameObject);
        Arrive(dollar.Points);
        return true;
    }

    /// <summary>Every frame while dollars fly: puts away those that landed, then steps the others.</summary>
    IEnumerator Flights()
    {
        while (true)
        {
            dollars.PutAwayReturned();
            var frame = Time.FrameCount;
            for (var i = 0; i < flights.Count; i++)
            {
                var flight = flights[i];
                if (flight.StartFrame == frame) continue;
                if (StepDollar(flight.Dollar)) flights.RemoveAt(i--);
            }
            yield return null;
        }
    }

    void Arrive(int points)
    {
        CoinAnim?.SetTrigger("pop");
        CurrentInkCoin += points;
        if (InkEarned is not null) InkEarned.Content = Figures.N0(CurrentInkCoin);
    }
}
