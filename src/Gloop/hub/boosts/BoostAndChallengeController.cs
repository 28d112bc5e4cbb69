/*
 * Clones one button per boost and challenge in Awake, so the templates, layouts and counts have to
 * be set before the object is first activated. A click on a locked boost opens the pop-up, which
 * takes the payment and calls back UnlockBoosterBtn through the static instance; later clicks
 * toggle the selection. A boost's preference holds its state: missing or not above 0 is locked, 1
 * is unlocked, 2 is selected. Clicks change the selected power at once, and Update lets the bar
 * follow it.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Generates the boost and challenge buttons from a few numbers. Boosts form a chain (each needs the one
/// before and doubles its power), are unlocked through <see cref="UnlockPopup"/> and then selected or not;
/// a bar eases towards the share of the selected power. Challenges only show their power and lock state.
/// Unlocks and selections live in plain preferences, one per boost or challenge name.
/// </summary>
public sealed class BoostAndChallengeController : Behaviour
{
    static readonly RuntimeLocal<BoostAndChallengeController> current = new();
    /// <summary>
    /// Claimed in Awake and given up in OnDestroy; UnlockPopup reaches the controller through it
    /// after a payment.
    /// </summary>
    public static BoostAndChallengeController? Instace { get => current.Value; private set => current.Value = value; }

    public RectTransform? BoostLayout;
    /// <summary>
    /// With the default base and multiplier the powers run 50, 100, 200 up to 6,553,600 for the
    /// 18th, 13,107,150 in total. The int total has room for 25 such boosts; a 26th would overflow
    /// it.
    /// </summary>
    public int NumberOfBoosts = 18;
    public int BaseBoostUnlockCost = 100;
    public int BoostUnlockCostAddition = 100;
    public int BaseBoostPower = 50;
    public float BoostPowerMultiplier = 2f;
    public Boost? BoostBtnTemplate;
    public UnlockPopup? unlockPopup;
    public Sprite? UnlockedBtnBG;
    public object? UnlockedBtnFontMat;
    public Image? BoosterPowerBar;
    public float BarSpeed = 10f;
    public RectTransform? ChallengeLayout;
    public int NUmberOfChallenge = 18;
    public int BaseChallengeUnlockCost = 100;
    public int ChallengeUnlockCostAddition = 100;
    public int BaseChallengePower = 100;
    public float ChallengePowerMultiplier = 1.5f;
    public Challenge? ChallengeBtnTemplate;
    public Image? ChallengePowerBar;

    readonly List<Boost> Boosts = new();
    readonly List<Challenge> Challenges = new();
    int SelectedBoosterPower;
    int TotalBoosterPower;
    /// <summary>
    /// The eased value behind the bar, in units of power and not as a 0 to 1 share; Update divides
    /// it by the total for the fill.
    /// </summary>
    float TargetProgress;
    int TotalChaleengePower;

    public IReadOnlyList<Boost> BoostButtons => Boosts;
    public IReadOnlyList<Challenge> ChallengeButtons => Challenges;
    public int SelectedPower => SelectedBoosterPower;
    public int TotalPower => TotalBoosterPower;
    public int TotalChallengePower => TotalChaleengePower;
    public float BarProgress => TargetProgress;

    protected override void Awake()
    {
        // A second live controller removes itself before building, so the buttons are not
        // generated twice.
        if (Instace.IsLive() && Instace != this)
        {
            Destroy(this);
            return;
        }
        Instace = this;
        BuildBoosts();
        BuildChallenges();
    }

    protected override void OnDestroy()
    {
        // Only the holder clears the reference; a duplicate being destroyed leaves the live one in
        // place.
        if (Instace == this) Instace = null;
    }

    void BuildBoosts()
    {
        if (BoostBtnTemplate is null) return;
        Boost? previous = null;
        for (var k = 0; k < NumberOfBoosts; k++)
        {
            var boost = Instantiate(BoostBtnTemplate.GameObject, Vector3.Zero, 0f).GetComponent<Boost>()!;
            boost.BoostPower = previous is null ? BaseBoostPower : BoostChain.NextPower(previous.BoostPower, BoostPowerMultiplier);
            boost.UnlockCost = previous is null ? BaseBoostUnlockCost : BoostChain.NextCost(previous.UnlockCost, BoostUnlockCostAddition);
            boost.Prerequisite = previous;
            boost.IsSelected = false;
            boost.BoostName = "Boost " + (k + 1);
            if (Prefs.GetInt(boost.BoostName, -1) <= 0) boost.IsLocked = true;
            else UnlockBoosterBtn(boost); // a selection stored as 2 comes back unselected
            if (boost.BtnText is not null) boost.BtnText.Content = BoostChain.BoostLabel(k + 1, boost.BoostPower);
            Boosts.Add(boost);
            TotalBoosterPower += boost.BoostPower;
            if (BoostLayout is not null) boost.Transform.SetParent(BoostLayout.Transform, false);
            boost.GameObject.SetActive(true);
            var target = boost;
            boost.Btn?.OnClick.AddListener(() => OnBoostBtnClick(target));
            previous = boost;
        }
    }

    void BuildChallenges()
    {
        if (ChallengeBtnTemplate is null) return;
        var power = 0;
        for (var i = 0; i < NUmberOfChallenge; i++)
        {
            var challenge = Instantiate(ChallengeBtnTemplate.GameObject, Vector3.Zero, 0f).GetComponent<Challenge>()!;
            // The rounded power is carried on, so rounding feeds into later steps: 100, 150, 225,
            // 338 (from 337.5), 507, 760 (from 760.5).
            power = i == 0 ? BaseChallengePower : BoostChain.NextPower(power, ChallengePowerMultiplier);
            challenge.ChallengePower = power;
            challenge.ChallengeName = "Challenge " + (i + 1);
            challenge.IsLocked = Prefs.GetInt(challenge.ChallengeName, -1) <= 0;
            challenge.IsSelected = false;
            if (challenge.BtnText is not null) challenge.BtnText.Content = BoostChain.ChallengeLabel(i + 1, power);
            Challenges.Add(challenge);
            TotalChaleengePower += power;
            if (ChallengeLayout is not null) challenge.Transform.SetParent(ChallengeLayout.Transform, false);
            challenge.GameObject.SetActive(true);
        }
    }

    public void OnBoostBtnClick(Boost boost)
    {
        if (boost.IsLocked)
        {
            unlockPopup?.Show(boost);
            return;
        }
        // The check mark's active state decides which way the click goes, and the sum moves with
        // it: boosts 1 and 3 ticked give 50 + 200 = 250.
        if (boost.CheckMark is { ActiveSelf: true })
        {
            Prefs.SetInt(boost.BoostName, 1);
            boost.CheckMark.SetActive(false);
            SelectedBoosterPower -= boost.BoostPower;
        }
        else
        {
            Prefs.SetInt(boost.BoostName, 2);
            boost.CheckMark?.SetActive(true);
            SelectedBoosterPower += boost.BoostPower;
        }
    }

    /// <summary>
    /// Checks neither cost nor prerequisite; UnlockPopup does that before calling. It clears the
    /// mark without touching SelectedBoosterPower, so it suits only a boost whose power is not
    /// counted at that moment.
    /// </summary>
    public void UnlockBoosterBtn(Boost boost)
    {
        boost.IsLocked = false;
        if (boost.Btn?.TargetGraphic is Image background) background.Sprite = UnlockedBtnBG;
        Prefs.SetInt(boost.BoostName, 1);
        boost.CheckMark?.SetActive(false);
    }

    protected override void Update()
    {
        if (TargetProgress == SelectedBoosterPower) return;
        // Closes a share of the remaining gap each frame: at 60 frames a second and speed 10 that
        // is a sixth, so a target of 50 gives about 8.3, then 15.3.
        TargetProgress += (SelectedBoosterPower - TargetProgress) * Time.DeltaTime * BarSpeed;
        if (BoosterPowerBar is not null && TotalBoosterPower > 0) BoosterPowerBar.FillAmount = TargetProgress / TotalBoosterPower;
    }
}
