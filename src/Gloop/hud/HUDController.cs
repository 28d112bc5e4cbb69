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

    static string BonusText(float bonus) => Figures.N0(bonus) + BonusSuffix;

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
        var copy = Instantiate(ZeravoDollarTempalte, template.Parent);
        copy.Transform.LocalRotation = template.LocalRotation;
        copy.Transform.LocalScale = template.LocalScale;
        var dollar = copy.GetComponent<FlyingDollar>() ?? copy.AddComponent<FlyingDollar>();
        dollar.WorldPosition = new Vector3(x, y, z);
        dollar.Speed = FlyMinSpeed;
        dollar.Points = points;
        dollar.Place();
        copy.SetActive(true);
        StartCoroutine(Fly(dollar));
    }

    IEnumerator Fly(FlyingDollar dollar)
    {
        while (dollar.IsLive())
        {
            var icon = InkICON is not null ? FlyingDollar.WorldPositionOf(InkICON) : dollar.WorldPosition;
            if (dollar.Step(icon, FlyMaxSpeed)) break;
            yield return null;
        }
        if (!dollar.IsLive()) yield break;
        Destroy(dollar.GameObject);
        Arrive(dollar.Points);
    }

    void Arrive(int points)
    {
        CoinAnim?.SetTrigger("pop");
        CurrentInkCoin += points;
        if (InkEarned is not null) InkEarned.Content = Figures.N0(CurrentInkCoin);
    }
}
